/*
 * Finds the repository by walking up from the test binaries to the folder that holds the solution
 * file, and builds the other paths from there. Wav puts its file together in memory, chunk by
 * chunk, so a test can choose the format, add a chunk or cut the result short.
 */
namespace Lumora.Engine.Tests.Audio;

/// <summary>Paths of the repository's own files (the shipped sounds, the test data) and a WAV writer for generated files.</summary>
internal static class TestFiles
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lumora.sln"))) return dir.FullName;
            throw new InvalidOperationException("The tests run outside the repository.");
        }
    }

    public static string SoundsFolder => Path.Combine(RepositoryRoot, "content", "Sounds");

    public static string DataFile(string name) => Path.Combine(RepositoryRoot, "tests", "Lumora.Engine.Tests", "Audio", "Data", name);

    /// <summary>A RIFF WAVE file; <paramref name="extraChunk"/> puts an odd-sized chunk before the samples, as editors do.</summary>
    public static byte[] Wav(int format, int channels, int sampleRate, int bits, byte[] data, bool extraChunk = false, bool extensible = false)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The total size is not known yet; the zero holds its place until the end of the method.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            // 22 bytes follow: 2 for the valid bits, 4 for the speaker mask and 16 for the
            // sub-format, whose first two bytes carry the real format.
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write((short)format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The size says 3 but four bytes follow: RIFF pads a chunk to an even length and does
            // not count the pad byte.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out its own eight bytes, the "RIFF" mark and the size field.
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), bytes.Length - 8);
        return bytes;
    }
}
