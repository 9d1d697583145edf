using System.Globalization;
using Lumora.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Storage;

// Reading back what a damaged file still holds, before it is moved aside.
public sealed partial class SqliteStoredSettings
{
    // Each probe is two short reads; a page of garbage costs a few of them, and a file that is
    // garbage through and through stops the search here.
    private const int MaxSalvageProbes = 64;

    /// <summary>
    /// Reads the rows of the damaged file in key order, from each end and then from keys probed
    /// between what was read, until the damaged part is hemmed in; then, where that met damage,
    /// straight from the file's pages whatever SQLite could no longer reach (a damaged header or
    /// table root leads to no row at all). A damaged page loses its own rows; the rows of every
    /// other page are kept. Never throws.
    /// </summary>
    private SalvageResult Salvage()
    {
        var result = new SalvageResult();
        if (!File.Exists(Path) || IsEmptyFile()) return result;
        ReadThroughSqlite(result);
        if (result.ReachedTable && !result.Damaged) return result;
        var before = result.Rows.Values.Count;
        ReadRowsFromPages(result.Rows);
        if (result.Rows.Values.Count > before)
        {
            result.ReachedTable = true;
            result.Damaged = true;
        }
        return result;
    }

    private void ReadThroughSqlite(SalvageResult result)
    {
        try
        {
            using var opened = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            opened.Open();
            // Else SQLite refuses a file shorter than its header says at the first read; the
            // connection is read-only, so this lets nothing be written.
            Execute(opened, "PRAGMA writable_schema = ON");
            if (!HasSettingsTable(opened)) return;
            result.ReachedTable = true;
            var (afterFirst, whole) = Scan(opened, result.Rows, null, true, null, ascending: true);
            if (whole) return;
            result.Damaged = true;
            var (beforeLast, reachedFirst) = Scan(opened, result.Rows, afterFirst, false, null, ascending: false);
            if (reachedFirst) return;
            // Open ranges of keys not read yet, the widest first; a null bound is the end of the keys.
            var gaps = new Queue<(byte[]? Low, byte[]? High)>();
            gaps.Enqueue((afterFirst, beforeLast));
            for (var probes = 0; gaps.Count > 0 && probes < MaxSalvageProbes; probes++)
            {
                var (low, high) = gaps.Dequeue();
                if (Between(low, high) is not { } middle) continue;
                var (upTo, reachedHigh) = Scan(opened, result.Rows, middle, true, high, ascending: true);
                if (!reachedHigh) gaps.Enqueue((upTo ?? middle, high));
                var (downTo, reachedLow) = Scan(opened, result.Rows, low, false, middle, ascending: false);
                if (!reachedLow) gaps.Enqueue((low, downTo ?? middle));
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Whatever was read before the file gave out is kept.
            result.Damaged = true;
        }
    }

    /// <summary>
    /// Reads the rows with keys from <paramref name="low"/> up to (not including) <paramref name="high"/>
    /// in one direction until the end or the first damaged page; answers the key bytes of the last
    /// row read and whether the end of the range was reached.
    /// </summary>
    private static (byte[]? Last, bool Reached) Scan(SqliteConnection opened, LoadedRows rows, byte[]? low, bool lowIncluded, byte[]? high, bool ascending)
    {
        // The bounds are written into the text only when present: "$low IS NULL OR ..." would make
        // SQLite read from the first key, through the very page this works around.
        var where = new List<string>(2);
        var parameters = new List<(string, object)>(2);
        if (low is not null)
        {
            where.Add("key " + (lowIncluded ? ">=" : ">") + " CAST($low AS TEXT)");
            parameters.Add(("$low", low));
        }
        if (high is not null)
        {
            where.Add("key < CAST($high AS TEXT)");
            parameters.Add(("$high", high));
        }
        var sql = "SELECT " + RowColumns + " FROM settings" + (where.Count > 0 ? " WHERE " + string.Join(" AND ", where) : string.Empty) +
            " ORDER BY key" + (ascending ? string.Empty : " DESC");
        byte[]? last = null;
        try
        {
            ReadRows(opened, sql, rows, key => last = key, parameters.ToArray());
            return (last, true);
        }
        catch (SqliteException)
        {
            return (last, false);
        }
    }

    /// <summary>
    /// A key strictly between two keys in SQLite's byte order (null: none could be made); a null
    /// low is the start of the keys, a null high their end.
    /// </summary>
    internal static byte[]? Between(byte[]? low, byte[]? high)
    {
        low ??= [];
        // Keys are UTF-8, where no byte is 0xFF: a run of them stands above every key.
        var length = Math.Max(low.Length, high?.Length ?? 0) + 1;
        var top = high ?? Enumerable.Repeat((byte)0xFF, length).ToArray();
        // The two keys as fractions in base 256, added and halved digit by digit.
        var sum = new int[length];
        var carry = 0;
        for (var i = length - 1; i >= 0; i--)
        {
            var digit = (i < low.Length ? low[i] : 0) + (i < top.Length ? top[i] : 0) + carry;
            sum[i] = digit & 0xFF;
            carry = digit >> 8;
        }
        var middle = new byte[length];
        var remainder = carry;
        for (var i = 0; i < length; i++)
        {
            var value = remainder * 256 + sum[i];
            middle[i] = (byte)(value / 2);
            remainder = value % 2;
        }
        var end = length;
        while (end > 0 && middle[end - 1] == 0) end--;
        var probe = middle[..end];
        var above = probe.AsSpan().SequenceCompareTo(low) > 0;
        var below = high is null || probe.AsSpan().SequenceCompareTo(high) < 0;
        return above && below ? probe : null;
    }

    /// <summary>
    /// Writes what was read back into the fresh file in one transaction, caches it, and answers the
    /// sentence that reports it ("" when the file held no settings table to read from).
    /// </summary>
    private string KeepSalvaged(SalvageResult salvage)
    {
        if (!salvage.ReachedTable) return string.Empty;
        var rows = salvage.Rows;
        var persisted = rows.Values.Count == 0 || PersistSalvaged(rows.Values);
        behind |= !persisted;
        foreach (var (key, entry) in rows.Values)
        {
            var kept = entry;
            kept.Persisted = persisted;
            values[key] = kept;
        }
        var leftOut = rows.Unreadable + rows.TooLarge.Count;
        var text = " " + rows.Values.Count.ToString(CultureInfo.InvariantCulture) + " stored setting(s) were read back from it";
        if (salvage.Damaged) text += "; those on its damaged part are lost";
        else if (leftOut == 0) text += "; none was lost";
        if (leftOut > 0) text += "; " + leftOut.ToString(CultureInfo.InvariantCulture) + " with an unknown type, value or size were left out";
        return text + ".";
    }

    private bool PersistSalvaged(Dictionary<string, Entry> salvaged)
    {
        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection!.BeginTransaction();
            upsertCommand!.Transaction = transaction;
            foreach (var (key, entry) in salvaged)
            {
                Bind(upsertCommand, key, entry);
                upsertCommand.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            Log.Error(LogPrefix + "Could not write the stored settings read back from the damaged file (" + Reason(ex) +
                "); they are kept in memory for this run only.");
            return false;
        }
        finally
        {
            transaction?.Dispose();
            if (upsertCommand is not null) upsertCommand.Transaction = null;
        }
    }

    /// <summary>What a salvage read, and whether it met damage (rows were lost that cannot be counted).</summary>
    private sealed class SalvageResult
    {
        public LoadedRows Rows { get; } = new();

        public bool ReachedTable { get; set; }

        public bool Damaged { get; set; }
    }
}
