/*
 * Checks that LogSetup.Install refuses a log file that is a symbolic link, whether the link leads
 * to an existing file or to nothing, and says so in one warning.
 */
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Diagnostics;

public class LogSetupTests
{
    [Theory]
    [InlineData("a file outside the data folder")]
    [InlineData("nothing yet")]
    public void ALogFileThatIsALinkIsNotWrittenThrough(string pointsTo)
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        var target = folder.File("outside.txt");
        if (pointsTo != "nothing yet") File.WriteAllText(target, "another program's file\n");
        // Null stands for a target that does not exist; it must still be null afterwards, because
        // writing through a dangling link would create the file.
        var before = File.Exists(target) ? File.ReadAllText(target) : null;
        var path = Path.Combine(data, FileLogSink.FileName);
        File.CreateSymbolicLink(path, target);

        // Opened before Install, since the warning is logged during the installation.
        using var capture = new LogCapture();
        using (LogSetup.Install(data)) Log.Error("[Test] a line of the run");

        Assert.Equal(before, File.Exists(target) ? File.ReadAllText(target) : null);
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Equal("[Log] The log file \"" + path + "\" is a link to \"" + target + "\"; nothing is written through it: logging to the console only.", warning);
    }
}
