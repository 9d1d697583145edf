namespace Lumora.Game.Devtools.Performance;

/// <summary>A history of per-frame times that is available only while its source reports one.</summary>
public sealed class TimeRecorder : CustomPerformanceRecorder<float>
{
    private bool available;

    public TimeRecorder(string name)
        : base(Metrics.KEEP_DATA_SECONDS, name)
    {
    }

    public override bool IsAvailable => available;

    /// <summary>Appends a reading; none (the platform has no such time) records nothing.</summary>
    public void Sample(float? milliseconds)
    {
        available = milliseconds is { } ms && float.IsFinite(ms);
        if (available) SampleValue(milliseconds!.Value);
    }
}
