/*
 * Tests the file that keeps credentials when no keyring is used: what survives into a new
 * `FileCredentialStore`, who may read the file, and what happens when it is damaged or can't be
 * written. A new store on the same path stands in for the next run, since it knows only what
 * reached the disk. Changes go through a ".tmp" file that is renamed into place, and several tests
 * plant something at that name. `LogCapture` shows that failures are reported without revealing a
 * secret.
 */
using System.Runtime.Versioning;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

public class FileCredentialStoreTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Given to the store as its clock; the stamp in the expected ".corrupt-" name is this moment
    /// in UTC, so the two must be changed together.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 12, 26, 3, 15, 0, TimeSpan.Zero);

    [Fact]
    public void SecretsRoundTripAcrossInstancesAndDeleteLasts()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileCredentialStore.FileName);
        var store = new FileCredentialStore(path);
        Assert.Null(store.Get("token"));
        Assert.True(store.Set("token", "abc.DEF-123"));
        // Quotes, a line break, a backslash, a control character and non-Latin letters, in the key
        // or the value, would break the file if either were written unescaped.
        Assert.True(store.Set("odd \"name\"\n", "ключ ✓ \"quoted\" \\ back\u0001slash"));
        Assert.True(store.Set("token", "replaced"));
        Assert.Equal("replaced", store.Get("token"));

        // The first store could answer from memory, so the values are read again through a new
        // one.
        var reopened = new FileCredentialStore(path);
        Assert.Equal("replaced", reopened.Get("token"));
        Assert.Equal("ключ ✓ \"quoted\" \\ back\u0001slash", reopened.Get("odd \"name\"\n"));
        Assert.True(reopened.Delete("token"));
        // Deleting a key that isn't there succeeds, because the wanted state already holds.
        Assert.True(reopened.Delete("never stored"));

        var third = new FileCredentialStore(path);
        Assert.Null(third.Get("token"));
        Assert.NotNull(third.Get("odd \"name\"\n"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void FileIsReadableByTheOwnerOnlyEvenOverAStaleWideOpenTempFile()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileCredentialStore.FileName);
        // What a crash during an earlier write could leave behind, with the widest mode.
        File.WriteAllText(path + ".tmp", "{\"token\": \"half");
        File.SetUnixFileMode(path + ".tmp", (UnixFileMode)0b110_110_110);

        var store = new FileCredentialStore(path);
        Assert.True(store.Set("token", "t1"));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        // The first write creates the file and this one replaces it, so the mode has to be right
        // both times. The leftover with the wider mode must not pass its permissions on.
        Assert.True(store.Set("token", "t2"));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal("t2", new FileCredentialStore(path).Get("token"));
    }

    [Fact]
    public void ChangeReplacesTheFileAtomicallyInsteadOfRewritingItInPlace()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileCredentialStore.FileName);
        var store = new FileCredentialStore(path);
        store.Set("token", "old-secret");
        var oldContent = File.ReadAllBytes(path);

        // A reader that opened the file before the change keeps seeing the whole old file: the
        // change is a new file renamed over the name, never a truncate-and-write of this one.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.Set("token", "new-secret-that-is-longer");
        // Larger than the old content on purpose: the new secret is 15 characters longer, so a
        // file rewritten in place would show up as extra or different bytes.
        var seen = new byte[oldContent.Length + 64];
        var count = reader.Read(seen, 0, seen.Length);
        Assert.Equal(oldContent, seen[..count]);
        Assert.Equal("new-secret-that-is-longer", new FileCredentialStore(path).Get("token"));
    }

    /// <summary>
    /// Rows range from JSON that is cut off or malformed to valid JSON of the wrong shape, such as
    /// a number for a value or an array at the top.
    /// </summary>
    [Theory]
    [InlineData("{\"token\": \"s3cr3t-val")]
    [InlineData("{\"token\": s3cr3t}")]
    [InlineData("{\"token\": 5}")]
    [InlineData("[\"s3cr3t\"]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("\u0000\u00ff garbage s3cr3t")]
    public void UnreadableFileCountsAsEmptyWithOneWarningThatQuotesNothingOfIt(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File(FileCredentialStore.FileName);
        // Latin-1 writes each character as one byte, so the last row really contains a lone 0xFF,
        // which is not valid UTF-8.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));
        using var capture = new LogCapture();

        var store = new FileCredentialStore(path);
        // Two reads but one warning: the damage is reported once per store, not on each call.
        Assert.Null(store.Get("token"));
        Assert.Null(store.Get("other"));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Credentials] ", warning);
        Assert.DoesNotContain("s3cr3t", warning);

        Assert.True(store.Set("token", "fresh"));
        Assert.Equal("fresh", new FileCredentialStore(path).Get("token"));
        // Still the single warning from before, although another store has read the file since:
        // the change left a readable one behind.
        Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagedFileIsMovedAsideWholeBeforeTheNextChangeReplacesIt(bool aStampTaken)
    {
        using var folder = new TempFolder();
        var path = folder.File(FileCredentialStore.FileName);
        // Cut off in the middle: the token is still there to be recovered by hand.
        var damaged = Encoding.UTF8.GetBytes("{\"token\": \"recoverable-token\", \"other\": \"cut");
        File.WriteAllBytes(path, damaged);
        // Narrows the mode so that the check on the moved copy can tell whether it was kept. The
        // recoverable token must not become readable by others.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, OwnerOnly);
        var aside = path + ".corrupt-20261226T031500Z";
        // Occupies the name the store would choose, so it has to find another instead of
        // overwriting an older copy.
        if (aStampTaken) File.WriteAllText(aside, "an older damaged copy");
        var store = new FileCredentialStore(path, new FixedTimeProvider(Moment));

        Assert.Null(store.Get("token"));
        // Reading alone changes nothing on the disk.
        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.True(store.Set("token", "fresh"));
        // A second change shows that only the first one moves a file aside; the file is sound by
        // then.
        Assert.True(store.Set("more", "again"));

        var kept = aStampTaken ? aside + "-2" : aside;
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(kept));
        // The current file and the damaged copy make two, the older copy a third. A leftover
        // temporary file or a second copy of the damage would raise the count.
        Assert.Equal(aStampTaken ? 3 : 2, Directory.GetFiles(folder.Path).Length);
        Assert.Equal("fresh", new FileCredentialStore(path).Get("token"));
    }

    [Fact]
    public void FailedWriteIsLoggedWithoutTheSecretAndKeepsItForThisRun()
    {
        using var folder = new TempFolder();
        // The data folder's place is taken by a file, so nothing can be written below it.
        File.WriteAllText(folder.File("data"), "not a folder");
        var path = Path.Combine(folder.File("data"), FileCredentialStore.FileName);
        using var capture = new LogCapture();

        var store = new FileCredentialStore(path);
        // False says the secret did not reach the disk, yet the store still answers with it
        // afterwards, so the current run can go on.
        Assert.False(store.Set("token", "s3cr3t-token"));
        Assert.Equal("s3cr3t-token", store.Get("token"));
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        // The key may be named so that the failure can be traced; the value may not.
        Assert.Contains("\"token\"", error);
        Assert.DoesNotContain("s3cr3t", error);
    }

    [Fact]
    public void DeleteThatFailedIsCarriedOutByTheNextDelete()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileCredentialStore.FileName);
        var store = new FileCredentialStore(path);
        store.Set("token", "old");
        using var capture = new LogCapture();

        // A folder in the temp file's place makes the next write fail.
        Directory.CreateDirectory(path + ".tmp");
        // The key is forgotten in memory even though the file still holds it, so memory and disk
        // now differ.
        Assert.False(store.Delete("token"));
        Assert.Null(store.Get("token"));
        Directory.Delete(path + ".tmp");

        // The key is already gone from memory, so treating it as nothing to delete would leave
        // "old" in the file. The store has to write again, and the fresh instance below proves
        // that it did.
        Assert.True(store.Delete("token"));
        Assert.Null(new FileCredentialStore(path).Get("token"));
        Assert.Single(capture.Messages(LogLevel.Error));
    }
}
