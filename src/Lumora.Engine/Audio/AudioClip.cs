using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Audio;

/// <summary>
/// A loaded sound: float samples in −1..1, interleaved when stereo. A clip is an immutable asset:
/// many sources may play it at once, and it is shared, not copied, when a template is copied.
/// <para>
/// A long rendered clip (a music loop) can know its length before it has its samples: they are made
/// off the main thread the first time a mix needs them, and the mix plays it silent (its position
/// running on) until they are there. Without a sound device nothing mixes, so they are never made.
/// Reading <see cref="Samples"/> waits for them.
/// </para>
/// </summary>
public sealed class AudioClip
{
    /// <summary>The length of the clips that stand in for a missing or broken sound.</summary>
    public const float SilenceSeconds = 0.1f;

    private readonly Func<float[]>? render;
    private float[]? data;
    private Task<float[]>? rendering;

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
        data = samples;
        FrameCount = samples.Length / channels;
    }

    // Samples made later by render, which must hand over frameCount whole frames nobody else holds.
    internal AudioClip(string name, int sampleRate, int channels, int frameCount, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (frameCount < 1) throw new ArgumentOutOfRangeException(nameof(frameCount), "A clip needs at least one whole frame of samples.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        this.render = render;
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

    /// <summary>The samples, interleaved when stereo (made now, or waited for, when they are still to come).</summary>
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>False while the samples of a clip rendered on demand are still to be made.</summary>
    public bool HasSamples => Volatile.Read(ref data) is not null;

    internal float[] Data
    {
        get
        {
            if (Volatile.Read(ref data) is { } ready) return ready;
            var task = Volatile.Read(ref rendering);
            var made = task is not null ? task.GetAwaiter().GetResult() : Make();
            Interlocked.CompareExchange(ref data, made, null);
            return data!;
        }
    }

    /// <summary>
    /// The samples when they are there; else starts making them on a worker thread (once) and answers
    /// false, so the main thread never waits for a render.
    /// </summary>
    internal bool TryGetData(out float[] samples)
    {
        if (Volatile.Read(ref data) is { } ready)
        {
            samples = ready;
            return true;
        }
        var task = Volatile.Read(ref rendering);
        if (task is null)
        {
            var started = new Task<float[]>(Make);
            task = Interlocked.CompareExchange(ref rendering, started, null) ?? started;
            if (ReferenceEquals(task, started)) started.Start(TaskScheduler.Default);
        }
        if (task.IsCompleted)
        {
            Interlocked.CompareExchange(ref data, task.GetAwaiter().GetResult(), null);
            samples = data!;
            return true;
        }
        samples = Array.Empty<float>();
        return false;
    }

    /// <summary>A short silent clip named <paramref name="name"/>, answered for a sound that cannot be had.</summary>
    public static AudioClip Silence(string name, int sampleRate) =>
        new(name, sampleRate, 1, new float[Math.Max(1, (int)(sampleRate * SilenceSeconds))]) { IsSilence = true };

    public override string ToString() => Name;

    // A render that fails or comes out the wrong length leaves the clip silent rather than the game
    // broken: it runs on a worker thread, where any fault would come back to the mix as a crash.
    private float[] Make()
    {
        float[] made;
        try
        {
            made = render!();
        }
        catch (Exception e)
        {
            Log.Warning($"[Audio] Sound '{Name}' could not be rendered: {e.Message} Playing silence instead.");
            return new float[FrameCount * Channels];
        }
        if (made.Length == FrameCount * Channels) return made;
        Log.Warning($"[Audio] Sound '{Name}' rendered {made.Length} samples instead of {FrameCount * Channels}; playing silence instead.");
        return new float[FrameCount * Channels];
    }
}
