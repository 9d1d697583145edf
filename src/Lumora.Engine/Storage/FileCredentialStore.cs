using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Storage;

/// <summary>
/// Credentials in a JSON file (name → secret) that only the user can read or write (mode 0600 from
/// the moment it is created). Every change replaces the whole file atomically: a new file is
/// written beside it, synced to the disk and renamed over the old one, so a crash leaves the old or
/// the new file, never half of one. The file is read once, at first use. An unreadable file counts
/// as empty (one warning); before the next change replaces it, it is moved aside whole (renamed to
/// <c>credentials.json.corrupt-</c> and a UTC time stamp), so a secret in it can still be
/// recovered by hand. Thread-safe.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.json";

    private const string LogPrefix = "[Credentials] ";
    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt-";

    private readonly object gate = new();
    private readonly TimeProvider time;
    private Dictionary<string, string>? secrets;
    private bool unsaved;
    // The file on the disk holds something that was not taken in; it must not be written over.
    private bool unreadFile;

    /// <param name="path">The file, normally <see cref="FileName"/> in the data folder; the folder is created when needed.</param>
    /// <param name="time">The clock of the name a damaged file is moved aside to; default the system's.</param>
    public FileCredentialStore(string path, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = System.IO.Path.GetFullPath(path);
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate) return Loaded().TryGetValue(name, out var secret) ? secret : null;
    }

    /// <summary>
    /// Stores the secret; false when the file could not be written (logged), in which case the
    /// secret is still answered for the rest of this run.
    /// </summary>
    public bool Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secret);
        lock (gate)
        {
            var current = Loaded();
            var next = new Dictionary<string, string>(current, StringComparer.Ordinal) { [name] = secret };
            secrets = next;
            return TryWrite(next, "store the credential \"" + name + "\"");
        }
    }

    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            var current = Loaded();
            // After a failed write the file may still hold what the memory already dropped.
            if (!current.ContainsKey(name) && !unsaved) return true;
            var next = new Dictionary<string, string>(current, StringComparer.Ordinal);
            next.Remove(name);
            secrets = next;
            return TryWrite(next, "delete the credential \"" + name + "\"");
        }
    }

    private Dictionary<string, string> Loaded()
    {
        if (secrets is not null) return secrets;
        secrets = new Dictionary<string, string>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return secrets;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadFile = true;
            Log.Warning(LogPrefix + "The credential file \"" + System.IO.Path.GetFileName(Path) + "\" could not be read (" +
                ex.GetType().Name + "); no credentials are known, and it is moved aside before the next change.");
            return secrets;
        }
        if (!TryParse(bytes, secrets))
        {
            secrets.Clear();
            unreadFile = true;
            // The parser's own message quotes the text around the fault, which may be a secret.
            Log.Warning(LogPrefix + "The credential file \"" + System.IO.Path.GetFileName(Path) +
                "\" is not a valid credential list; it is treated as empty and moved aside before the next change.");
        }
        return secrets;
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, string> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String) return false;
                into[property.Name] = property.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Renames the file that could not be taken in to a stamped name beside it; it keeps its owner-only mode.</summary>
    private void MoveAside()
    {
        if (File.Exists(Path))
        {
            var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var target = Path + CorruptSuffix + stamp;
            for (var n = 2; File.Exists(target); n++) target = Path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            // Throws, and so stops the write, when the file cannot be kept.
            File.Move(Path, target);
            Log.Info(LogPrefix + "The unreadable credential file was moved aside as \"" + System.IO.Path.GetFileName(target) + "\".");
        }
        unreadFile = false;
    }

    private bool TryWrite(Dictionary<string, string> contents, string what)
    {
        var temp = Path + TempSuffix;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (unreadFile) MoveAside();
            // A temp file left by a crash may have any mode; a fresh one is created with ours.
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var pair in contents.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(pair.Key, pair.Value);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            unsaved = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            Log.Error(LogPrefix + "Could not " + what + " in \"" + Path + "\" (" + ex.Message + "); it is kept in memory for this run only.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the next write deletes it first.
            }
            return false;
        }
    }
}
