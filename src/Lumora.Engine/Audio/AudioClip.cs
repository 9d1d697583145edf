namespace Lumora.Engine.Audio;

/// <summary>
/// A loaded sound: float samples in −1..1, interleaved when stereo. A clip is an immutable asset:
/// many sources may play it at once, and it is shared, not copied, when a template is copied.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The length of the clips that stand in for a missing or broken sound.</summary>
    public const float SilenceSeconds = 0.1f;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    /// <param name="channels">1 (mono) or 2 (stereo, interleaved left then right).</param>
    public AudioClip(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
        : this(name, sampleRate, channels, samples.ToArray())
    {
    }

    // Takes ownership of the array: the loaders and synthesisers hand over buffers nobody else holds.
    internal AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (samples.Length < channels || samples.Length % channels != 0)
            throw new ArgumentException("A clip needs at least one whole frame of samples.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Data = samples;
        FrameCount = samples.Length / channels;
    }

    /// <summary>The sound's name, as the library and the game's sound lists know it.</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>The length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>True for the stand-in of a sound that is missing or could not be loaded.</summary>
    public bool IsSilence { get; private init; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data { get; }

    /// <summary>A short silent clip named <paramref name="name"/>, answered for a sound that cannot be had.</summary>
    public static AudioClip Silence(string name, int sampleRate) =>
        new(name, sampleRate, 1, new float[Math.Max(1, (int)(sampleRate * SilenceSeconds))]) { IsSilence = true };

    public override string ToString() => Name;
}
