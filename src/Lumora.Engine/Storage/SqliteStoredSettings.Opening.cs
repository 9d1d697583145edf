using System.Globalization;
using Lumora.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Storage;

// Opening the file, loading it into memory, and moving an unreadable file aside.
public sealed partial class SqliteStoredSettings
{
    private const string CorruptSuffix = ".corrupt-";
    private const string ForeignSuffix = ".foreign-";
    private static readonly string[] Companions = ["-wal", "-journal", "-shm"];

    // The file could be read but not opened for writing (a full disk at the start): it is used as
    // it is, and opened for writing again once the disk has room.
    private bool reopenForWriting;

    // No settings were stored when the run began: a file of no bytes found at the reopen is what
    // the failed start left.
    private bool startedEmpty;

    // SQLite's primary result codes that say the file itself is bad, as opposed to the disk, the
    // permissions or a lock, where moving the file aside would only lose the player's data.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private void OpenOrRecover()
    {
        MoveLinkedCompanionsAside();
        var nothingStored = !Exists(Path) || IsEmptyFile();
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
        if (failure is ForeignFileException foreign)
        {
            ReplaceForeign(foreign);
            return;
        }
        if (!IsUnreadableFile(failure))
        {
            // A full disk refuses even what opening a file for writing needs; its values can
            // still be read, and the file is left exactly as it is.
            if (File.Exists(Path) && TryOpen(out _, SqliteOpenMode.ReadOnly))
            {
                reopenForWriting = true;
                Log.Warning(LogPrefix + "The stored settings file \"" + Path + "\" could not be opened for writing (" + Reason(failure) + "); its " +
                    values.Count.ToString(CultureInfo.InvariantCulture) + " setting(s) are used and the file is left as it is; changes are " +
                    "kept in memory until it can be written again.");
                return;
            }
            if (nothingStored)
            {
                // A first start on a full disk: nothing stored yet that the run's values could
                // overwrite, so the file is created, with them all, once the disk has room.
                reopenForWriting = true;
                startedEmpty = true;
                Log.Error(LogPrefix + "Could not create the stored settings file \"" + Path + "\" (" + Reason(failure) +
                    "); settings are kept in memory until it can be created.");
                return;
            }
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
    /// <param name="mode">Read-only to read the file without writing a byte to its folder (a full disk).</param>
    /// <param name="keepMemory">Opens the file for writing without loading it again: the memory holds the run's values.</param>
    private bool TryOpen(out Exception failure, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate, bool keepMemory = false)
    {
        failure = null!;
        SqliteConnection? opened = null;
        try
        {
            ThrowIfForeign();
            // SQLite takes a file without a byte as a new database; but this store writes its
            // header at once, so an empty file is one that lost its contents.
            if (IsEmptyFile()) throw new UnreadableFileException("the file is empty");
            // Marked read-only by the player or a tool: respected even where the system would let
            // the write through, and noticed now rather than at the first write.
            var readOnly = mode == SqliteOpenMode.ReadOnly || (File.Exists(Path) && new FileInfo(Path).IsReadOnly);
            opened = OpenConnection(readOnly);
            readOnly |= SQLitePCL.raw.sqlite3_db_readonly(opened.Handle, "main") == 1;
            // A truncated file opens fine and fails only on the pages it lost; the check reads them all.
            var check = Convert.ToString(Scalar(opened, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) throw new UnreadableFileException("integrity check: " + check);
            // Read before anything is written, so a file that turns out to be another program's
            // database is moved aside exactly as it was.
            var loaded = new LoadedRows();
            if (HasSettingsTable(opened)) ReadRows(opened, "SELECT " + RowColumns + " FROM settings", loaded, null);
            else if (ForeignTables(opened) is { } tables) throw new ForeignFileException("another program's database (its tables: " + tables + ")");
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
            if (!keepMemory) Keep(loaded);
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or UnreadableFileException or ForeignFileException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            opened?.Dispose();
            failure = ex;
            return false;
        }
    }

    /// <summary>
    /// Opens the file. Read-only, it is read as the system lets it; where that needs a write of its
    /// own (the write-ahead log's index on a full disk), it is read as a file nothing changes.
    /// </summary>
    private SqliteConnection OpenConnection(bool readOnly)
    {
        var opened = new SqliteConnection(ConnectionString(readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate));
        try
        {
            opened.Open();
            if (readOnly) Scalar(opened, "SELECT count(*) FROM sqlite_master");
            return opened;
        }
        catch (SqliteException) when (readOnly && !HasLogContents())
        {
            // Without a write-ahead log holding changes, the file alone is the whole database.
            opened.Dispose();
            opened = new SqliteConnection(ImmutableConnectionString());
            opened.Open();
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>Removes a file of no bytes (and its empty companions) at the file's place; false when something else stands there or it stays.</summary>
    private bool RemoveEmptyFile()
    {
        if (!Exists(Path)) return true;
        if (new FileInfo(Path).LinkTarget is not null || !IsEmptyFile()) return false;
        try
        {
            foreach (var companion in Companions)
            {
                var file = new FileInfo(Path + companion);
                // The index is only a cache of the log, whatever it holds.
                if (file.Exists && file.LinkTarget is null && (file.Length == 0 || companion == "-shm")) file.Delete();
            }
            File.Delete(Path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool HasLogContents()
    {
        var log = new FileInfo(Path + "-wal");
        return log.Exists && log.Length > 0;
    }

    // A file name in SQLite's own form for naming a file with options: these three would be read as its syntax.
    private string ImmutableConnectionString() => new SqliteConnectionStringBuilder
    {
        DataSource = "file:" + Path.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal)
            .Replace("#", "%23", StringComparison.Ordinal) + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

    /// <summary>
    /// Opens the file for writing again once a full disk has room, keeping the run's values (what
    /// the disk lacks is marked so and follows with the next change). False while it still cannot.
    /// </summary>
    private bool TryReopenForWriting()
    {
        if (!reopenForWriting || disposed || connection is not null) return connection is not null;
        if (startedEmpty && !RemoveEmptyFile()) return false;
        if (!TryOpen(out _, keepMemory: true)) return false;
        reopenForWriting = false;
        Log.Info(LogPrefix + "The stored settings file \"" + Path + "\" can be written again.");
        return true;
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

    /// <summary>
    /// The tables of a file that holds no settings table but tables of its own, listed for the log;
    /// null for a file of ours (every file this store wrote holds the settings table, or nothing
    /// when its first start could not create it).
    /// </summary>
    private static string? ForeignTables(SqliteConnection opened)
    {
        using var command = opened.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name LIMIT 6";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add("\"" + LogText.Escape(reader.GetString(0)) + "\"");
        if (names.Count == 0) return null;
        if (names.Count > 5) names[5] = "...";
        return string.Join(", ", names);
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
    private bool TryMoveAside(out string movedTo, out string failure, string suffix = CorruptSuffix)
    {
        movedTo = string.Empty;
        failure = string.Empty;
        try
        {
            var target = FreeNameBeside(Path, suffix);
            // The thing itself moves: a link is renamed, never what it points to, and a folder goes whole.
            if (Directory.Exists(Path) && new FileInfo(Path).LinkTarget is null) Directory.Move(Path, target);
            else File.Move(Path, target);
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

    /// <summary>A name beside <paramref name="path"/>, stamped with the time, that nothing holds yet.</summary>
    private string FreeNameBeside(string path, string suffix)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + suffix + stamp;
        for (var n = 2; Exists(target) || Exists(target + "-wal"); n++)
        {
            target = path + suffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return target;
    }

    // Whatever stands there, a dangling link included.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// What stands at the file's place but is not a settings file this store may write: a link
    /// (SQLite would write through it to wherever it points), a folder, a pipe or a device.
    /// </summary>
    private void ThrowIfForeign()
    {
        var info = new FileInfo(Path);
        if (info.LinkTarget is { } target) throw new ForeignFileException("a link to \"" + target + "\"; nothing is written through it");
        if (Directory.Exists(Path)) throw new ForeignFileException("a folder, not a file");
        if (info.Exists && (info.Attributes & FileAttributes.Device) != 0) throw new ForeignFileException("not an ordinary file");
    }

    /// <summary>Moves another program's file (or a link, or a folder) aside untouched and starts a fresh settings file.</summary>
    private void ReplaceForeign(ForeignFileException foreign)
    {
        if (!TryMoveAside(out var movedTo, out var moveFailure, ForeignSuffix))
        {
            Log.Error(LogPrefix + "\"" + Path + "\" is " + foreign.Message + ", not the stored settings, and could not be moved aside (" +
                moveFailure + "); settings are kept in memory for this run only.");
            return;
        }
        var moved = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, movedTo);
        if (!TryOpen(out var freshFailure))
        {
            Log.Error(LogPrefix + "\"" + Path + "\" is " + foreign.Message + ", not the stored settings; it was moved aside, untouched, as \"" +
                moved + "\", but a fresh one could not be opened (" + Reason(freshFailure) + "); settings are kept in memory for this run only.");
            return;
        }
        writeFailureLogged = false;
        Log.Warning(LogPrefix + "\"" + Path + "\" is " + foreign.Message + ", not the stored settings; it was moved aside, untouched, as \"" +
            moved + "\" and a fresh settings file is used.");
    }

    /// <summary>
    /// A write-ahead log, journal or index of the file that is a link would lead SQLite's writes
    /// out of the data folder: the link is moved aside (what it points to is left alone).
    /// </summary>
    private void MoveLinkedCompanionsAside()
    {
        foreach (var companion in Companions)
        {
            var path = Path + companion;
            if (new FileInfo(path).LinkTarget is not { } target) continue;
            try
            {
                var moved = FreeNameBeside(path, ForeignSuffix);
                File.Move(path, moved);
                Log.Warning(LogPrefix + "\"" + path + "\" is a link to \"" + target + "\"; nothing is written through it: it was moved aside as \"" + moved + "\".");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Opening then fails or goes on without it; the settings say so themselves.
                Log.Error(LogPrefix + "\"" + path + "\" is a link to \"" + target + "\" and could not be moved aside (" + Reason(ex) + ").");
            }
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

    /// <summary>What stands at the file's place is not ours to write (its message says what it is, for "... is ...").</summary>
    private sealed class ForeignFileException(string message) : Exception(message);
}
