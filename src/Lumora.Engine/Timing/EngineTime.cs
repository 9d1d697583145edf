namespace Lumora.Engine.Timing;

/// <summary>
/// The engine's clocks for one application. <see cref="TimeScale"/> is the engine's own time scale
/// (scaled time and fixed steps follow it); the game loop keeps a separate time scale of its own.
/// Frame gaps longer than <see cref="MaximumDeltaTime"/> are clamped so a stall never jumps the
/// game ahead. During a fixed step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class EngineTime
{
    private readonly IClock clock;
    private readonly double origin;
    private float timeScale = 1f;
    private float frameDelta;
    private double frameBegan;

    public EngineTime(IClock clock)
    {
        this.clock = clock;
        origin = frameBegan = clock.Now;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of this frame, clamped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of scaled time per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the clocks will take; longer gaps are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the start, at the beginning of this frame.</summary>
    public float Time => (float)TimePrecise;

    /// <summary>Unscaled, clamped seconds since the start, at the beginning of this frame.</summary>
    public float UnscaledTime => (float)UnscaledTimePrecise;

    /// <summary><see cref="Time"/> kept in double precision, so long sessions do not drift.</summary>
    public double TimePrecise { get; private set; }

    public double UnscaledTimePrecise { get; private set; }

    /// <summary>Real seconds since the application started, read from the clock now.</summary>
    public float RealtimeSinceStartup => (float)(clock.Now - origin);

    /// <summary>Real seconds since this frame began, read from the clock now: how much of the frame is spent.</summary>
    public double SecondsIntoFrame => clock.Now - frameBegan;

    /// <summary>The engine time scale; 0 stops scaled time and fixed steps. Negative values read as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames begun since the start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double ClockNow => clock.Now;

    internal void BeginFrame(double realDelta)
    {
        frameBegan = clock.Now;
        var unscaled = (float)Math.Clamp(realDelta, 0, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        frameDelta = unscaled * timeScale;
        TimePrecise += frameDelta;
        UnscaledTimePrecise += unscaled;
        FrameCount++;
    }
}
