using System.Buffers.Binary;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Checks a TrueType (or CFF-flavoured OpenType) file before the native loader sees it. That
/// loader trusts every offset in the file, so a damaged or foreign file takes the process down
/// instead of failing. What it reads to draw text is checked here: the table directory, the
/// tables it needs (cmap, head, hhea, hmtx, maxp and glyf with loca, or CFF) lying within the
/// file, the character map it picks, the glyph locations, the metrics' sizes, and every glyph's
/// outline: a simple glyph's points lie within its bytes, and a composite glyph's parts lie
/// within its bytes, name glyphs that exist, are placed by offsets (the loader cannot match
/// points) and nest no deeper than <see cref="MaxCompositeDepth"/> (the loader follows parts by
/// recursion: a glyph made of itself would never end).
/// </summary>
internal static class FontFileCheck
{
    private const int DirectoryHeaderSize = 12;
    private const int TableRecordSize = 16;
    private const uint HeadMagic = 0x5F0F3CF5;

    /// <summary>How deep composite glyphs may nest; real fonts use one or two levels.</summary>
    public const int MaxCompositeDepth = 8;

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

        if (hasOutlines)
        {
            var locations = new long[glyphCount + 1];
            if (CheckLocations(Table(file, tables["loca"]), tables["glyf"].Length, glyphCount, longLocations == 1, locations) is { } badLocations) return badLocations;
            if (CheckGlyphs(Table(file, tables["glyf"]), locations) is { } badGlyphs) return badGlyphs;
        }
        return CheckCharacterMap(Table(file, tables["cmap"]));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, (int Offset, int Length) table) => file.Slice(table.Offset, table.Length);

    private static string? CheckLocations(ReadOnlySpan<byte> loca, int glyfLength, int glyphCount, bool longForm, long[] locations)
    {
        var entrySize = longForm ? 4 : 2;
        if (loca.Length < (glyphCount + 1L) * entrySize) return "its 'loca' table is shorter than its glyph count needs";
        for (var i = 0; i <= glyphCount; i++)
        {
            var at = longForm ? BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]) * 2L;
            if (at > glyfLength) return "its 'loca' table points past the end of the 'glyf' table";
            locations[i] = at;
        }
        return null;
    }

    /// <summary>Every glyph's outline as the loader reads it; the parts of composite glyphs are then followed for their depth.</summary>
    private static string? CheckGlyphs(ReadOnlySpan<byte> glyf, long[] locations)
    {
        var glyphCount = locations.Length - 1;
        var parts = new List<int>?[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            var start = locations[g];
            var end = locations[g + 1];
            // An empty glyph (a space) has no outline; one that ends before it starts is read as empty too.
            if (end <= start) continue;
            var glyph = glyf.Slice((int)start, (int)(end - start));
            if (glyph.Length < 10) return $"its glyph {g} is too short for its header";
            var contours = BinaryPrimitives.ReadInt16BigEndian(glyph);
            var problem = contours >= 0 ? CheckSimpleGlyph(glyph, contours) : CheckCompositeGlyph(glyph, glyphCount, parts[g] = new List<int>());
            if (problem is not null) return $"its glyph {g} {problem}";
        }
        // Depth of each composite, by its parts' depths; a glyph met again on its own path is a loop.
        var depth = new int[glyphCount];
        var state = new byte[glyphCount];
        for (var g = 0; g < glyphCount; g++)
            if (parts[g] is not null && NestingProblem(g, parts, depth, state) is { } problem) return problem;
        return null;
    }

    private static string? CheckSimpleGlyph(ReadOnlySpan<byte> glyph, int contours)
    {
        var at = 10L;
        if (at + 2L * contours + 2 > glyph.Length) return "has more contour ends than bytes";
        var points = contours == 0 ? 0 : BinaryPrimitives.ReadUInt16BigEndian(glyph[(int)(at + 2 * (contours - 1))..]) + 1;
        at += 2L * contours;
        at += 2 + BinaryPrimitives.ReadUInt16BigEndian(glyph[(int)at..]);
        long xBytes = 0, yBytes = 0;
        for (var read = 0; read < points;)
        {
            if (at >= glyph.Length) return "has fewer point flags than points";
            var flags = glyph[(int)at++];
            var repeat = 1;
            if ((flags & 8) != 0)
            {
                if (at >= glyph.Length) return "has fewer point flags than points";
                repeat += glyph[(int)at++];
            }
            repeat = Math.Min(repeat, points - read);
            read += repeat;
            xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
        }
        return at + xBytes + yBytes > glyph.Length ? "has more point coordinates than bytes" : null;
    }

    private static string? CheckCompositeGlyph(ReadOnlySpan<byte> glyph, int glyphCount, List<int> parts)
    {
        const int argumentsAreWords = 1, argumentsAreOffsets = 2, oneScale = 8, moreParts = 0x20, twoScales = 0x40, fullMatrix = 0x80;
        var at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length) return "has a part that runs past its bytes";
            var flags = BinaryPrimitives.ReadUInt16BigEndian(glyph[at..]);
            var part = BinaryPrimitives.ReadUInt16BigEndian(glyph[(at + 2)..]);
            if (part >= glyphCount) return $"is made of glyph {part}, which the font does not have";
            if ((flags & argumentsAreOffsets) == 0) return "places a part by matching points, which the loader cannot do";
            parts.Add(part);
            at += 4 + ((flags & argumentsAreWords) != 0 ? 4 : 2);
            at += (flags & fullMatrix) != 0 ? 8 : (flags & twoScales) != 0 ? 4 : (flags & oneScale) != 0 ? 2 : 0;
            if (at > glyph.Length) return "has a part that runs past its bytes";
            if ((flags & moreParts) == 0) return null;
        }
    }

    // state: 0 not seen, 1 on the path being followed, 2 done with its depth known.
    private static string? NestingProblem(int glyph, List<int>?[] parts, int[] depth, byte[] state)
    {
        // The walk keeps its own stack: a font can chain thousands of composites.
        var path = new Stack<(int Glyph, int Next)>();
        path.Push((glyph, 0));
        state[glyph] = 1;
        while (path.Count > 0)
        {
            var (current, next) = path.Pop();
            var own = parts[current]!;
            if (next < own.Count)
            {
                path.Push((current, next + 1));
                var part = own[next];
                if (parts[part] is null) continue;
                if (state[part] == 1) return $"its glyph {part} is made of itself";
                if (state[part] == 2) continue;
                if (path.Count >= MaxCompositeDepth) return $"its glyph {glyph} nests composite glyphs more than {MaxCompositeDepth} deep";
                state[part] = 1;
                path.Push((part, 0));
                continue;
            }
            var deepest = 0;
            foreach (var part in own) deepest = Math.Max(deepest, parts[part] is null ? 0 : depth[part]);
            depth[current] = deepest + 1;
            if (depth[current] > MaxCompositeDepth) return $"its glyph {current} nests composite glyphs more than {MaxCompositeDepth} deep";
            state[current] = 2;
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
