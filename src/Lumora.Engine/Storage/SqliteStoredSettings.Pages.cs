using System.Buffers.Binary;
using System.Text;

namespace Lumora.Engine.Storage;

// Reading rows straight off the file's pages, for when the file's header or the table's root is
// damaged and SQLite itself can reach no row at all.
public sealed partial class SqliteStoredSettings
{
    private const int DefaultPageSize = 4096;
    private const int FileHeaderSize = 100;
    private const byte IndexInteriorPage = 0x02;
    private const byte IndexLeafPage = 0x0A;
    private const int WalHeaderSize = 32;
    private const int WalFrameHeaderSize = 24;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads the settings rows from every page of the file (with the committed pages of its
    /// write-ahead log over them) that holds the table's rows: a page whose header is sound is read
    /// through its cells; a page whose header is damaged is searched for whole rows. Pages the
    /// file's header lists as free are passed over. Rows already in <paramref name="into"/> stay.
    /// </summary>
    private void ReadRowsFromPages(LoadedRows into)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var pageSize = PageSizeOf(file);
        var pages = new Dictionary<int, ReadOnlyMemory<byte>>();
        for (var number = 1; (long)number * pageSize <= file.Length; number++)
            pages[number] = file.AsMemory((number - 1) * pageSize, pageSize);
        ApplyCommittedLog(pages, pageSize);
        var free = FreePages(file, pageSize, pages);
        var found = new LoadedRows();
        foreach (var (number, page) in pages.OrderBy(p => p.Key))
        {
            if (free.Contains(number)) continue;
            ReadPage(page.Span, number == 1 ? FileHeaderSize : 0, pageSize, found);
        }
        foreach (var (key, entry) in found.Values) into.Values.TryAdd(key, entry);
        into.Unreadable += found.Unreadable;
    }

    /// <summary>The page size the header gives when it reads as one, else SQLite's default.</summary>
    private static int PageSizeOf(byte[] file)
    {
        if (file.Length < FileHeaderSize) return DefaultPageSize;
        int size = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
        if (size == 1) size = 65536;
        return size is >= 512 and <= 65536 && (size & (size - 1)) == 0 ? size : DefaultPageSize;
    }

    /// <summary>Lays the pages of every committed transaction in the write-ahead log over the file's.</summary>
    private void ApplyCommittedLog(Dictionary<int, ReadOnlyMemory<byte>> pages, int pageSize)
    {
        byte[] log;
        try
        {
            if (!File.Exists(Path + "-wal")) return;
            log = File.ReadAllBytes(Path + "-wal");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (log.Length < WalHeaderSize || BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8)) != pageSize) return;
        var salt = log.AsMemory(16, 8);
        var pending = new List<(int Number, ReadOnlyMemory<byte> Page)>();
        for (var at = WalHeaderSize; at + WalFrameHeaderSize + pageSize <= log.Length; at += WalFrameHeaderSize + pageSize)
        {
            var frame = log.AsSpan(at, WalFrameHeaderSize);
            // A frame of an earlier generation of the log carries other salts: the log ends there.
            if (!frame.Slice(8, 8).SequenceEqual(salt.Span)) break;
            var number = (int)BinaryPrimitives.ReadUInt32BigEndian(frame);
            if (number <= 0) break;
            pending.Add((number, log.AsMemory(at + WalFrameHeaderSize, pageSize)));
            // Only a frame that ends a transaction makes the ones before it count.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) == 0) continue;
            foreach (var (n, page) in pending) pages[n] = page;
            pending.Clear();
        }
    }

    /// <summary>The free pages the header's free list leads to, as far as it can be followed.</summary>
    private static HashSet<int> FreePages(byte[] file, int pageSize, Dictionary<int, ReadOnlyMemory<byte>> pages)
    {
        var free = new HashSet<int>();
        if (file.Length < FileHeaderSize || !file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return free;
        var trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(32));
        while (trunk > 0 && free.Add(trunk) && pages.TryGetValue(trunk, out var page))
        {
            var span = page.Span;
            var leaves = BinaryPrimitives.ReadUInt32BigEndian(span[4..]);
            for (var i = 0; i < leaves && 8 + 4 * i + 4 <= pageSize; i++) free.Add((int)BinaryPrimitives.ReadUInt32BigEndian(span[(8 + 4 * i)..]));
            trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(span);
        }
        return free;
    }

    private static void ReadPage(ReadOnlySpan<byte> page, int headerAt, int pageSize, LoadedRows into)
    {
        var kind = page[headerAt];
        if (kind is IndexLeafPage or IndexInteriorPage && ReadCells(page, headerAt, kind == IndexInteriorPage, pageSize, into)) return;
        // Any other b-tree page is not the table's; a free page or one with a damaged header may still hold its rows.
        if (kind is 0x05 or 0x0D) return;
        for (var at = headerAt; at < page.Length; at++) TryReadRow(page, at, pageSize, into, out _);
    }

    /// <summary>Reads an index page through its cell pointers; false when its header does not hold together.</summary>
    private static bool ReadCells(ReadOnlySpan<byte> page, int headerAt, bool interior, int pageSize, LoadedRows into)
    {
        var headerSize = interior ? 12 : 8;
        if (headerAt + headerSize > page.Length) return false;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(page[(headerAt + 3)..]);
        var pointers = headerAt + headerSize;
        if (pointers + 2 * cells > page.Length) return false;
        var read = new LoadedRows();
        for (var i = 0; i < cells; i++)
        {
            int cell = BinaryPrimitives.ReadUInt16BigEndian(page[(pointers + 2 * i)..]);
            // An interior cell starts with the page of the keys below it.
            if (interior) cell += 4;
            if (cell < pointers + 2 * cells || cell >= page.Length || !TryReadRow(page, cell, pageSize, read, out var overflows) && !overflows) return false;
        }
        foreach (var (key, entry) in read.Values) into.Values.TryAdd(key, entry);
        return true;
    }

    /// <summary>
    /// Reads one row (key text, kind, value) whose cell starts at <paramref name="at"/>: true with
    /// the row added when it is whole and of the table's shape. <paramref name="overflows"/> says
    /// the row is too long for its page (its value is on pages not followed) and is left out.
    /// </summary>
    private static bool TryReadRow(ReadOnlySpan<byte> page, int at, int pageSize, LoadedRows into, out bool overflows)
    {
        overflows = false;
        if (!TryVarint(page, ref at, out var payload) || payload <= 0) return false;
        if (payload > MaxLocalPayload(pageSize))
        {
            overflows = true;
            return false;
        }
        if (at + payload > page.Length) return false;
        var record = page.Slice(at, (int)payload);
        var cursor = 0;
        if (!TryVarint(record, ref cursor, out var headerSize) || headerSize < 4 || headerSize > record.Length) return false;
        Span<long> types = stackalloc long[3];
        for (var column = 0; column < 3; column++)
            if (cursor >= headerSize || !TryVarint(record, ref cursor, out types[column])) return false;
        if (cursor != headerSize) return false;
        var keyType = types[0];
        var kindType = types[1];
        if (keyType < 15 || keyType % 2 == 0 || kindType is not (1 or 9)) return false;
        var keyLength = (int)((keyType - 13) / 2);
        var valueLength = SerialLength(types[2]);
        if (valueLength < 0 || headerSize + keyLength + (kindType == 1 ? 1 : 0) + valueLength != record.Length) return false;
        var body = record[(int)headerSize..];
        string key;
        try
        {
            key = StrictUtf8.GetString(body[..keyLength]);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        body = body[keyLength..];
        long kind = kindType == 9 ? 1 : body[0];
        if (kindType == 1) body = body[1..];
        if (kind is < 1 or > 3) return false;
        object? value = types[2] >= 13 && types[2] % 2 == 1 ? DecodeText(body) : types[2] is >= 1 and <= 6 or 8 or 9 ? ReadInteger(body, types[2]) : null;
        if (value is null || !TryDecode(kind, value, out var entry)) return false;
        entry.Persisted = true;
        into.Values.TryAdd(key, entry);
        return true;
    }

    private static string? DecodeText(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static long ReadInteger(ReadOnlySpan<byte> bytes, long type)
    {
        if (type == 8) return 0;
        if (type == 9) return 1;
        long value = (sbyte)bytes[0];
        for (var i = 1; i < bytes.Length; i++) value = (value << 8) | bytes[i];
        return value;
    }

    /// <summary>The bytes a column of this serial type takes; -1 for one no settings row holds.</summary>
    private static int SerialLength(long type) => type switch
    {
        0 or 8 or 9 => 0,
        1 or 2 or 3 or 4 => (int)type,
        5 => 6,
        6 => 8,
        >= 12 when type <= 2 * (long)MaxValueBytes + 13 => (int)((type - 12) / 2),
        _ => -1,
    };

    // The longest payload an index page keeps whole on itself (SQLite's file format).
    private static long MaxLocalPayload(int pageSize) => (pageSize - 12) * 64 / 255 - 23;

    private static bool TryVarint(ReadOnlySpan<byte> bytes, ref int at, out long value)
    {
        value = 0;
        for (var i = 0; i < 9; i++)
        {
            if (at >= bytes.Length) return false;
            var b = bytes[at++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
