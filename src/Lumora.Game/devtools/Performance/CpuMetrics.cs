namespace Lumora.Game.Devtools.Performance;

/// <summary>The processor time the game's process used in each frame, in milliseconds; valid only where the platform reports it.</summary>
public sealed class CpuMetrics : Metrics
{
    private readonly Func<float?> milliseconds;

    public CpuMetrics(Func<float?> milliseconds)
    {
        this.milliseconds = milliseconds ?? throw new ArgumentNullException(nameof(milliseconds));
        SetEnabled(true);
    }

    public CustomPerformanceRecorder<float>? CpuTime { get; private set; }

    public override bool IsValid => IsEnabled && CpuTime is not null;

    public override void SetEnabled(bool enabled)
    {
        base.SetEnabled(enabled);
        CpuTime = enabled ? new TimeRecorder("CPU Time") : null;
    }

    public override void Sample()
    {
        if (CpuTime is TimeRecorder recorder) recorder.Sample(milliseconds());
    }
}
