using System.Buffers.Binary;
using System.Text;
using Lumora.Desktop.Rendering;

namespace Lumora.Desktop.Tests.Rendering;

public sealed class FontFileCheckTests
{
    /// <summary>The tables of a two-glyph TrueType font, just enough for the loader; a case changes one thing in them.</summary>
    private static SortedDictionary<string, byte[]> SmallFont()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 2);
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        // One map (Windows Unicode), of form 4 with the single closing segment.
        var cmap = new byte[12 + 24];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 4);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(14), 24);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(18), 2);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(26), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(30), 0xFFFF);
        return new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = cmap, ["glyf"] = new byte[4], ["head"] = head, ["hhea"] = hhea,
            ["hmtx"] = new byte[8], ["loca"] = new byte[6], ["maxp"] = maxp,
        };
    }

    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        var file = new List<byte>(new byte[12 + 16 * tables.Count]);
        BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(file, 0, 4), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(CollectionsMarshalSpan(file, 4, 2), (ushort)tables.Count);
        var i = 0;
        foreach (var (tag, data) in tables)
        {
            var record = 12 + 16 * i++;
            Encoding.ASCII.GetBytes(tag.PadRight(4)).CopyTo(CollectionsMarshalSpan(file, record, 4));
            BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(file, record + 8, 4), (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(file, record + 12, 4), (uint)data.Length);
            file.AddRange(data);
            while (file.Count % 4 != 0) file.Add(0);
        }
        return file.ToArray();
    }

    private static Span<byte> CollectionsMarshalSpan(List<byte> list, int start, int length) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(start, length);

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
    };

    public static TheoryData<string> DamagedFonts() => new(damaged.Keys);

    private static byte[] Patch(byte[] file, Action<byte[]> change)
    {
        change(file);
        return file;
    }

    private static SortedDictionary<string, byte[]> Without(SortedDictionary<string, byte[]> tables, string tag)
    {
        tables.Remove(tag);
        return tables;
    }

    private static SortedDictionary<string, byte[]> Change(SortedDictionary<string, byte[]> tables, string tag, Action<byte[]> change)
    {
        change(tables[tag]);
        return tables;
    }

    [Fact]
    public void AWholeSmallFontPasses()
    {
        Assert.True(FontFileCheck.IsUsable(Assemble(SmallFont()), out var problem), problem);
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void ADamagedFontIsRefusedWithAReason(string damage)
    {
        Assert.False(FontFileCheck.IsUsable(damaged[damage](), out var problem));
        Assert.NotEmpty(problem);
    }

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
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        Assert.False(FontFileCheck.IsUsable(file, out _));
    }
}
