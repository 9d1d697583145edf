namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// Frame rate: one sample a frame of 1 / the scaled frame time, cut to a whole number, with the mean
/// and the histogram of every frame since the start; and the longest frame of each period of about
/// a second (<see cref="SampleMaxDeltaTime"/>). A frame shorter than <see cref="MinFrameTime"/>
/// (0 included) counts as that long, so the rate stays finite.
/// </summary>
public sealed class FpsMetrics : Metrics
{
    /// <summary>The shortest frame the rate is computed over: 1 ms, so at most 1000 FPS.</summary>
    public const float MinFrameTime = 0.001f;

    private readonly Func<float> frameTime;
    private readonly AverageCounter averageFPS = new();
    private readonly SortedDictionary<int, long> fpsStat = new();
    private float periodMax;
    private float periodLeft = 1f;

    public FpsMetrics(Func<float> frameTime)
    {
        this.frameTime = frameTime ?? throw new ArgumentNullException(nameof(frameTime));
        SetEnabled(true);
    }

    public CustomPerformanceRecorder<int>? Fps { get; private set; }

    public CustomPerformanceRecorder<float>? MaxDeltaTimes { get; private set; }

    /// <summary>The mean frame rate of every sample since the start.</summary>
    public float AverageFPS => averageFPS;

    /// <summary>The upper middle of the kept frame-rate samples; 0 without samples.</summary>
    public int FpsMedianSamples
    {
        get
        {
            if (Fps is not { Count: > 0 } fps) return 0;
            var values = fps.ToArray();
            Array.Sort(values);
            return values[values.Length / 2];
        }
    }

    /// <summary>The frame rate at which half of all frames since the start are reached, lowest rates first; 0 without frames.</summary>
    public int FpsMedianTotal
    {
        get
        {
            long total = 0;
            foreach (var count in fpsStat.Values) total += count;
            if (total == 0) return 0;
            long running = 0;
            foreach (var (fps, count) in fpsStat)
            {
                running += count;
                if (total * 0.5 <= running) return fps;
            }
            return 0;
        }
    }

    /// <summary>How many frames ran at each whole frame rate since the start.</summary>
    public IReadOnlyDictionary<int, long> FpsStat => fpsStat;

    public override void SetEnabled(bool enabled)
    {
        base.SetEnabled(enabled);
        Fps = enabled ? new CustomPerformanceRecorder<int>(KEEP_DATA_SECONDS, "FPS") : null;
        MaxDeltaTimes = enabled ? new CustomPerformanceRecorder<float>(KEEP_DATA_SECONDS, "Max Delta Times") : null;
    }

    public override void Sample() => SampleFps(frameTime());

    /// <summary>The frame rate a frame of <paramref name="seconds"/> counts as: whole, finite, never negative.</summary>
    public static int FrameRate(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0) return 0;
        // A frame of exactly 1/30 s is a hair longer in single precision; it still reads as 30.
        return (int)(1.0 / Math.Max(seconds, MinFrameTime) + 1e-4);
    }

    public void SampleFps(float seconds)
    {
        var fps = FrameRate(seconds);
        Fps?.SampleValue(fps);
        averageFPS.Add(fps);
        fpsStat[fps] = fpsStat.TryGetValue(fps, out var n) ? n + 1 : 1;
    }

    /// <summary>
    /// Called at the end of every frame: keeps the longest frame, and once about a second has
    /// passed records it and starts the next period at a full second (the remainder is dropped).
    /// </summary>
    public void SampleMaxDeltaTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) return;
        if (seconds > periodMax) periodMax = seconds;
        periodLeft -= seconds;
        if (periodLeft > 0) return;
        MaxDeltaTimes?.SampleValue(periodMax);
        periodMax = 0;
        periodLeft = 1f;
    }
}
