using System.ComponentModel;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Lumora.Engine.Storage;

/// <summary>
/// Writes files under the data folder without being led out of it: every folder between the data
/// folder and the file must be a real folder (a link, or a file or pipe standing where a folder
/// belongs, is refused with an <see cref="IOException"/> saying so), a replaced file is written to
/// a temporary file created fresh beside it and renamed over it (a link planted in the temporary
/// file's place is removed, never written through), and a file opened for appending must be an
/// ordinary file. The data folder itself may be a link: that is the player's own choice.
/// </summary>
public static class DataFiles
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Whether <paramref name="e"/> is a write the system refused: an <see cref="IOException"/> (a
    /// full disk, a refused link), an <see cref="UnauthorizedAccessException"/>, or the
    /// <see cref="ArgumentOutOfRangeException"/> .NET throws for a write past the process's
    /// file-size limit (ulimit -f; the system's "file too large").
    /// </summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    /// <summary>Creates the folders from <paramref name="dataFolder"/> down to <paramref name="folder"/> where missing.</summary>
    /// <exception cref="IOException">A folder on the way is a link or not a folder, or <paramref name="folder"/> lies outside the data folder.</exception>
    public static void CreateFolder(string dataFolder, string folder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(folder);
        var root = Path.GetFullPath(dataFolder);
        var relative = Path.GetRelativePath(root, Path.GetFullPath(folder));
        if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new IOException("\"" + folder + "\" is outside the data folder \"" + root + "\"");
        Directory.CreateDirectory(root);
        if (relative == ".") return;
        var current = root;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget is not null)
                throw new IOException("\"" + current + "\" is a link; nothing is written through it");
            if (File.Exists(current)) throw new IOException("\"" + current + "\" is not a folder");
            if (!Directory.Exists(current)) Directory.CreateDirectory(current);
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8; see <see cref="Replace(string, string, ReadOnlySpan{byte})"/>.</summary>
    public static void Replace(string dataFolder, string path, string text) => Replace(dataFolder, path, Utf8.GetBytes(text));

    /// <summary>
    /// Replaces <paramref name="path"/> whole: the bytes go to <c>path.tmp</c>, created fresh, are
    /// handed to the disk and renamed into place, so a crash leaves the old file or the new one.
    /// A failed write removes the temporary file and throws (a write past the file-size limit as an
    /// <see cref="IOException"/>, as every other refused write).
    /// </summary>
    public static void Replace(string dataFolder, string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        CreateFolder(dataFolder, Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        // Whatever stands there (a crash's leftover, a planted link) goes; the link itself, not what it points to.
        File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A rename replaces a link standing at the path; it never writes to where the link points.
            File.Move(temporary, full, overwrite: true);
        }
        catch (ArgumentOutOfRangeException e)
        {
            TryDelete(temporary);
            throw new IOException("\"" + full + "\" could not be written: " + e.Message, e);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when missing. A link, a pipe or
    /// anything but an ordinary file there is refused with an <see cref="IOException"/> at once
    /// (a pipe nobody reads would otherwise hold the open for ever).
    /// </summary>
    public static FileStream OpenAppend(string dataFolder, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        CreateFolder(dataFolder, Path.GetDirectoryName(full)!);
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(full).LinkTarget is not null) throw new IOException("\"" + full + "\" is a link; nothing is written through it");
            return new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        const int writeOnly = 0x1, create = 0x40, append = 0x400, noWait = 0x800, noFollow = 0x20000, closeOnExec = 0x80000;
        const int readWriteForAll = 0x1B6; // 0666, narrowed by the user's umask as for any new file
        var descriptor = open(full, writeOnly | create | append | noWait | noFollow | closeOnExec, readWriteForAll);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            const int permission = 1, denied = 13, noReader = 6, tooManyLinks = 40;
            var reason = error switch
            {
                tooManyLinks => "it is a link; nothing is written through it",
                noReader => "it is a pipe, not a file",
                _ => new Win32Exception(error).Message,
            };
            var message = "Could not open \"" + full + "\": " + reason;
            if (error is permission or denied) throw new UnauthorizedAccessException(message);
            throw new IOException(message, error);
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        // Only an ordinary file can be positioned; a pipe or a device cannot.
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("Could not open \"" + full + "\": it is not an ordinary file");
    }

    /// <summary>Removes a temporary file left by a failed write, if it can; one that cannot be removed is left.</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover harms nothing: Replace deletes its own before it writes, and a cache's temporary name is never read.
        }
    }

    // The path is marshalled as UTF-8 explicitly, which is what the system's calls take.
#pragma warning disable CA2101
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
#pragma warning restore CA2101
}
