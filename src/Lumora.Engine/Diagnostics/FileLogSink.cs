using System.Globalization;
using System.Text;

namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Appends each log line to a file as an ISO-8601 UTC time, the level and the message exactly as
/// given ("2026-12-26T06:15:00.000Z WARNING [Assembler] ..."), handed to the system at once so a
/// crash loses no line. When the file would grow past <see cref="MaxBytes"/> it is renamed to
/// <c>lumora.log.1</c> (replacing the previous one) and a new file is started. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "lumora.log";

    /// <summary>The size past which the file is rotated: 5 MiB.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TimeProvider time;
    private StreamWriter? writer;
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
        writer = Open();
    }

    public string Path { get; }

    /// <summary>The path of the previous file, kept after a rotation.</summary>
    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        var line = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) +
            " " + LogLevelText.Of(level) + " " + message + "\n";
        var bytes = Utf8.GetByteCount(line);
        lock (gate)
        {
            if (writer is null) return;
            if (length > 0 && length + bytes > MaxBytes) Rotate();
            writer.Write(line);
            writer.Flush();
            length += bytes;
        }
    }

    /// <summary>Closes the file; later lines are dropped. Safe to call twice.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return new StreamWriter(stream, Utf8);
    }

    private void Rotate()
    {
        writer!.Dispose();
        // If the new file cannot be opened the sink falls silent instead of failing every line.
        writer = null;
        try
        {
            File.Move(Path, RotatedPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the same file rather than lose lines; a sink cannot log its own
            // trouble without coming back here.
        }
        writer = Open();
        // When the rename failed the file is still big; try again only after another full size.
        if (length >= MaxBytes) length = 0;
    }
}
