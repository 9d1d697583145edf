namespace Lumora.Engine.Storage;

/// <summary>
/// Claims a data folder for one running game: an exclusive lock on <see cref="FileName"/> in the
/// folder, held until <see cref="Dispose"/>. Two games on one folder would overwrite each other's
/// stored settings and mix their log lines. The operating system drops the lock when the process
/// ends, however it ends (a kill -9 included), so no folder stays claimed by a game that is gone.
/// <para>On Linux and macOS this is the advisory lock .NET takes for an unshared file; setting
/// <c>DOTNET_SYSTEM_IO_DISABLEFILELOCKING</c> turns it off.</para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lumora.lock";

    // The error numbers of "locked by another": EWOULDBLOCK on Linux and on macOS, and Windows's
    // sharing and lock violations.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private FileStream? file;

    private readonly string? reason;

    private DataFolderLock(string folder, FileStream? file, bool heldElsewhere, string? reason)
    {
        Folder = folder;
        this.file = file;
        HeldElsewhere = heldElsewhere;
        this.reason = reason;
    }

    /// <summary>The full path of the claimed folder.</summary>
    public string Folder { get; }

    /// <summary>True when this process holds the folder.</summary>
    public bool IsHeld => file is not null;

    /// <summary>True when another running game holds the folder: this one must not use it.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>
    /// Why the folder could not be claimed when no other game holds it (an unwritable folder, a
    /// file in its place, a folder where the lock file belongs), for the log. A folder that cannot
    /// be locked is not used: a second game on it would not be stopped, and the two would
    /// overwrite each other's progress. Null when claimed or held elsewhere.
    /// </summary>
    public string? Problem => reason is null ? null :
        "[Data] Could not lock the data folder \"" + Folder + "\" (" + reason + "); it is not used, as another game started on the same folder would not be stopped.";

    /// <summary>The sentence that tells a player the folder cannot be used, for a <see cref="Problem"/>; null without one.</summary>
    public string? ProblemMessage => reason is null ? null :
        "Lumora cannot use the data folder \"" + Folder + "\": its lock file \"" + FileName + "\" cannot be opened (" + reason +
        "), so another game could use the folder at the same time.";

    /// <summary>The sentence that tells a player the folder is in use; for <see cref="HeldElsewhere"/>.</summary>
    public string HeldElsewhereMessage =>
        "Lumora is already running with the data folder \"" + Folder + "\". Close that game first, or start this one with another --data-dir.";

    /// <summary>Claims the folder, creating it when missing. Never throws for a bad folder.</summary>
    public static DataFolderLock Claim(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Opening a link would lock, or create, a file wherever it points, outside the folder.
            if (new FileInfo(path).LinkTarget is { } target) return new DataFolderLock(folder, null, false, "it is a link to \"" + target + "\"");
            // Nothing is written into the file: the lock is the whole message.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, file, false, null);
        }
        catch (IOException ex) when (ex.HResult is LinuxWouldBlock or MacWouldBlock or WindowsSharingViolation or WindowsLockViolation)
        {
            return new DataFolderLock(folder, null, true, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null, false, Directory.Exists(path) ? "it is a folder, not a file" : ex.Message.TrimEnd('.', ' '));
        }
    }

    /// <summary>
    /// Lets the folder go. Safe to call twice. The file stays: were it deleted, a game starting just
    /// then could lock the old file while a third one creates and locks a new one.
    /// </summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
