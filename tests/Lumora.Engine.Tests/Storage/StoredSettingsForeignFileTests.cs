/*
 * Checks what SqliteStoredSettings does when another program's database, a folder or a link stands
 * at its path, and which files it must accept as its own. Make puts the object in place and
 * returns a text from Describe; after the store has opened, Describe runs again on the moved
 * object and the two texts must match. Moment fixes the clock so that the new name is known
 * beforehand. Raw databases are built with the helpers of SqliteStoredSettingsTests.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

/// <summary>What stands at the settings file's place but is not ours to write: it is moved aside untouched, and a fresh file is used.</summary>
public class StoredSettingsForeignFileTests
{
    private static readonly DateTimeOffset Moment = new(2026, 12, 26, 6, 15, 0, TimeSpan.Zero);
    /// <summary>
    /// The suffix is Moment in UTC. The word "foreign" sets these files apart from unreadable ones,
    /// which are moved aside as "corrupt".
    /// </summary>
    private const string MovedName = "settings.db.foreign-20261226T061500Z";

    /// <summary>
    /// Make builds each of these, and Describe defines what "untouched" means for it.
    /// </summary>
    public enum Foreign
    {
        AnotherProgramsDatabase,
        Folder,
        LinkToASettingsFileOutside,
        LinkToNothing,
    }

    /// <summary>
    /// The second argument is how the warning must go on after the path. For links it stops at the
    /// opening quote, because the target lies in a temporary folder whose name is not known here.
    /// </summary>
    [Theory]
    [InlineData(Foreign.AnotherProgramsDatabase, "another program's database (its tables: \"notes\", \"tags\")")]
    [InlineData(Foreign.Folder, "a folder, not a file")]
    [InlineData(Foreign.LinkToASettingsFileOutside, "a link to \"")]
    [InlineData(Foreign.LinkToNothing, "a link to \"")]
    public void IsMovedAsideUntouchedAndAFreshFileIsUsed(Foreign foreign, string described)
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        // Kept apart from the data folder, so that a listing of it shows whether anything was
        // added or changed beside the link's target.
        var outside = Path.Combine(folder.Path, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        var path = Path.Combine(data, StoredSettingsFactory.FileName);
        var target = Path.Combine(outside, "theirs.db");
        var original = Make(foreign, path, target);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            Assert.True(settings.IsPersistent);
            Assert.False(settings.WritesFailing);
            // The settings file behind the link holds this key with the value 9, so finding it
            // here would mean the link had been followed.
            Assert.False(settings.HasKey("CurrentLevel_1"));
            settings.SetInt("CurrentLevel_1", 4);
        }

        var moved = Path.Combine(data, MovedName);
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] \"" + path + "\" is " + described, warning);
        Assert.EndsWith("; it was moved aside, untouched, as \"" + moved + "\" and a fresh settings file is used.", warning);
        Assert.Empty(capture.Messages(LogLevel.Error));
        // For a link this compares its target and the contents of the outside folder, so a write
        // through the link shows up even though the link itself was moved.
        Assert.Equal(original, Describe(foreign, moved, target));
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel_1"));
        // An ordinary file now stands at the path, not a link to one.
        Assert.Null(new FileInfo(path).LinkTarget);
    }

    [Theory]
    [InlineData("no table yet")]
    [InlineData("the settings and another tool's table")]
    public void OurOwnFilesAreAdoptedAsTheyAre(string contents)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
        {
            // What a first start leaves when the disk refused the table: the log's mode, set first, and nothing else.
            SqliteStoredSettingsTests.Exec(raw, "PRAGMA journal_mode = WAL");
            // Without this block the file is a valid database with no table in it. That must not
            // count as another program's work.
            if (contents != "no table yet")
            {
                // The layout the store can read: kind 1 marks an int, so the row below answers 3
                // to GetInt.
                SqliteStoredSettingsTests.Exec(raw, "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                SqliteStoredSettingsTests.Exec(raw, "INSERT INTO settings VALUES ('CurrentLevel_1', 1, 3)");
                // An additional table does not make the file foreign as long as the settings table
                // is there.
                SqliteStoredSettingsTests.Exec(raw, "CREATE TABLE notes (text TEXT)");
            }
        }

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            Assert.Equal(contents == "no table yet" ? 0 : 3, settings.GetInt("CurrentLevel_1"));
            // A write must work in both cases, which for the file without a table means that the
            // table is created first.
            settings.SetInt("Lifes", 5);
        }
        // Looks at all captured lines and not just warnings: adopting such a file is silent.
        Assert.Empty(capture.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*foreign*"));
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(5, reopened.GetInt("Lifes"));
    }

    [Fact]
    public void AWriteAheadLogThatIsALinkIsMovedAsideAndNothingIsWrittenThroughIt()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // Closing the store must leave no "-wal" file behind, since creating the link below throws
        // if the name is taken.
        using (var settings = new SqliteStoredSettings(path)) settings.SetInt("CurrentLevel_1", 3);
        // Never created, so the link leads nowhere. If the log were opened through it, a file
        // would appear here, which the check after the block rules out.
        var target = folder.File("elsewhere");
        File.CreateSymbolicLink(path + "-wal", target);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            // The link replaces only the log, so the value in the main file is still there and
            // that file keeps its name.
            Assert.Equal(3, settings.GetInt("CurrentLevel_1"));
            settings.SetInt("CurrentLevel_1", 4);
        }
        Assert.False(File.Exists(target));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] \"" + path + "-wal\" is a link to \"" + target + "\"", warning);
        Assert.Equal(target, new FileInfo(path + "-wal.foreign-20261226T061500Z").LinkTarget);
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel_1"));
    }

    // Puts the thing in the file's place; answers what must still be there, untouched, afterwards.
    private static string Make(Foreign foreign, string path, string target)
    {
        // Connections and stores are closed within their case, before Describe reads the bytes at
        // the end.
        switch (foreign)
        {
            case Foreign.AnotherProgramsDatabase:
                using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
                {
                    SqliteStoredSettingsTests.Exec(raw, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)");
                    SqliteStoredSettingsTests.Exec(raw, "CREATE TABLE tags (name TEXT)");
                    SqliteStoredSettingsTests.Exec(raw, "INSERT INTO notes (text) VALUES ('the other program''s note')");
                }
                break;
            case Foreign.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Foreign.LinkToASettingsFileOutside:
                // A genuine settings file, so what gets it moved aside is the link and not its
                // contents.
                using (var theirs = new SqliteStoredSettings(target)) theirs.SetInt("CurrentLevel_1", 9);
                File.CreateSymbolicLink(path, target);
                break;
            case Foreign.LinkToNothing:
                File.CreateSymbolicLink(path, target);
                break;
        }
        return Describe(foreign, path, target);
    }

    /// <summary>
    /// Sums up the object as text for comparison: the bytes of a database, the names and contents
    /// of a folder ("inside.txt:kept"), or a link's target with the listing and bytes behind it.
    /// The listing is sorted because the file system promises no order. For a link to nothing, the
    /// text ends after the colon that follows the target.
    /// </summary>
    private static string Describe(Foreign foreign, string path, string target) => foreign switch
    {
        Foreign.AnotherProgramsDatabase => Convert.ToBase64String(File.ReadAllBytes(path)),
        Foreign.Folder => string.Join(",", Directory.GetFiles(path).Select(Path.GetFileName)) + ":" + File.ReadAllText(Path.Combine(path, "inside.txt")),
        // The link itself, and what it leads to as it was.
        _ => new FileInfo(path).LinkTarget + ":" + string.Join(",", Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!).Select(Path.GetFileName).Order()) +
            (File.Exists(target) ? ":" + Convert.ToBase64String(File.ReadAllBytes(target)) : string.Empty),
    };
}
