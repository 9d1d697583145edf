namespace Lumora.Game.Devtools.Performance;

/// <summary>The graphics processor's time per frame, in milliseconds; valid only where the renderer reports it (the window does not).</summary>
public sealed class GpuMetrics : Metrics
{
    private readonly Func<float?> milliseconds;

    public GpuMetrics(Func<float?> milliseconds)
    {
        this.milliseconds = milliseconds ?? throw new ArgumentNullException(nameof(milliseconds));
        SetEnabled(true);
    }

    public CustomPerformanceRecorder<float>? GpuTime { get; private set; }

    public override bool IsValid => IsEnabled && GpuTime is not null;

    public override void SetEnabled(bool enabled)
    {
        base.SetEnabled(enabled);
        GpuTime = enabled ? new TimeRecorder("GPU Time") : null;
    }

    public override void Sample()
    {
        if (GpuTime is TimeRecorder recorder) recorder.Sample(milliseconds());
    }
}
