/*
 * Exercises `DataFiles.Replace` and `DataFiles.OpenAppend` with paths that lead out of the data
 * folder or meet something other than an ordinary file. Each test gets a fresh root holding a
 * `data` folder and an `outside` folder with a victim file, whose unchanged text shows that
 * nothing was followed out. Cases that could hang, or that need a process-wide limit, run in a
 * `ChildProcess` that reports back in lines of text. The last test covers plain appending.
 */
using System.Runtime.InteropServices;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

/// <summary>Writing under the data folder when links, files and pipes have been planted in it.</summary>
public sealed class DataFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case its own
    /// tree and parallel runs don't collide. The constructor builds the other two paths from it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "lumora-datafiles-" + Guid.NewGuid().ToString("N"));
    private readonly string data;
    private readonly string outside;

    public DataFilesTests()
    {
        data = Path.Combine(root, "data");
        outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "victim.txt"), "not the game's");
    }

    /// <summary>
    /// A recursive delete removes a symbolic link itself and doesn't descend into its target, so
    /// planted links don't disturb the cleanup.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Victim => Path.Combine(outside, "victim.txt");

    private string InData(string relative) => Path.Combine(data, relative);

    public static TheoryData<string, string> Plantings => new()
    {
        // what is planted (a link to the outside folder or file, or a file), where
        { "folder link", "Analytics" },
        { "file", "Analytics" },
        { "folder link", "Deep" },
    };

    /// <summary>
    /// The planted thing takes the very name the writers need as a folder, so it must be in place
    /// before they are called.
    /// </summary>
    private void Plant(string kind, string relative)
    {
        var at = InData(relative);
        if (kind == "folder link") Directory.CreateSymbolicLink(at, outside);
        else File.WriteAllText(at, "a file in a folder's place");
    }

    [Theory]
    [MemberData(nameof(Plantings))]
    public void NothingIsWrittenThroughALinkOrIntoAFileStandingForAFolder(string kind, string folder)
    {
        Plant(kind, folder);
        // Under "Deep" the link is the grandparent of the file, not its direct folder, so checking
        // just the last folder would miss it. Under "Analytics" the link makes the path name the
        // victim file itself.
        var below = folder == "Deep" ? Path.Combine("Deep", "More") : folder;

        Assert.ThrowsAny<IOException>(() => DataFiles.Replace(data, InData(Path.Combine(below, "victim.txt")), "written"));
        // The byte is written only if opening succeeds; it would then alter the victim or add a
        // file, and the checks below would notice.
        Assert.ThrowsAny<IOException>(() =>
        {
            using var stream = DataFiles.OpenAppend(data, InData(Path.Combine(below, "victim.txt")));
            stream.WriteByte((byte)'x');
        });

        Assert.Equal("not the game's", File.ReadAllText(Victim));
        // Still one file outside: a write under a new name would leave the victim's text intact
        // but raise this count.
        Assert.Single(Directory.GetFiles(outside));
    }

    /// <summary>
    /// Both names `Replace` touches are tried: the temporary one it writes first and the final one
    /// it puts in place.
    /// </summary>
    [Theory]
    [InlineData("Scheduled.json.tmp")]
    [InlineData("Scheduled.json")]
    public void ALinkAtTheFileOrItsTemporaryFileIsReplacedNotFollowed(string linkName)
    {
        Directory.CreateDirectory(InData("Notifications"));
        File.CreateSymbolicLink(InData(Path.Combine("Notifications", linkName)), Victim);

        DataFiles.Replace(data, InData(Path.Combine("Notifications", "Scheduled.json")), "written");

        Assert.Equal("not the game's", File.ReadAllText(Victim));
        var written = new FileInfo(InData(Path.Combine("Notifications", "Scheduled.json")));
        // A null `LinkTarget` shows that the name is now a regular file. Checking the text alone
        // would also pass if it were read through a link.
        Assert.Null(written.LinkTarget);
        Assert.Equal("written", File.ReadAllText(written.FullName));
        Assert.False(File.Exists(InData(Path.Combine("Notifications", "Scheduled.json.tmp"))));
    }

    /// <summary>
    /// Unlike a replaced file, an appended one keeps its existing content, so a link here can't
    /// simply be swapped for a new file; opening it has to fail.
    /// </summary>
    [Fact]
    public void AnAppendedFileThatIsALinkIsRefused()
    {
        Directory.CreateDirectory(InData("Analytics"));
        File.CreateSymbolicLink(InData(Path.Combine("Analytics", "events.jsonl")), Victim);

        Assert.ThrowsAny<IOException>(() => DataFiles.OpenAppend(data, InData(Path.Combine("Analytics", "events.jsonl"))).Dispose());
        Assert.Equal("not the game's", File.ReadAllText(Victim));
    }

    [Theory]
    [InlineData("../outside/victim.txt")]
    [InlineData("/tmp/lumora-elsewhere.txt")]
    public void APathOutsideTheDataFolderIsRefused(string path)
    {
        // `Path.Combine` drops its first part when the second is absolute, so the second row
        // passes its path unchanged. The first row climbs out of the data folder and names the
        // victim.
        Assert.ThrowsAny<IOException>(() => DataFiles.Replace(data, Path.Combine(data, path), "written"));
        Assert.Equal("not the game's", File.ReadAllText(Victim));
    }

    [Theory]
    [InlineData("Analytics")]
    [InlineData("Analytics/events.jsonl")]
    public void APipeInTheFilesOrTheFoldersPlaceIsRefusedAtOnce(string relative)
    {
        // With a slash the pipe stands at the file, so its folder must exist first; without one
        // the pipe takes the folder's own place.
        if (relative.Contains('/')) Directory.CreateDirectory(InData("Analytics"));
        Assert.Equal(0, mkfifo(InData(relative), 0x180));

        // A hang, not a failure, is what a pipe nobody reads causes: the child is given a minute.
        using var child = ChildProcess.Start("append", data);
        // The child turns the exception into a line of text, so a prompt refusal is seen as this
        // prefix.
        Assert.StartsWith("refused: ", child.ReadLine());
    }

    // The kernel's own limit (ulimit -f), in a child: the exception .NET throws for it is what the
    // writers must take as a refused write.
    [Fact]
    public void UnderAFileSizeLimitAReplacedFileAndAKeptSpriteAreRefusedAndLeaveTheOldFilesWhole()
    {
        // The limit and the expected error text are specific to Linux; elsewhere the test ends
        // here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(InData(Lumora.TestSupport.LimitedWrites.KeptName), "old");

        using var child = ChildProcess.Start("write-past-limit", data);
        // Collects output until the child says "done". On the first pass the list is empty and
        // `LastOrDefault` gives null, so at least one line is read. The checks below depend on the
        // order of the lines.
        var lines = new List<string>();
        while (lines.LastOrDefault() != "done") lines.Add(child.ReadLine());

        Assert.StartsWith("refused: \"" + InData(Lumora.TestSupport.LimitedWrites.KeptName) + "\" could not be written: Specified file length was too large", lines[0], StringComparison.Ordinal);
        Assert.Equal("painted 600x600", lines[1]);
        Assert.StartsWith("log: [Sprites] 0 damaged file(s)", Assert.Single(lines, l => l.StartsWith("log: ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Contains("'Confetti' could not be kept: Specified file length was too large", lines[2], StringComparison.Ordinal);
        Assert.Equal("old", File.ReadAllText(InData(Lumora.TestSupport.LimitedWrites.KeptName)));
        // The search covers subfolders as well, so neither a temporary file nor a partly written
        // sprite may remain beside the old file.
        Assert.Equal(new[] { InData(Lumora.TestSupport.LimitedWrites.KeptName) }, Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AnOrdinaryFileIsAppendedToInItsNewFolders()
    {
        var path = InData(Path.Combine("Analytics", "events.jsonl"));
        // The first pass has to create both folder and file, the second must continue at the end;
        // truncating on open would leave a single line.
        for (var i = 0; i < 2; i++)
        {
            using var stream = DataFiles.OpenAppend(data, path);
            stream.Write("line\n"u8);
        }
        Assert.Equal("line\nline\n", File.ReadAllText(path));
    }

#pragma warning disable CA2101 // marshalled as UTF-8 explicitly
    /// <summary>
    /// Returns 0 on success and -1 on failure. The method name is the C function's own name, which
    /// is how the import finds it, so renaming it needs an explicit entry point.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore CA2101
}
