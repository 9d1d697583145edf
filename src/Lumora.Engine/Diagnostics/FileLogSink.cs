using System.ComponentModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Appends each log line to a file as an ISO-8601 UTC time, the level and the message exactly as
/// given ("2026-12-26T06:15:00.000Z WARNING [Assembler] ..."), handed to the system at once so a
/// crash loses no line. On Linux the file is opened in append mode, so that every line lands at
/// the end of the file even when another process writes to it too. When the file would grow past
/// <see cref="MaxBytes"/> it is renamed to <c>lumora.log.1</c> (replacing the previous one) and a
/// new file is started. A line that cannot be written (a full disk) is dropped: neither writing
/// nor closing ever throws. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "lumora.log";

    /// <summary>The size past which the file is rotated: 5 MiB.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TimeProvider time;
    private SafeFileHandle? handle;
    private long length;

    /// <summary>Opens (or creates) the file for appending; throws when it cannot be opened.</summary>
    /// <param name="path">The log file, normally <see cref="FileName"/> in the data folder; its folder is created when needed.</param>
    /// <param name="maxBytes">The size past which the file is rotated.</param>
    /// <param name="time">The clock of the time stamps; default the system's.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        this.time = time ?? TimeProvider.System;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        handle = Open();
    }

    public string Path { get; }

    /// <summary>The path of the previous file, kept after a rotation.</summary>
    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        var line = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) +
            " " + LogLevelText.Of(level) + " " + message + "\n";
        var bytes = Utf8.GetBytes(line);
        lock (gate)
        {
            if (handle is null) return;
            try
            {
                if (length > 0 && length + bytes.Length > MaxBytes) Rotate();
                if (handle is null) return;
                // Nothing is buffered, so a line that fails leaves nothing behind to fail again at the close.
                RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
                length += bytes.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // The line is dropped; a sink cannot log its own trouble without coming back here.
            }
        }
    }

    /// <summary>Closes the file; later lines are dropped. Safe to call twice; never throws.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    private void Close()
    {
        try
        {
            handle?.Dispose();
        }
        catch (IOException)
        {
            // Every line was handed over already; a failing close has nothing left to lose.
        }
        handle = null;
    }

    private SafeFileHandle Open()
    {
        var opened = OperatingSystem.IsLinux()
            ? OpenForAppend(Path)
            : File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = RandomAccess.GetLength(opened);
        return opened;
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(Path, RotatedPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the same file rather than lose lines.
        }
        // If the new file cannot be opened the sink falls silent (the caller catches) instead of failing every line.
        handle = Open();
        // When the rename failed the file is still big; try again only after another full size.
        if (length >= MaxBytes) length = 0;
    }

    // .NET's own append mode only seeks to the end once, at the open: two processes on one file
    // then write over each other's lines. The system's append mode puts every write at the end.
    private static SafeFileHandle OpenForAppend(string path)
    {
        const int writeOnly = 0x1, create = 0x40, append = 0x400, closeOnExec = 0x80000;
        const int readWriteForAll = 0x1B6; // 0666, narrowed by the user's umask as for any new file
        var descriptor = open(path, writeOnly | create | append | closeOnExec, readWriteForAll);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            var message = "Could not open \"" + path + "\": " + new Win32Exception(error).Message;
            // Permission problems are reported as elsewhere in .NET, so callers catch one kind for them.
            if (error is 1 or 13) throw new UnauthorizedAccessException(message);
            throw new IOException(message, error);
        }
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    // The path is marshalled as UTF-8 explicitly, which is what the system's calls take; the
    // analyzer only knows the character-set switch.
#pragma warning disable CA2101
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
#pragma warning restore CA2101
}
