/*
 * Covers how the data folder is chosen and whether it can be used. `DataFolder.Resolve` gets the
 * environment and the account's home through delegates, so the cases run on made-up variables and
 * temporary folders instead of the machine's own. `DataFolder.TryMakeWritable` is tried on a file,
 * on a path through a file, and on a folder that doesn't exist yet.
 */
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

public class DataFolderTests
{
    // "{home}" stands for an existing folder, "{account}" for another one: the account's home as the system records it.
    [Theory]
    [InlineData("LUMORA_DATA_DIR={home}/mine", "{account}", "{home}/mine", null)]
    [InlineData("XDG_DATA_HOME={home}/xdg;HOME={home}", "{account}", "{home}/xdg/lumora", null)]
    [InlineData("XDG_DATA_HOME=xdg;HOME={home}", "{account}", "{home}/.local/share/lumora", "XDG_DATA_HOME (\"xdg\") is not an absolute path")]
    [InlineData("HOME={home}", "{account}", "{home}/.local/share/lumora", null)]
    [InlineData("HOME={home}/missing", "{account}", "{account}/.local/share/lumora", "HOME (\"{home}/missing\") is not an existing folder")]
    [InlineData("HOME=.", "{account}", "{account}/.local/share/lumora", "HOME (\".\") is not an absolute path")]
    [InlineData("", "{account}", "{account}/.local/share/lumora", "HOME is not set; the data folder is under the account's home folder \"{account}\"")]
    [InlineData("HOME={home}/missing", null, null, "set LUMORA_DATA_DIR or pass --data-dir")]
    [InlineData("XDG_DATA_HOME=rel", "{home}/missing", null, "HOME is not set")]
    public void TheFolderIsAbsoluteAndAnUnusableHomeIsPassedOverWithAWarning(string environment, string? account, string? expected, string? warning)
    {
        using var home = new TempFolder();
        using var accountHome = new TempFolder();
        // Fills in folders known only at run time and uses the platform's separator. Null stays
        // null, which stands for an account without a recorded home or for no expected folder.
        string? Fill(string? text) => text?.Replace("{home}", home.Path).Replace("{account}", accountHome.Path).Replace('/', Path.DirectorySeparatorChar);
        // Splits at the first equals sign only, so a value may contain more of them. An empty text
        // gives no variables at all.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => Fill(v[1])!);

        // A name missing from the dictionary yields null, just like an unset variable.
        var folder = DataFolder.Resolve(name => variables.GetValueOrDefault(name), () => Fill(account), out var said);

        Assert.Equal(Fill(expected), folder);
        if (folder is not null) Assert.True(Path.IsPathFullyQualified(folder));
        // No expected warning means that none may be given. Otherwise the row holds only a part of
        // the text, compared with forward slashes on both sides so that it matches on each
        // platform.
        if (warning is null) Assert.Null(said);
        else Assert.Contains(Fill(warning)!.Replace(Path.DirectorySeparatorChar, '/'), said!.Replace(Path.DirectorySeparatorChar, '/'));
    }

    [Fact]
    public void AFileOrAPathThroughAFileIsNoWritableFolderAndAGoodFolderIsLeftEmpty()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("taken"), "a file");

        Assert.False(DataFolder.TryMakeWritable(temp.File("taken"), out var reason));
        Assert.Contains("file, not a folder", reason);
        Assert.False(DataFolder.TryMakeWritable(Path.Combine(temp.File("taken"), "below"), out reason));
        // Only the presence of a reason is checked here, not its wording.
        Assert.NotEmpty(reason);

        var fresh = Path.Combine(temp.Path, "a", "b");
        Assert.True(DataFolder.TryMakeWritable(fresh, out _));
        // Whatever was written to test the folder must be gone again, and both missing levels must
        // have been created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(fresh));
    }
}
