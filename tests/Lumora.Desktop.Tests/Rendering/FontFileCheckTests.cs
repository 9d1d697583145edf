/*
 * Builds small TrueType fonts byte by byte and checks that FontFileCheck.IsUsable accepts whole
 * ones and refuses damaged ones with a reason. SmallFont or WithGlyphs gives a table set, Without
 * or Change spoils one thing in it, Assemble turns it into a file, and Patch edits bytes directly.
 * The damaged table pairs a case name with a builder, and the theory runs through those names. The
 * later tests work on an installed font: one makes a glyph refer to itself, another mutates copies
 * and has a child process load those that passed the check.
 */
using System.Buffers.Binary;
using System.Text;
using Lumora.Desktop.Rendering;

namespace Lumora.Desktop.Tests.Rendering;

public sealed class FontFileCheckTests
{
    /// <summary>The tables of a two-glyph TrueType font, just enough for the loader; a case changes one thing in them.</summary>
    private static SortedDictionary<string, byte[]> SmallFont()
    {
        // The magic number sits at byte 12 and the units per em at 18. Bytes 50 and 51, left at
        // zero, choose the short location form, where loca holds two-byte entries.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var maxp = new byte[6];
        // Version 0.5 of maxp ends after the glyph count, so six bytes are a complete table.
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 2);
        // The last field of hhea counts the full metrics in hmtx. Two metrics of four bytes each
        // match the eight bytes of hmtx below.
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        // One map (Windows Unicode), of form 4 with the single closing segment.
        var cmap = new byte[12 + 24];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        // The map starts at byte 12, after the 4-byte header and one 8-byte record. Its fields
        // below are therefore at 12 plus their own offset: form at 12, length at 14, doubled
        // segment count at 18, end code at 26, start code at 30.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 4);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(14), 24);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(18), 2);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(26), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(30), 0xFFFF);
        // Ordinal order fixes the place of each table's record in the file. maxp comes last as
        // record 6, and the case of a table reaching past the end patches the length of exactly
        // that record. loca holds three zero entries, one more than there are glyphs, so both
        // glyphs are empty.
        return new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = cmap, ["glyf"] = new byte[4], ["head"] = head, ["hhea"] = hhea,
            ["hmtx"] = new byte[8], ["loca"] = new byte[6], ["maxp"] = maxp,
        };
    }

    /// <summary>The small font with these glyph outlines after an empty glyph 0, their locations in the long form.</summary>
    private static SortedDictionary<string, byte[]> WithGlyphs(params byte[][] outlines)
    {
        var tables = SmallFont();
        // Glyph 0 is extra, so outlines[i] becomes glyph i + 1, and that is the number a composite
        // must use to refer to it. The count has to agree in maxp, hhea, hmtx and loca, or the
        // font would be refused for a reason the case did not intend.
        var count = outlines.Length + 1;
        // The short form stores offsets halved and cannot express an odd one. A triangle takes 23
        // bytes, so the glyph after it starts at an odd offset and needs the long form.
        tables["head"][51] = 1;
        BinaryPrimitives.WriteUInt16BigEndian(tables["maxp"].AsSpan(4), (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(tables["hhea"].AsSpan(34), (ushort)count);
        tables["hmtx"] = new byte[4 * count];
        // One entry more than there are glyphs, because a glyph ends where the next begins.
        // Entries 0 and 1 stay zero, which makes glyph 0 empty. The loop writes only ends: with
        // one triangle, entry 2 becomes 23, and glyph 1 spans bytes 0 to 23.
        var loca = new byte[4 * (count + 1)];
        var glyf = new List<byte>();
        for (var i = 0; i < outlines.Length; i++)
        {
            glyf.AddRange(outlines[i]);
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * (i + 2)), (uint)glyf.Count);
        }
        tables["loca"] = loca;
        tables["glyf"] = glyf.ToArray();
        return tables;
    }

    /// <summary>A triangle: one contour of three points, each coordinate one byte.</summary>
    private static byte[] Triangle() => [0, 1, 0, 0, 0, 0, 0, 10, 0, 10, 0, 2, 0, 0, 0x37, 0x37, 0x37, 0, 10, 5, 0, 10, 0];

    /// <summary>A composite glyph of these parts, each placed by byte offsets.</summary>
    private static byte[] Composite(params int[] parts) => Composite(0x0002, parts);

    /// <summary>
    /// The first argument must be typed ushort to reach this overload with plain numbers:
    /// Composite(1, 2, 1) binds to the one above, as int matches its literals better. Flag 0x0002
    /// says that the two placing bytes are offsets; without it they are point numbers to be
    /// matched.
    /// </summary>
    private static byte[] Composite(ushort flags, params int[] parts)
    {
        // A contour count of -1 marks a composite; the four bounds follow and complete the 10-byte
        // header.
        var bytes = new List<byte> { 0xFF, 0xFF, 0, 0, 0, 0, 0, 10, 0, 10 };
        for (var i = 0; i < parts.Length; i++)
        {
            // Flag 0x20 announces another part, so the last one must go without it. Composite(1,
            // 2, 1) gets the flags 0x22, 0x22 and 0x02, and takes 10 + 3 * 6 = 28 bytes.
            var f = (ushort)(flags | (i < parts.Length - 1 ? 0x20 : 0));
            bytes.AddRange(new[] { (byte)(f >> 8), (byte)f, (byte)(parts[i] >> 8), (byte)parts[i], (byte)1, (byte)1 });
        }
        return bytes.ToArray();
    }

    /// <summary>A chain of composites, each made of the next, ending in a triangle.</summary>
    private static byte[][] Chain(int length) =>
        Enumerable.Range(1, length).Select(g => Composite(g + 1)).Append(Triangle()).ToArray();

    /// <summary>
    /// Writes the 12-byte header, one 16-byte record per table, then the table data. The checksums
    /// and the header's search fields stay zero, so the fonts expected to pass show that the check
    /// does not insist on them.
    /// </summary>
    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        // The space for the records is reserved first, so that file.Count is already the true
        // offset of the next table. With seven tables the first one starts at 12 + 16 * 7 = 124.
        var file = new List<byte>(new byte[12 + 16 * tables.Count]);
        BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(file, 0, 4), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(CollectionsMarshalSpan(file, 4, 2), (ushort)tables.Count);
        var i = 0;
        foreach (var (tag, data) in tables)
        {
            var record = 12 + 16 * i++;
            Encoding.ASCII.GetBytes(tag.PadRight(4)).CopyTo(CollectionsMarshalSpan(file, record, 4));
            BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(file, record + 8, 4), (uint)file.Count);
            // The recorded length leaves out the padding added below, which only brings the next
            // table to a multiple of four: head is 54 bytes long but takes up 56.
            BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(file, record + 12, 4), (uint)data.Length);
            file.AddRange(data);
            while (file.Count % 4 != 0) file.Add(0);
        }
        return file.ToArray();
    }

    /// <summary>
    /// The span points into the list's present storage, and adding to the list may replace that
    /// storage. Assemble therefore asks for a new span for each write and keeps none across
    /// AddRange.
    /// </summary>
    private static Span<byte> CollectionsMarshalSpan(List<byte> list, int start, int length) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(start, length);

    /// <summary>
    /// Each value is a function, so a case builds its own font when it runs and its in-place edits
    /// reach no other case. Most edits put one number out of step with the rest: 50 metrics need
    /// 200 bytes where hmtx has 8, and a last short location of 100 means byte 200 of a 4-byte
    /// glyf. Composite(1) as the only outline is itself glyph 1, hence made of itself.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> damaged = new()
    {
        ["nothing at all"] = () => Array.Empty<byte>(),
        ["a font collection"] = () => Patch(Assemble(SmallFont()), f => Encoding.ASCII.GetBytes("ttcf").CopyTo(f, 0)),
        ["more table records than the file holds"] = () => Patch(Assemble(SmallFont()), f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 500)),
        ["a table reaching past the end"] = () => Patch(Assemble(SmallFont()), f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 16 * 6 + 12), 4096)),
        ["the file cut in half"] = () => Assemble(SmallFont())[..100],
        ["no character map"] = () => Assemble(Without(SmallFont(), "cmap")),
        ["no outlines"] = () => Assemble(Without(SmallFont(), "glyf")),
        ["no metrics"] = () => Assemble(Without(SmallFont(), "hmtx")),
        ["a head without its magic number"] = () => Assemble(Change(SmallFont(), "head", t => t[12] = 0)),
        ["an unknown location format"] = () => Assemble(Change(SmallFont(), "head", t => t[51] = 7)),
        ["no glyphs"] = () => Assemble(Change(SmallFont(), "maxp", t => t[5] = 0)),
        ["more metrics than the table holds"] = () => Assemble(Change(SmallFont(), "hhea", t => t[35] = 50)),
        ["a glyph located past the outlines"] = () => Assemble(Change(SmallFont(), "loca", t => t[5] = 100)),
        ["a map outside the character map"] = () => Assemble(Change(SmallFont(), "cmap", t => BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(8), 5000))),
        ["a map of an unknown form"] = () => Assemble(Change(SmallFont(), "cmap", t => t[13] = 2)),
        ["a map longer than the character map"] = () => Assemble(Change(SmallFont(), "cmap", t => BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(14), 900))),
        ["only a map that is not Unicode"] = () => Assemble(Change(SmallFont(), "cmap", t => t[5] = 1)),
        ["a glyph made of itself"] = () => Assemble(WithGlyphs(Composite(1))),
        ["two glyphs made of each other"] = () => Assemble(WithGlyphs(Composite(2), Composite(1))),
        ["composites nested deeper than any font"] = () => Assemble(WithGlyphs(Chain(FontFileCheck.MaxCompositeDepth + 1))),
        ["a glyph table of 0xFF"] = () => Assemble(WithGlyphs(Enumerable.Repeat((byte)0xFF, 64).ToArray())),
        ["a part that is not in the font"] = () => Assemble(WithGlyphs(Composite(7))),
        ["a part placed by matching points"] = () => Assemble(WithGlyphs(Triangle(), Composite((ushort)0, 1))),
        ["a part cut off"] = () => Assemble(WithGlyphs(Triangle(), Composite(1)[..13])),
        ["a glyph header cut off"] = () => Assemble(WithGlyphs(Triangle()[..8])),
        ["points past the glyph's bytes"] = () => Assemble(WithGlyphs(Triangle()[..18])),
        ["more contours than bytes"] = () => Assemble(WithGlyphs(Patch(Triangle(), t => t[1] = 200))),
    };

    /// <summary>
    /// Only the names are handed to the theory; the test looks up the builder by name.
    /// </summary>
    public static TheoryData<string> DamagedFonts() => new(damaged.Keys);

    /// <summary>
    /// Edits the given array and returns the same one, so it must get an array nobody else uses,
    /// such as a fresh result of Assemble or Triangle.
    /// </summary>
    private static byte[] Patch(byte[] file, Action<byte[]> change)
    {
        change(file);
        return file;
    }

    /// <summary>
    /// The record goes together with the table, since Assemble counts what is left. The file stays
    /// well formed apart from the missing table.
    /// </summary>
    private static SortedDictionary<string, byte[]> Without(SortedDictionary<string, byte[]> tables, string tag)
    {
        tables.Remove(tag);
        return tables;
    }

    /// <summary>
    /// The edit happens before Assemble, so the offsets and lengths in the records still fit and
    /// only the table's content is wrong.
    /// </summary>
    private static SortedDictionary<string, byte[]> Change(SortedDictionary<string, byte[]> tables, string tag, Action<byte[]> change)
    {
        change(tables[tag]);
        return tables;
    }

    /// <summary>
    /// The damaged cases rest on this one: only because the untouched font passes can their
    /// refusals be put down to the one change each makes.
    /// </summary>
    [Fact]
    public void AWholeSmallFontPasses()
    {
        // Arguments are evaluated from left to right, so problem is already filled in when it is
        // passed on as the failure message.
        Assert.True(FontFileCheck.IsUsable(Assemble(SmallFont()), out var problem), problem);
    }

    [Fact]
    public void SimpleAndNestedCompositeGlyphsPass()
    {
        // Glyph 1 is the triangle, glyph 2 is made of 1, and glyph 3 of 1, 2 and 1 again. Using a
        // part twice is no cycle and must not be taken for one.
        Assert.True(FontFileCheck.IsUsable(Assemble(WithGlyphs(Triangle(), Composite(1), Composite(1, 2, 1))), out var problem), problem);
        // The deepest chain allowed; the damaged cases hold one that is a single step longer, so
        // together they pin the limit from both sides.
        Assert.True(FontFileCheck.IsUsable(Assemble(WithGlyphs(Chain(FontFileCheck.MaxCompositeDepth))), out problem), problem);
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void ADamagedFontIsRefusedWithAReason(string damage)
    {
        Assert.False(FontFileCheck.IsUsable(damaged[damage](), out var problem));
        Assert.NotEmpty(problem);
    }

    /// <summary>
    /// Walks the 16-byte records and returns offset and length as they are stored, without checking
    /// them against the file. The tag must have its full four characters. A missing table throws.
    /// </summary>
    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i, 16);
            if (Encoding.ASCII.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new InvalidOperationException("no " + tag);
    }

    /// <summary>Where each glyph of a font starts in the file, and where the last one ends.</summary>
    private static long[] GlyphStarts(byte[] font)
    {
        var head = TableOf(font, "head");
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOf(font, "maxp").Offset + 4));
        // Short entries are half the real offset, so 50 means byte 100, while long ones are used
        // as they are. The extra last entry lets a caller take glyph g as the bytes from starts[g]
        // to starts[g + 1]; equal values mean an empty glyph.
        var longForm = font[head.Offset + 51] == 1;
        var (loca, _) = TableOf(font, "loca");
        var glyf = TableOf(font, "glyf").Offset;
        return Enumerable.Range(0, glyphs + 1).Select(i => glyf + (longForm
            ? (long)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * i))
            : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * i)) * 2L)).ToArray();
    }

    /// <summary>
    /// Reads the file anew on each call, so a test may overwrite the bytes it gets. Null means that
    /// the font is not among the candidates, and the tests then skip.
    /// </summary>
    private static byte[]? SystemFont()
    {
        var path = FontLocator.Candidates().FirstOrDefault(p => Path.GetFileName(p) == "DejaVuSans.ttf");
        return path is null ? null : File.ReadAllBytes(path);
    }

    [SkippableFact]
    public void ARealFontWhoseCompositeGlyphIsMadeOfItselfIsRefused()
    {
        var font = SystemFont();
        Skip.If(font is null, "DejaVu Sans is not installed");
        // The untouched font must pass first, or the refusal below would prove nothing about the
        // changed glyph.
        Assert.True(FontFileCheck.IsUsable(font, out var problem), problem);
        var starts = GlyphStarts(font);
        // An empty glyph has no header, and reading at its start would give the contour count of
        // whatever follows. That is why the length is compared before the sign.
        var composite = Enumerable.Range(0, starts.Length - 1).First(g => starts[g + 1] > starts[g] && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan((int)starts[g])) < 0);

        // Byte 12 of a composite is the glyph number of its first part, after the 10-byte header
        // and the 2-byte flags.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan((int)starts[composite] + 12), (ushort)composite);

        Assert.False(FontFileCheck.IsUsable(font, out problem));
        // The reason is checked too, so that a refusal on some other ground does not count.
        Assert.Contains("made of itself", problem);
    }

    [SkippableFact]
    public void NoMutatedFontThatPassesTheCheckCrashesTheLoader()
    {
        var original = SystemFont();
        Skip.If(original is null, "DejaVu Sans is not installed");
        var (glyf, glyfLength) = TableOf(original, "glyf");
        var folder = Directory.CreateTempSubdirectory("lumora-fonts-").FullName;
        try
        {
            // The fixed seed repeats the same mutations on each run with the same font, so a
            // failing case number can be found again.
            var random = new Random(20261227);
            int passed = 0, refused = 0;
            for (var i = 0; i < 160; i++)
            {
                var font = (byte[])original.Clone();
                switch (random.Next(4))
                {
                    case 0:
                        // Changes one to eight bytes of the outlines. The XOR value is never zero,
                        // as that would leave the byte as it was.
                        for (var n = random.Next(1, 9); n > 0; n--) font[glyf + random.Next(glyfLength)] ^= (byte)random.Next(1, 256);
                        break;
                    case 1:
                        random.NextBytes(font.AsSpan(glyf + random.Next(glyfLength - 8), 8));
                        break;
                    case 2:
                        var at = glyf + random.Next(glyfLength);
                        // The run of 0xFF is cut at the end of the outlines, so this kind of
                        // damage stays inside glyf.
                        font.AsSpan(at, Math.Min(random.Next(1, 4096), glyf + glyfLength - at)).Fill(0xFF);
                        break;
                    default:
                        // The one kind of damage that can also hit the table records and the other
                        // tables.
                        random.NextBytes(font.AsSpan(random.Next(font.Length - 8), 8));
                        break;
                }
                if (!FontFileCheck.IsUsable(font, out _))
                {
                    refused++;
                    continue;
                }
                passed++;
                File.WriteAllBytes(Path.Combine(folder, i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + ".ttf"), font);
            }
            // If the check refused everything, the loader would have nothing to load, and if it
            // passed everything, it would not have been tried.
            Assert.True(passed > 0 && refused > 0, $"{passed} passed, {refused} refused: the mutations test nothing");

            // The fonts are loaded in another process, so a crash in the loader shows up as an
            // exit code there instead of ending the test run.
            var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lumora.TestSupport.dll"), "load-fonts", folder }) start.ArgumentList.Add(a);
            using var child = System.Diagnostics.Process.Start(start)!;
            // The error stream is read in the background while the output is read to its end.
            // Reading one after the other could block for good once the child fills the pipe that
            // nobody reads.
            var errors = child.StandardError.ReadToEndAsync();
            var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Only a guard against a loader that hangs; nothing here is timed.
            Assert.True(child.WaitForExit(120_000), "the loader did not finish");
            // Both signs are needed: a clean exit code and the closing line. On failure the last
            // line printed goes into the message to show how far the loader came.
            Assert.True(child.ExitCode == 0 && lines[^1] == "loaded all",
                $"the loader ended with {child.ExitCode} on {lines.LastOrDefault()}: {errors.Result}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The seed also sets the size, from 4096 to 16384 bytes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomBytesAreRefusedEvenBehindATrueTypeSignature(int seed)
    {
        var random = new Random(seed);
        var file = new byte[4096 * seed];
        random.NextBytes(file);
        Assert.False(FontFileCheck.IsUsable(file, out _));
        // Only the first four bytes change, so the second refusal has to come from what follows a
        // valid signature.
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        Assert.False(FontFileCheck.IsUsable(file, out _));
    }
}
