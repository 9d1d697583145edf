using System.Buffers.Binary;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Checks a TrueType (or CFF-flavoured OpenType) file before the native loader sees it. That
/// loader trusts every offset in the file, so a damaged or foreign file takes the process down
/// instead of failing. What it reads to draw text is checked here: the table directory, the
/// tables it needs (cmap, head, hhea, hmtx, maxp and glyf with loca, or CFF) lying within the
/// file, the character map it picks, the glyph locations and the metrics' sizes.
/// </summary>
internal static class FontFileCheck
{
    private const int DirectoryHeaderSize = 12;
    private const int TableRecordSize = 16;
    private const uint HeadMagic = 0x5F0F3CF5;

    /// <summary>True when the file can be handed to the native loader; else false with what is wrong.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> file, out string problem)
    {
        problem = Check(file) ?? string.Empty;
        return problem.Length == 0;
    }

    private static string? Check(ReadOnlySpan<byte> file)
    {
        if (file.Length < DirectoryHeaderSize) return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        // TrueType outlines ("\0\x01\0\0" or "true") or CFF outlines ("OTTO"); a collection is not read by the loader.
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "it does not start like a TrueType or OpenType font";
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tableCount == 0) return "its table directory is empty";
        if (DirectoryHeaderSize + (long)tableCount * TableRecordSize > file.Length) return "its table directory runs past the end of the file";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var record = file.Slice(DirectoryHeaderSize + i * TableRecordSize, TableRecordSize);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return $"its '{tag.TrimEnd()}' table lies past the end of the file";
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(needed)) return $"it has no '{needed}' table";
        var hasOutlines = tables.ContainsKey("glyf") && tables.ContainsKey("loca");
        if (!hasOutlines && !tables.ContainsKey("CFF ")) return "it has no glyph outlines (neither 'glyf' with 'loca' nor 'CFF')";

        var head = Table(file, tables["head"]);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != HeadMagic) return "its 'head' table is damaged";
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm is < 16 or > 16384) return "its 'head' table gives an impossible size of the em";
        var longLocations = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (longLocations is not (0 or 1)) return "its 'head' table gives an unknown glyph location format";

        var maxp = Table(file, tables["maxp"]);
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphCount == 0) return "it has no glyphs";

        var hhea = Table(file, tables["hhea"]);
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metricCount == 0) return "its 'hhea' table lists no glyph metrics";
        var metricsSize = 4L * metricCount + 2L * Math.Max(0, glyphCount - metricCount);
        if (tables["hmtx"].Length < metricsSize) return "its 'hmtx' table is shorter than its glyph count needs";

        if (hasOutlines && CheckLocations(Table(file, tables["loca"]), tables["glyf"].Length, glyphCount, longLocations == 1) is { } locations) return locations;
        return CheckCharacterMap(Table(file, tables["cmap"]));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, (int Offset, int Length) table) => file.Slice(table.Offset, table.Length);

    private static string? CheckLocations(ReadOnlySpan<byte> loca, int glyfLength, int glyphCount, bool longForm)
    {
        var entrySize = longForm ? 4 : 2;
        if (loca.Length < (glyphCount + 1L) * entrySize) return "its 'loca' table is shorter than its glyph count needs";
        for (var i = 0; i <= glyphCount; i++)
        {
            var at = longForm ? BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]) * 2L;
            if (at > glyfLength) return "its 'loca' table points past the end of the 'glyf' table";
        }
        return null;
    }

    /// <summary>Every Unicode map (Windows Unicode or the Unicode platform), of which the loader may pick any, must lie within the table and be of a form it reads.</summary>
    private static string? CheckCharacterMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + count * 8L > cmap.Length) return "its 'cmap' table lists more maps than it holds";
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset + 4 > cmap.Length) return "its Unicode character map lies outside the 'cmap' table";
            var map = cmap[(int)offset..];
            var format = BinaryPrimitives.ReadUInt16BigEndian(map);
            long length = format switch
            {
                0 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(map[2..]),
                12 or 13 when map.Length >= 8 => BinaryPrimitives.ReadUInt32BigEndian(map[4..]),
                _ => -1,
            };
            if (length < 0) return $"its Unicode character map has a form ({format}) the loader cannot read";
            if (length > map.Length) return "its Unicode character map runs past the end of the 'cmap' table";
            if (format == 4 && (length < 16 || 16 + 4L * BinaryPrimitives.ReadUInt16BigEndian(map[6..]) > length)) return "its Unicode character map is damaged";
            found = true;
        }
        return found ? null : "it has no Unicode character map";
    }
}
