/*
 * Pulls interleaved float samples from NVorbis in blocks, replaces or clamps bad values, and
 * gathers everything in memory before building the clip. The exception types listed in the last
 * catch are rethrown as InvalidDataException, which SoundLibrary answers with a silent clip.
 */
using NVorbis;

namespace Lumora.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis file, mono or stereo, into a clip. A bad file throws <see cref="InvalidDataException"/>.</summary>
public static class OggReader
{
    public static AudioClip Read(Stream stream, string name)
    {
        try
        {
            // The stream stays open because it belongs to the caller; SoundLibrary.ReadOgg
            // disposes it.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are played.");
            // TotalSamples counts frames, so stereo needs twice as many entries; the limit of half
            // int.MaxValue keeps that product within an int. A total outside the range only means
            // starting at 4096 and growing.
            var samples = new List<float>(reader.TotalSamples is > 0 and < int.MaxValue / 2 ? (int)reader.TotalSamples * channels : 4096);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (var i = 0; i < read; i++) samples.Add(float.IsFinite(buffer[i]) ? Math.Clamp(buffer[i], -1f, 1f) : 0f);
            // A stream cut inside a frame leaves a lone left sample; drop it.
            if (samples.Count % channels != 0) samples.RemoveAt(samples.Count - 1);
            if (samples.Count == 0) throw new InvalidDataException($"{name}: no sample data.");
            return new AudioClip(name, reader.SampleRate, channels, samples.ToArray());
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException or IOException)
        {
            throw new InvalidDataException($"{name}: not a readable Ogg Vorbis file ({e.Message}).", e);
        }
    }
}
