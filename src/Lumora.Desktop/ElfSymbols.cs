/*
 * Walks the section headers of an ELF image already in memory and pairs each symbol table with the
 * string table it links to, matching names byte for byte. Section ranges go through one bounds
 * check before they are read, so a bad offset ends in an exception. Nothing is kept between calls,
 * and the values are returned as stored in the file, with no load address added.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lumora.Desktop;

/// <summary>
/// Reads the values of named function symbols from the symbol table of a 64-bit little-endian ELF
/// file (a Linux shared library). A file of another kind, or a malformed one, raises
/// <see cref="FormatException"/>; names the table lacks are left out of the answer.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Selects the full symbol table; the dynamic one has another type and is skipped, so a
    /// stripped library can give an empty answer.
    /// </summary>
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, params string[] names)
    {
        // 64 bytes is the whole ELF header, which keeps the fixed-offset reads below in range.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F')
            throw new FormatException("not an ELF file");
        if (file[4] != 2 || file[5] != 1) throw new FormatException("not a 64-bit little-endian ELF file");
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64) throw new FormatException("section headers too small");

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Slice(file, sectionsAt + (ulong)i * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var table = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            // The minimum entry size also keeps the loop below advancing: a size of 0 would never
            // end it.
            if (entrySize < 24 || link >= sectionCount) throw new FormatException("malformed symbol table");
            var stringsHeader = Slice(file, sectionsAt + link * sectionSize, 64);
            var strings = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (var at = 0UL; at + 24 <= (ulong)table.Length; at += entrySize)
            {
                var symbol = table[(int)at..];
                // The low four bits hold the type, the high ones the binding: 0x12, a global
                // function, gives 2.
                if ((symbol[4] & 0xF) != FunctionType) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols, which another library supplies, have value 0.
                if (value == 0) continue;
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                // TryAdd keeps the first value when a name occurs again.
                foreach (var (n, bytes) in wanted)
                    if (name.SequenceEqual(bytes)) found.TryAdd(n, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length)
    {
        // Comparing with the remainder avoids overflow in offset + length: in a 100-byte file,
        // offset 90 with length 20 fails as 20 > 10.
        if (offset > (ulong)file.Length || length > (ulong)file.Length - offset) throw new FormatException("a section lies outside the file");
        return file.Slice((int)offset, (int)length);
    }
}
