/*
 * Checks that WavReader turns the bytes of a WAVE file into float samples from -1 to 1, and that
 * it refuses input it can't read with an InvalidDataException that names the sound. The files come
 * from TestFiles.Wav; some are altered afterwards to get a header that lies or a file that ends
 * early.
 */
using Lumora.Engine.Audio;

namespace Lumora.Engine.Tests.Audio;

public class WavReaderTests
{
    [Fact]
    public void SixteenBitStereoIsReadAsInterleavedFloats()
    {
        var data = new byte[8];
        BitConverter.TryWriteBytes(data.AsSpan(0), (short)16384);
        BitConverter.TryWriteBytes(data.AsSpan(2), (short)-32768);
        BitConverter.TryWriteBytes(data.AsSpan(4), (short)0);
        BitConverter.TryWriteBytes(data.AsSpan(6), (short)32767);

        var clip = WavReader.Read(TestFiles.Wav(1, 2, 22050, 16, data, extraChunk: true), "tone");

        Assert.Equal(("tone", 22050, 2, 2), (clip.Name, clip.SampleRate, clip.Channels, clip.FrameCount));
        // 16-bit samples are divided by 32768, so 16384 gives 0.5 and -32768 gives -1, while 32767
        // stays just below 1.
        Assert.Equal(new[] { 0.5f, -1f, 0f, 32767f / 32768f }, clip.Samples.ToArray());
        Assert.Equal(2f / 22050f, clip.Length, 6);
    }

    /// <summary>
    /// The columns are format, bits, data, extensible and expected samples. Eight-bit samples are
    /// unsigned around 128, so 255 gives 127/128; a float of 3 is clamped to 1 and NaN becomes 0.
    /// </summary>
    public static TheoryData<int, int, byte[], bool, float[]> Formats => new()
    {
        { 1, 8, new byte[] { 0, 128, 255 }, false, new[] { -1f, 0f, 127f / 128f } },
        { 3, 32, Floats(0.25f, -0.75f, 3f), false, new[] { 0.25f, -0.75f, 1f } },
        { 3, 32, Floats(0.5f, float.NaN), true, new[] { 0.5f, 0f } },
        { 1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, true, new[] { 0.5f, -0.5f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void MonoFormatsAreScaledAndClamped(int format, int bits, byte[] data, bool extensible, float[] expected)
    {
        var clip = WavReader.Read(TestFiles.Wav(format, 1, 8000, bits, data, extensible: extensible), "x");
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("not a wave")]
    [InlineData("24 bits")]
    [InlineData("six channels")]
    [InlineData("no samples")]
    [InlineData("cut in the format")]
    public void BrokenOrUnsupportedFilesThrowInvalidData(string kind)
    {
        // The last case keeps 30 bytes: 12 of RIFF header, 8 of chunk header and only 10 of the 16
        // format bytes.
        var bytes = kind switch
        {
            "not a wave" => "RIFF....AVI LIST"u8.ToArray(),
            "24 bits" => TestFiles.Wav(1, 1, 8000, 24, new byte[6]),
            "six channels" => TestFiles.Wav(1, 6, 8000, 16, new byte[12]),
            "no samples" => TestFiles.Wav(1, 1, 8000, 16, Array.Empty<byte>()),
            _ => TestFiles.Wav(1, 1, 8000, 16, new byte[4])[..30],
        };
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes, "broken"));
        Assert.StartsWith("broken: ", e.Message);
    }

    [Fact]
    public void ADataSizeLargerThanTheFileTakesTheSamplesThatArePresent()
    {
        var bytes = TestFiles.Wav(1, 1, 8000, 16, new byte[] { 0x00, 0x40, 0x00, 0x40 });
        // Offset 40 is the data size only in the plain layout: 12 bytes of header, 24 of format
        // chunk and the 4 of "data". The four bytes that are there still make two frames.
        BitConverter.TryWriteBytes(bytes.AsSpan(40, 4), uint.MaxValue);
        Assert.Equal(2, WavReader.Read(bytes, "streamed").FrameCount);
    }

    private static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }
}
