using System.Globalization;
using System.Text;
using Lumora.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Storage;

/// <summary>
/// The stored settings in one SQLite file. Every value is kept in memory after the file is opened,
/// so reads never touch the disk; every change is written through at once, each in its own
/// transaction (or, inside <see cref="Transact"/>, with the others of its change), and is on the
/// disk when the call returns (a process killed at any moment keeps either the old or the new value
/// of a key, never half of one, and all or none of a change).
/// <para>A file that cannot be read (garbage, truncated, emptied, a settings table of another
/// form) is moved aside as <c>settings.db.corrupt-&lt;UTC time&gt;</c> with one warning, and a fresh
/// file is used, holding every row that could still be read from the damaged one. What is not ours
/// to write (another program's database, a folder, a link, which SQLite would write through) is
/// moved aside untouched as <c>settings.db.foreign-&lt;UTC time&gt;</c>, and a fresh file is used. A
/// file marked read-only is loaded and left as it is; the settings then live in memory for the
/// run, with one warning; one that cannot be opened for writing (a full disk) is read the same way
/// and opened for writing once the disk has room (see <see cref="Save"/>). A
/// write that fails later (a full disk) is logged as an error; the new value is still answered,
/// and the memory remembers everything the disk refused (values and deletes alike): the next write
/// that reaches the disk stores all of it in the same transaction as its own keys, so the disk
/// never holds half of a step. If no file can be opened at all the settings live in memory only.
/// <see cref="WritesFailing"/> says, meanwhile, that a restart would lose what was refused.</para>
/// <para>Thread-safe. Dispose closes the file; values set after that are kept in memory only.</para>
/// </summary>
public sealed partial class SqliteStoredSettings : IStoredSettings, IDisposable
{
    private const string LogPrefix = "[Settings] ";

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly int writeTimeoutSeconds;
    private SqliteConnection? connection;
    private SqliteCommand? upsertCommand;
    private SqliteCommand? deleteCommand;
    private SqliteCommand? deleteAllCommand;
    private bool writeFailureLogged;
    private bool disposed;

    // What the memory holds that the disk lacks, beside the values not yet persisted: keys deleted
    // while the disk refused the delete, and a refused delete of every key. Written, with those
    // values, by the next change that reaches the disk.
    private readonly HashSet<string> unwrittenDeletes = new(StringComparer.Ordinal);
    private bool unwrittenDeleteAll;
    private bool behind;

    /// <summary>Opens (or creates) the settings file at the path; its folder must exist.</summary>
    /// <param name="path">The database file, normally <c>settings.db</c> in the data folder.</param>
    /// <param name="time">The clock that stamps the name of a corrupt file moved aside; default the system's.</param>
    public SqliteStoredSettings(string path, TimeProvider? time = null)
        : this(path, time, DefaultWriteTimeoutSeconds)
    {
    }

    internal SqliteStoredSettings(string path, TimeProvider? time, int writeTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = System.IO.Path.GetFullPath(path);
        this.time = time ?? TimeProvider.System;
        this.writeTimeoutSeconds = writeTimeoutSeconds;
        OpenOrRecover();
    }

    /// <summary>
    /// How long a write waits for another program that holds the file locked before it fails.
    /// Short, because writes happen on the game's main thread.
    /// </summary>
    internal const int DefaultWriteTimeoutSeconds = 2;

    /// <summary>
    /// The most a stored text may hold, in UTF-8 bytes: 4 MiB, far past any setting or saved record
    /// of the game. A longer value is refused when set and left unread when loaded (each warned
    /// about), so it never reaches the caches and log lines of the game.
    /// </summary>
    public const int MaxValueBytes = 4 * 1024 * 1024;

    /// <summary>The full path of the settings file.</summary>
    public string Path { get; }

    /// <summary>False when no file could be opened and the settings live in memory only.</summary>
    public bool IsPersistent
    {
        get { lock (gate) return connection is not null; }
    }

    /// <summary>
    /// True while the disk lacks changes the memory holds, or no file can be written at all: a
    /// restart would lose progress. False again once a write reaches the disk.
    /// </summary>
    public bool WritesFailing
    {
        get { lock (gate) return !disposed && (behind || connection is null); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, Entry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (IsTooLarge(value))
        {
            Log.Warning(LogPrefix + "The value for the stored setting \"" + LogText.Escape(key) + "\" is " +
                value.Length.ToString(CultureInfo.InvariantCulture) + " characters long, more than the " +
                MaxValueBytes.ToString(CultureInfo.InvariantCulture) + " bytes a stored value may hold; it is not stored and the setting keeps its value.");
            return;
        }
        Set(key, Entry.OfString(value));
    }

    // Counting the bytes is needed only where the characters alone cannot tell.
    private static bool IsTooLarge(string value) =>
        value.Length > MaxValueBytes || (value.Length > MaxValueBytes / 3 && Encoding.UTF8.GetByteCount(value) > MaxValueBytes);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Deleting a key that is not there still goes to the file: an earlier failed write may
            // have left it on the disk while the memory already forgot it.
            if (behind && change is null)
            {
                Transact(() => DeleteKey(key));
                return;
            }
            Remember(key);
            values.Remove(key);
            if (!Write(deleteCommand, key, null, "delete the stored setting \"" + key + "\"") && change is null) MarkDeleteUnwritten(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (behind && change is null)
            {
                Transact(DeleteAll);
                return;
            }
            RememberAll();
            values.Clear();
            if (!Write(deleteAllCommand, null, null, "delete all stored settings") && change is null) MarkDeleteAllUnwritten();
        }
    }

    /// <summary>
    /// Every write is on the disk when its call returns; while the disk lags behind the memory
    /// (it refused earlier writes, or the file could only be read at the start), this tries once
    /// more to store all it lacks.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (disposed || change is not null) return;
            if (connection is null && !TryReopenForWriting()) return;
            if (behind) Transact(static () => { });
        }
    }

    /// <summary>Closes the file. Safe to call twice.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            // A last chance for what the disk refused, now that it may have room again.
            Save();
            disposed = true;
            CloseConnection();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // The game sets some values every time a screen opens; an unchanged value already on
            // the disk costs no disk write.
            if (values.TryGetValue(key, out var old) && old.Persisted && old.SameValue(entry)) return;
            // The disk lacks earlier changes: they go with this one, or none of them does.
            if (behind && change is null)
            {
                Transact(() => Set(key, entry));
                return;
            }
            Remember(key);
            entry.Persisted = Write(upsertCommand, key, entry, "write the stored setting \"" + key + "\"");
            values[key] = entry;
            if (!entry.Persisted && change is null) behind = true;
        }
    }

    /// <summary>Runs one write command, in its own (implicit) transaction or the running change's; false when it failed (logged).</summary>
    private bool Write(SqliteCommand? command, string? key, Entry? entry, string what)
    {
        // Once a statement of a change failed, no later one may reach the disk on its own.
        if (change is { Failed: true }) return false;
        if (command is null)
        {
            ReportWriteFailure(what, disposed ? "the settings are closed" : "no settings file is open");
            return false;
        }
        try
        {
            Bind(command, key, entry);
            command.ExecuteNonQuery();
            // Within a change, only its commit says that the disk takes writes.
            if (change is null) writeFailureLogged = false;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            if (change is not null) change.Failed = true;
            ReportWriteFailure(what, Reason(ex));
            return false;
        }
    }

    private static void Bind(SqliteCommand command, string? key, Entry? entry)
    {
        if (key is not null) command.Parameters["$key"].Value = key;
        if (entry is { } e)
        {
            command.Parameters["$kind"].Value = (long)e.Kind;
            command.Parameters["$value"].Value = e.StoredValue();
        }
    }

    private void ReportWriteFailure(string what, string reason)
    {
        // A full disk fails every write; one line tells the story, the next success re-arms it.
        if (writeFailureLogged) return;
        writeFailureLogged = true;
        var kept = connection is null
            ? "the value is kept in memory for this run only"
            : "the game goes on with it in memory, and it is written with the next change that reaches the disk";
        Log.Error(LogPrefix + "Could not " + what + " (" + reason + "); " + kept + ". Further failed writes are not logged until a write succeeds.");
    }

    /// <summary>An exception's message fit to stand in parentheses inside a sentence.</summary>
    private static string Reason(Exception ex) => ex.Message.TrimEnd('.', ' ');

    private enum ValueKind : byte
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    /// <summary>One cached value with its type; <see cref="Persisted"/> is false while the disk lacks it.</summary>
    private struct Entry
    {
        public ValueKind Kind;
        public int Int;
        public float Float;
        public string? Text;
        public bool Persisted;

        public static Entry OfInt(int value) => new() { Kind = ValueKind.Int, Int = value };

        public static Entry OfFloat(float value) => new() { Kind = ValueKind.Float, Float = value };

        public static Entry OfString(string value) => new() { Kind = ValueKind.String, Text = value };

        public readonly bool SameValue(in Entry other) => Kind == other.Kind && Kind switch
        {
            ValueKind.Int => Int == other.Int,
            // Bitwise, so NaN equals NaN and 0 differs from -0.
            ValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };

        /// <summary>
        /// What goes into the value column. Floats are text in the shortest form that reads back to
        /// the same bits, with the invariant culture; SQLite's own REAL would turn NaN into NULL.
        /// </summary>
        public readonly object StoredValue() => Kind switch
        {
            ValueKind.Int => (long)Int,
            ValueKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
            _ => Text!,
        };
    }
}
