/*
 * Checks that ScreenshotFile.TryWrite either writes a picture whole or reports failure, logs one
 * error and leaves nothing behind. FileSizeLimit stands in for a disk that refuses to let a file
 * grow past a given length.
 */
using Lumora.Engine.Diagnostics;
using Lumora.TestSupport;

namespace Lumora.Desktop.Tests;

public sealed class ScreenshotFileTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("lumora-screenshot-");

    public void Dispose() => folder.Delete(recursive: true);

    // Under a file-size limit: nothing of the picture fits, or part of it.
    [Theory]
    [InlineData(0)]
    [InlineData(700)]
    public void APicturePastTheFileSizeLimitIsLoggedAndLeavesNoFile(long limit)
    {
        var path = Path.Combine(folder.FullName, "shot.png");
        var png = Enumerable.Range(0, 2000).Select(i => (byte)i).ToArray();
        using var log = new LogCapture();

        // With a limit of 700 the 2000 bytes can be written in part, so here a begun file has to
        // be removed again.
        Assert.False(ScreenshotFile.TryWrite(path, png, FileSizeLimit.Files(limit)));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("[Desktop] The screenshot could not be written to " + path + ": Specified file length was too large", error, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Warning));
        // The whole folder is looked at, so a leftover under another name would be found as well.
        Assert.Empty(folder.GetFiles());
    }

    [Fact]
    public void APictureWithinTheLimitIsWrittenWhole()
    {
        var path = Path.Combine(folder.FullName, "shot.png");
        var png = Enumerable.Range(0, 2000).Select(i => (byte)i).ToArray();
        using var log = new LogCapture();

        // The limit equals the picture's length, the largest size that must still pass. The second
        // call leaves the argument out and takes the ordinary way of writing.
        Assert.True(ScreenshotFile.TryWrite(path, png, FileSizeLimit.Files(png.Length)));
        Assert.True(ScreenshotFile.TryWrite(path + ".2", png));

        Assert.Equal(png, File.ReadAllBytes(path));
        Assert.Equal(png, File.ReadAllBytes(path + ".2"));
        Assert.Empty(log.AllMessages);
    }
}
