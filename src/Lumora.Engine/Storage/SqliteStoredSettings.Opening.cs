using System.Globalization;
using Lumora.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Storage;

// Opening the file, loading it into memory, and moving an unreadable file aside.
public sealed partial class SqliteStoredSettings
{
    private const string CorruptSuffix = ".corrupt-";

    // SQLite's primary result codes that say the file itself is bad, as opposed to the disk, the
    // permissions or a lock, where moving the file aside would only lose the player's data.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private void OpenOrRecover()
    {
        if (TryOpen(out var failure))
        {
            if (connection is null)
            {
                // Read-only: the values are in memory and every write would fail; one line says so.
                writeFailureLogged = true;
                Log.Warning(LogPrefix + "The stored settings file \"" + System.IO.Path.GetFileName(Path) + "\" is read-only; its " +
                    values.Count.ToString(CultureInfo.InvariantCulture) + " setting(s) are used, but changes are kept in memory " +
                    "for this run only and the file is left as it is.");
            }
            return;
        }
        // Every way out below but the last leaves the settings in memory, and says so once; the
        // writes that follow need not repeat it.
        writeFailureLogged = true;
        var fileName = System.IO.Path.GetFileName(Path);
        if (!IsUnreadableFile(failure))
        {
            Log.Error(LogPrefix + "Could not open the stored settings file \"" + Path + "\" (" + Reason(failure) +
                "); settings are kept in memory for this run only.");
            return;
        }
        // Read what can still be read before the file is moved: a damaged page loses its own rows, not the file's.
        var salvage = Salvage();
        if (!TryMoveAside(out var movedTo, out var moveFailure))
        {
            Log.Error(LogPrefix + "The stored settings file \"" + Path + "\" could not be read (" + Reason(failure) +
                ") and could not be moved aside (" + moveFailure + "); settings are kept in memory for this run only.");
            return;
        }
        if (!TryOpen(out var freshFailure))
        {
            Log.Error(LogPrefix + "The stored settings file \"" + Path + "\" could not be read (" + Reason(failure) +
                "); it was moved aside as \"" + movedTo + "\", but a fresh one could not be opened (" + Reason(freshFailure) +
                "); settings are kept in memory for this run only.");
            return;
        }
        writeFailureLogged = false;
        var salvaged = KeepSalvaged(salvage);
        Log.Warning(LogPrefix + "The stored settings file \"" + fileName + "\" could not be read (" + Reason(failure) +
            "); it was moved aside as \"" + movedTo + "\" and a fresh one is used." + salvaged);
    }

    private static bool IsUnreadableFile(Exception failure) => failure switch
    {
        UnreadableFileException => true,
        SqliteException s => s.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADatabase,
        _ => false,
    };

    /// <summary>
    /// Opens the file, checks it, loads every value; on failure nothing is kept open. A read-only
    /// file is loaded and closed again, leaving <see cref="connection"/> null.
    /// </summary>
    private bool TryOpen(out Exception failure)
    {
        failure = null!;
        SqliteConnection? opened = null;
        try
        {
            // SQLite takes a file without a byte as a new database; but this store writes its
            // header at once, so an empty file is one that lost its contents.
            if (IsEmptyFile()) throw new UnreadableFileException("the file is empty");
            // Marked read-only by the player or a tool: respected even where the system would let
            // the write through, and noticed now rather than at the first write.
            var readOnly = File.Exists(Path) && new FileInfo(Path).IsReadOnly;
            opened = new SqliteConnection(ConnectionString(readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate));
            opened.Open();
            readOnly |= SQLitePCL.raw.sqlite3_db_readonly(opened.Handle, "main") == 1;
            // A truncated file opens fine and fails only on the pages it lost; the check reads them all.
            var check = Convert.ToString(Scalar(opened, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) throw new UnreadableFileException("integrity check: " + check);
            // Read before anything is written, so a file that turns out to be another program's
            // database is moved aside exactly as it was.
            var loaded = new LoadedRows();
            if (HasSettingsTable(opened)) ReadRows(opened, "SELECT " + RowColumns + " FROM settings", loaded, null);
            if (readOnly)
            {
                opened.Dispose();
                Keep(loaded);
                return true;
            }
            // Write-ahead log with a full sync at every commit: a commit is on the disk when it
            // returns, and a crash in the middle of one leaves the file as it was before it.
            Scalar(opened, "PRAGMA journal_mode = WAL");
            Execute(opened, "PRAGMA synchronous = FULL");
            Execute(opened, "CREATE TABLE IF NOT EXISTS settings (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");

            var upsert = Prepare(opened,
                "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            var delete = Prepare(opened, "DELETE FROM settings WHERE key = $key", "$key");
            var deleteAll = Prepare(opened, "DELETE FROM settings");

            connection = opened;
            upsertCommand = upsert;
            deleteCommand = delete;
            deleteAllCommand = deleteAll;
            Keep(loaded);
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or UnreadableFileException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            opened?.Dispose();
            failure = ex;
            return false;
        }
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = Path,
        Mode = mode,
        // One connection for the whole run; without the pool, closing it really closes the file,
        // which moving a bad file aside and deleting a test folder both need.
        Pooling = false,
        DefaultTimeout = writeTimeoutSeconds,
    }.ToString();

    /// <summary>True for a file of no bytes with no write-ahead log beside it that could still hold its pages.</summary>
    private bool IsEmptyFile()
    {
        var file = new FileInfo(Path);
        if (!file.Exists || file.Length > 0) return false;
        var log = new FileInfo(Path + "-wal");
        return !log.Exists || log.Length == 0;
    }

    private static bool HasSettingsTable(SqliteConnection opened) =>
        Convert.ToInt64(Scalar(opened, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings'"),
            CultureInfo.InvariantCulture) > 0;

    /// <summary>Takes the loaded values as the cache and warns about the rows left out.</summary>
    private void Keep(LoadedRows loaded)
    {
        values.Clear();
        foreach (var pair in loaded.Values) values.Add(pair.Key, pair.Value);
        var fileName = System.IO.Path.GetFileName(Path);
        if (loaded.Unreadable > 0)
        {
            Log.Warning(LogPrefix + loaded.Unreadable.ToString(CultureInfo.InvariantCulture) +
                " stored setting(s) in \"" + fileName + "\" have an unknown type or value and are ignored.");
        }
        foreach (var (key, bytes) in loaded.TooLarge)
        {
            Log.Warning(LogPrefix + "The stored setting \"" + LogText.Escape(key) + "\" in \"" + fileName + "\" holds " +
                bytes.ToString(CultureInfo.InvariantCulture) + " bytes, more than the " + MaxValueBytes.ToString(CultureInfo.InvariantCulture) +
                " a stored value may hold; it is ignored until the game sets it again.");
        }
    }

    // The value column is left unread (NULL) when it is too large to load: its length comes from
    // the row's header, so an absurd value costs nothing. The key's bytes bound a salvage's scans.
    private const string RowColumns =
        "key, kind, CASE WHEN octet_length(value) > $max THEN NULL ELSE value END, octet_length(value), CAST(key AS BLOB)";

    /// <summary>
    /// Reads rows of <see cref="RowColumns"/> into <paramref name="into"/>; the key bytes of the last
    /// row read go to <paramref name="lastKey"/> as they come, so a read that fails halfway still
    /// says how far it got.
    /// </summary>
    private static void ReadRows(SqliteConnection opened, string sql, LoadedRows into, Action<byte[]>? lastKey, params (string Name, object Value)[] parameters)
    {
        using var command = opened.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add(new SqliteParameter("$max", MaxValueBytes));
        foreach (var (name, value) in parameters) command.Parameters.Add(new SqliteParameter(name, value));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(4) is byte[] keyBytes) lastKey?.Invoke(keyBytes);
            var key = reader.GetValue(0) as string;
            var bytes = reader.GetValue(3) is long n ? n : 0;
            if (key is not null && bytes > MaxValueBytes)
            {
                into.TooLarge.Add((key, bytes));
            }
            else if (key is not null && reader.GetValue(1) is long kind && TryDecode(kind, reader.GetValue(2), out var entry))
            {
                entry.Persisted = true;
                into.Values[key] = entry;
            }
            else
            {
                into.Unreadable++;
            }
        }
    }

    /// <summary>The rows of a file as read: the values, and counts of what was left out.</summary>
    private sealed class LoadedRows
    {
        public Dictionary<string, Entry> Values { get; } = new(StringComparer.Ordinal);

        public List<(string Key, long Bytes)> TooLarge { get; } = new();

        public int Unreadable { get; set; }
    }

    private static bool TryDecode(long kind, object stored, out Entry entry)
    {
        entry = default;
        switch ((ValueKind)kind)
        {
            case ValueKind.Int when stored is long l && l is >= int.MinValue and <= int.MaxValue:
                entry = Entry.OfInt((int)l);
                return true;
            case ValueKind.Float when stored is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                entry = Entry.OfFloat(f);
                return true;
            case ValueKind.String when stored is string text:
                entry = Entry.OfString(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Renames the file (and its write-ahead log or journal, which belong to it) to a stamped name
    /// beside it. The shared-memory index is only a cache of the log and is dropped.
    /// </summary>
    private bool TryMoveAside(out string movedTo, out string failure)
    {
        movedTo = string.Empty;
        failure = string.Empty;
        try
        {
            var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var target = Path + CorruptSuffix + stamp;
            for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            {
                target = Path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            File.Move(Path, target);
            foreach (var companion in new[] { "-wal", "-journal" })
            {
                if (File.Exists(Path + companion)) File.Move(Path + companion, target + companion);
            }
            if (File.Exists(Path + "-shm")) File.Delete(Path + "-shm");
            movedTo = System.IO.Path.GetFileName(target);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = Reason(ex);
            return false;
        }
    }

    private void CloseConnection()
    {
        upsertCommand?.Dispose();
        deleteCommand?.Dispose();
        deleteAllCommand?.Dispose();
        upsertCommand = deleteCommand = deleteAllCommand = null;
        try
        {
            connection?.Dispose();
        }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + "Closing the stored settings file failed (" + Reason(ex) + ").");
        }
        connection = null;
    }

    private static object? Scalar(SqliteConnection opened, string sql)
    {
        using var command = opened.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection opened, string sql)
    {
        using var command = opened.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection opened, string sql, params string[] parameterNames)
    {
        var command = opened.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        command.Prepare();
        return command;
    }

    /// <summary>The file opened but its contents are not a sound settings database.</summary>
    private sealed class UnreadableFileException(string message) : Exception(message);
}
