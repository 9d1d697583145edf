using Lumora.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Storage;

// Several keys written in one transaction, so a change that moves value reaches the disk whole.
public sealed partial class SqliteStoredSettings
{
    // The change running on the thread that holds the gate; null between changes.
    private Change? change;

    public void Transact(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (gate)
        {
            if (change is not null)
            {
                changes();
                return;
            }
            change = new Change();
            try
            {
                Begin();
                try
                {
                    changes();
                }
                catch
                {
                    Undo();
                    throw;
                }
                Commit();
            }
            finally
            {
                change = null;
            }
        }
    }

    /// <summary>Keeps the value a key had before the running change first touched it, for an undo.</summary>
    private void Remember(string key)
    {
        if (change is null || change.AllBefore is not null || change.Before.ContainsKey(key)) return;
        change.Before[key] = values.TryGetValue(key, out var entry) ? entry : null;
    }

    private void RememberAll()
    {
        if (change is null || change.AllBefore is not null) return;
        change.AllBefore = new Dictionary<string, Entry>(values, StringComparer.Ordinal);
    }

    private void Begin()
    {
        // Immediate: the write lock is taken now, so another program holding the file fails the
        // change here rather than at its commit.
        change!.Begun = Run("BEGIN IMMEDIATE", "begin a change of several stored settings");
        change.Failed = !change.Begun;
        if (!change.Failed && behind) WriteUnwritten();
    }

    /// <summary>
    /// Writes, first in the running change, all the disk refused before: the deletes, then every
    /// value it lacks, so the change leaves the disk holding the memory's whole state or none of it.
    /// </summary>
    private void WriteUnwritten()
    {
        change!.CatchesUp = true;
        if (unwrittenDeleteAll) Write(deleteAllCommand, null, null, "delete all stored settings");
        foreach (var key in unwrittenDeletes) Write(deleteCommand, key, null, "delete the stored setting \"" + key + "\"");
        foreach (var (key, entry) in values)
        {
            if (!entry.Persisted) Write(upsertCommand, key, entry, "write the stored setting \"" + key + "\"");
        }
    }

    private void MarkDeleteUnwritten(string key)
    {
        if (!unwrittenDeleteAll) unwrittenDeletes.Add(key);
        behind = true;
    }

    private void MarkDeleteAllUnwritten()
    {
        unwrittenDeleteAll = true;
        unwrittenDeletes.Clear();
        behind = true;
    }

    /// <summary>The change that held all the disk lacked is on it: memory and disk agree again.</summary>
    private void CaughtUp()
    {
        var count = unwrittenDeletes.Count + (unwrittenDeleteAll ? 1 : 0);
        foreach (var key in values.Keys.ToList())
        {
            var entry = values[key];
            if (entry.Persisted) continue;
            entry.Persisted = true;
            values[key] = entry;
            count++;
        }
        unwrittenDeletes.Clear();
        unwrittenDeleteAll = false;
        behind = false;
        Log.Info(LogPrefix + "The disk takes writes again: " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
            " change(s) it had refused are stored now.");
    }

    private void Commit()
    {
        if (!change!.Failed && Run("COMMIT", "write a change of several stored settings"))
        {
            writeFailureLogged = false;
            if (change.CatchesUp) CaughtUp();
            return;
        }
        // Some of it failed: none of it may reach the disk, and all of it is remembered for the next write.
        RollBack();
        if (change.AllBefore is not null)
        {
            MarkDeleteAllUnwritten();
            foreach (var key in values.Keys.ToList()) MarkUnwritten(key);
        }
        foreach (var key in change.Before.Keys)
        {
            if (values.ContainsKey(key)) MarkUnwritten(key);
            else MarkDeleteUnwritten(key);
        }
        behind = true;
    }

    private void MarkUnwritten(string key)
    {
        if (!values.TryGetValue(key, out var entry)) return;
        entry.Persisted = false;
        values[key] = entry;
    }

    private void Undo()
    {
        if (change!.AllBefore is { } all)
        {
            values.Clear();
            foreach (var pair in all) values.Add(pair.Key, pair.Value);
        }
        foreach (var (key, before) in change.Before)
        {
            if (before is { } entry) values[key] = entry;
            else values.Remove(key);
        }
        RollBack();
    }

    // A failed statement may have ended the transaction already (SQLite rolls back on a full disk).
    private void RollBack()
    {
        if (!change!.Begun || connection is null || SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0) return;
        Run("ROLLBACK", "undo a change of several stored settings");
    }

    /// <summary>Runs one statement of a change; false when it failed (logged).</summary>
    private bool Run(string sql, string what)
    {
        if (connection is null)
        {
            ReportWriteFailure(what, disposed ? "the settings are closed" : "no settings file is open");
            return false;
        }
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            ReportWriteFailure(what, Reason(ex));
            return false;
        }
    }

    /// <summary>One running change: what its keys held before, and how its disk part fares.</summary>
    private sealed class Change
    {
        public Dictionary<string, Entry?> Before { get; } = new(StringComparer.Ordinal);

        /// <summary>Every value before a delete-all within the change.</summary>
        public Dictionary<string, Entry>? AllBefore { get; set; }

        public bool Begun { get; set; }

        /// <summary>The change begins with all the disk refused before it.</summary>
        public bool CatchesUp { get; set; }

        /// <summary>A statement failed: nothing more goes to the disk, and the commit becomes a rollback.</summary>
        public bool Failed { get; set; }
    }
}
