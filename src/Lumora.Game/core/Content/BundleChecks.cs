using System.Buffers;
using System.Security.Cryptography;

namespace Lumora.Game.Core.Content;

/// <summary>
/// The two checks a catalogue gives for each bundle archive: its version hash, the first 128
/// bits of the archive's SHA-256 written as 32 hexadecimal digits, and its checksum, the CRC-32
/// (the polynomial of zip and PNG) of the archive as an unsigned number.
/// </summary>
internal static class BundleChecks
{
    private static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>The version hash of an archive, in lower-case hexadecimal.</summary>
    public static string Hash(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(data, digest);
        return Convert.ToHexStringLower(digest[..16]);
    }

    public static uint Crc32(ReadOnlySpan<byte> data) => ~UpdateCrc(0xFFFFFFFFu, data);

    /// <summary>True for 32 hexadecimal digits, either case: the only form a cache folder is named after.</summary>
    public static bool IsHash(string? text)
    {
        if (text is null || text.Length != 32) return false;
        foreach (var ch in text)
            if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    /// <summary>Checks an archive against the hash and checksum its catalogue entry gives; the problem is null when both match.</summary>
    public static string? Mismatch(ReadOnlySpan<byte> data, string hash, uint crc) => Mismatch(Crc32(data), Hash(data), hash, crc);

    /// <summary>As <see cref="Mismatch(ReadOnlySpan{byte}, string, uint)"/> for an archive in a file, read once through a small buffer.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string? Mismatch(string file, string hash, uint crc)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            var running = 0xFFFFFFFFu;
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                sha.AppendData(buffer, 0, read);
                running = UpdateCrc(running, buffer.AsSpan(0, read));
            }
            return Mismatch(~running, Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 16)), hash, crc);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string? Mismatch(uint actualCrc, string actualHash, string hash, uint crc)
    {
        if (actualCrc != crc) return $"its checksum is {actualCrc}, the catalogue says {crc}";
        if (!string.Equals(actualHash, hash, StringComparison.OrdinalIgnoreCase)) return $"its hash is {actualHash}, the catalogue says {hash}";
        return null;
    }

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
