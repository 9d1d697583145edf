/*
 * Decodes a known tone and judges it by length, peak and sign changes, as lossy compression rules
 * out exact samples.
 */
using Lumora.Engine.Audio;

namespace Lumora.Engine.Tests.Audio;

public class OggReaderTests
{
    [Fact]
    public void AVorbisFileDecodesToItsLengthAndPitch()
    {
        // A quarter second of a 440 Hz sine at half volume, mono, 22050 Hz.
        using var stream = File.OpenRead(TestFiles.DataFile("tone440.ogg"));
        var clip = OggReader.Read(stream, "tone440");

        Assert.Equal((22050, 1), (clip.SampleRate, clip.Channels));
        // 0.25 × 22050 is about 5512 frames; the range leaves room for codec padding.
        Assert.InRange(clip.FrameCount, 5400, 5700);
        var samples = clip.Samples;
        var peak = 0f;
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        }
        Assert.InRange(peak, 0.4f, 0.6f);
        // 440 Hz for 0.25 s is 110 cycles, or 220 sign changes.
        Assert.InRange(crossings, 210, 230);
    }

    [Fact]
    public void GarbageThrowsInvalidData()
    {
        // The text opens with the genuine Ogg page marker, so checking the marker alone cannot
        // reject it.
        using var stream = new MemoryStream("OggS this is not really vorbis at all, just text"u8.ToArray());
        Assert.Throws<InvalidDataException>(() => OggReader.Read(stream, "garbage"));
    }
}
