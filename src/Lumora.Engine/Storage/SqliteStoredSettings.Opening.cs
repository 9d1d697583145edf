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
        if (TryOpen(out var failure)) return;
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
        Log.Warning(LogPrefix + "The stored settings file \"" + fileName + "\" could not be read (" + Reason(failure) +
            "); it was moved aside as \"" + movedTo + "\" and a fresh one is used.");
    }

    private static bool IsUnreadableFile(Exception failure) => failure switch
    {
        UnreadableFileException => true,
        SqliteException s => s.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADatabase,
        _ => false,
    };

    /// <summary>Opens the file, checks it, loads every value; on failure nothing is kept open.</summary>
    private bool TryOpen(out Exception failure)
    {
        failure = null!;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the whole run; without the pool, closing it really closes the file,
            // which moving a bad file aside and deleting a test folder both need.
            Pooling = false,
            DefaultTimeout = writeTimeoutSeconds,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            // A truncated file opens fine and fails only on the pages it lost; the check reads them all.
            var check = Convert.ToString(Scalar(opened, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) throw new UnreadableFileException("integrity check: " + check);
            // Read before anything is written, so a file that turns out to be another program's
            // database is moved aside exactly as it was.
            var hasTable = Convert.ToInt64(Scalar(opened, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings'"),
                CultureInfo.InvariantCulture) > 0;
            var unreadableRows = 0;
            var loaded = hasTable ? Load(opened, out unreadableRows) : new Dictionary<string, Entry>(StringComparer.Ordinal);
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
            values.Clear();
            foreach (var pair in loaded) values.Add(pair.Key, pair.Value);
            if (unreadableRows > 0)
            {
                Log.Warning(LogPrefix + unreadableRows.ToString(CultureInfo.InvariantCulture) +
                    " stored setting(s) in \"" + System.IO.Path.GetFileName(Path) + "\" have an unknown type or value and are ignored.");
            }
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or UnreadableFileException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            opened.Dispose();
            failure = ex;
            return false;
        }
    }

    private static Dictionary<string, Entry> Load(SqliteConnection opened, out int unreadableRows)
    {
        unreadableRows = 0;
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var command = opened.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string key && reader.GetValue(1) is long kind && TryDecode(kind, reader.GetValue(2), out var entry))
            {
                entry.Persisted = true;
                loaded[key] = entry;
            }
            else
            {
                unreadableRows++;
            }
        }
        return loaded;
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
