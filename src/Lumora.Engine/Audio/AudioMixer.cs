namespace Lumora.Engine.Audio;

/// <summary>
/// Mixes the playing <see cref="AudioSource"/>s of one application into interleaved stereo floats,
/// and stands for the listener: a global <see cref="Volume"/> and <see cref="Paused"/> flag.
/// Reach the application's mixer through <see cref="ApplicationAudio.Audio"/>.
/// <para>
/// Threading: everything here runs on the main thread. The desktop output refills its stream from
/// <see cref="IAudioOutput.Pump"/> inside the frame instead of from the device's own thread, so the
/// sources, their clips and this mixer are never touched by two threads and hold no locks.
/// </para>
/// <para>
/// Time: playback positions advance with the samples mixed. With no output attached (headless
/// runs, a machine with no sound device) each frame advances them by the frame's unscaled time
/// instead, so <see cref="AudioSource.IsPlaying"/> and <see cref="AudioSource.PlaybackTime"/> behave
/// the same with or without a device. Neither follows the engine's time scale.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;

    private readonly List<AudioSource> active = new();
    private IAudioOutput? output;
    private float volume = 1f;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The mixer needs a positive sample rate.");
        SampleRate = sampleRate;
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The listener's volume, 0..1, applied on top of every source's own volume.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, the mix is silent and no source advances; sources keep their state.</summary>
    public bool Paused { get; set; }

    /// <summary>The sources playing now (not paused, not stopped).</summary>
    public int PlayingCount => active.Count;

    /// <summary>
    /// Raised on the main thread each time a source starts or restarts its clip (<see cref="AudioSource.Play"/>),
    /// not when it resumes from a pause; a clip cut short and started again is raised again.
    /// </summary>
    public event Action<AudioSource>? SourceStarted;

    /// <summary>The output pulling from this mixer, or null when none is attached.</summary>
    public IAudioOutput? Output => output;

    /// <summary>Attaches the device that pulls the mix; replaces an earlier one.</summary>
    public void AttachOutput(IAudioOutput device)
    {
        ArgumentNullException.ThrowIfNull(device);
        output = device;
    }

    /// <summary>Detaches <paramref name="device"/> if it is the attached output; sources then advance with the frames again.</summary>
    public void DetachOutput(IAudioOutput device)
    {
        if (ReferenceEquals(output, device)) output = null;
    }

    /// <summary>
    /// Writes the next <c>interleaved.Length / 2</c> stereo frames of the mix (left, right, ...),
    /// clipped to −1..1, and advances every playing source by that much. Main thread only.
    /// </summary>
    public void Mix(Span<float> interleaved)
    {
        if (interleaved.Length % 2 != 0) throw new ArgumentException("A stereo buffer holds whole frames (an even number of samples).", nameof(interleaved));
        interleaved.Clear();
        if (Paused) return;
        var frames = interleaved.Length / 2;
        if (frames == 0) return;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            if (!MixSource(source, interleaved, frames)) EndAt(i);
        }
        for (var i = 0; i < interleaved.Length; i++)
        {
            var v = interleaved[i];
            if (v > 1f) interleaved[i] = 1f;
            else if (v < -1f) interleaved[i] = -1f;
        }
    }

    /// <summary>Called at the end of every frame by the application's audio tick.</summary>
    internal void EndFrame(float unscaledDeltaTime)
    {
        if (output is { } device) device.Pump();
        else Advance(unscaledDeltaTime);
    }

    /// <summary>Advances every playing source by <paramref name="seconds"/> without producing sound.</summary>
    internal void Advance(double seconds)
    {
        if (Paused || seconds <= 0) return;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            source.lastGain = GainOf(source);
            if (!Move(source, seconds * source.Clip!.SampleRate)) EndAt(i);
        }
    }

    internal void Register(AudioSource source)
    {
        if (source.registered) return;
        source.registered = true;
        source.lastGain = GainOf(source);
        active.Add(source);
    }

    internal void Started(AudioSource source) => SourceStarted?.Invoke(source);

    internal void Unregister(AudioSource source)
    {
        if (!source.registered) return;
        source.registered = false;
        active.Remove(source);
    }

    private void EndAt(int index)
    {
        var source = active[index];
        active.RemoveAt(index);
        source.registered = false;
        source.ReachedEnd();
    }

    private float GainOf(AudioSource source) => source.Mute ? 0f : source.Volume * volume;

    // Mixes one source into the buffer; false when a non-looping source ran out.
    private bool MixSource(AudioSource source, Span<float> mix, int frames)
    {
        var clip = source.Clip!;
        var step = (double)clip.SampleRate / SampleRate;
        var from = source.lastGain;
        var to = GainOf(source);
        source.lastGain = to;
        // A clip whose samples are still being rendered plays silent meanwhile; the render starts here.
        if ((from == 0f && to == 0f) || !clip.TryGetData(out var data)) return Move(source, step * frames);

        var count = clip.FrameCount;
        var loop = source.Loop;
        var stereo = clip.Channels == 2;
        // The gain glides across the buffer so per-frame fades do not click.
        var gainStep = (to - from) / frames;
        var pos = source.position;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= count)
            {
                if (!loop)
                {
                    source.position = count;
                    return false;
                }
                pos %= count;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= count) i1 = loop ? 0 : i0;
            var gain = from + gainStep * (i + 1);
            if (stereo)
            {
                var a = i0 * 2;
                var b = i1 * 2;
                mix[i * 2] += (data[a] + (data[b] - data[a]) * frac) * gain;
                mix[i * 2 + 1] += (data[a + 1] + (data[b + 1] - data[a + 1]) * frac) * gain;
            }
            else
            {
                var v = (data[i0] + (data[i1] - data[i0]) * frac) * gain;
                mix[i * 2] += v;
                mix[i * 2 + 1] += v;
            }
            pos += step;
        }
        if (pos >= count)
        {
            if (!loop)
            {
                source.position = count;
                return false;
            }
            pos %= count;
        }
        source.position = pos;
        return true;
    }

    // Moves a source's position by this many clip frames; false when a non-looping source ran out.
    private static bool Move(AudioSource source, double clipFrames)
    {
        var count = source.Clip!.FrameCount;
        var pos = source.position + clipFrames;
        if (pos >= count)
        {
            if (!source.Loop)
            {
                source.position = count;
                return false;
            }
            pos %= count;
        }
        source.position = pos;
        return true;
    }
}
