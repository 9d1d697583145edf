/*
 * Keeps one history per renderer counter, built by SetEnabled from the delegates in
 * PerformanceSources. Each Sample call makes the histories read their counters; one that returns
 * null adds nothing and marks its history unavailable, leaving earlier samples in place.
 */
namespace Lumora.Game.Devtools.Performance;

/// <summary>The renderer's counters of the last frame, one sample a frame.</summary>
public sealed class RenderMetrics : Metrics
{
    private const string Category = "Render";
    private readonly PerformanceSources sources;

    public RenderMetrics(PerformanceSources sources)
    {
        this.sources = sources ?? throw new ArgumentNullException(nameof(sources));
        SetEnabled(true);
    }

    public CustomProfilerRecorder? SetPassCalls { get; private set; }

    public CustomProfilerRecorder? DrawCalls { get; private set; }

    public CustomProfilerRecorder? Vertices { get; private set; }

    public CustomProfilerRecorder? Batches { get; private set; }

    public CustomProfilerRecorder? ShadowCaster { get; private set; }

    public override void SetEnabled(bool enabled)
    {
        base.SetEnabled(enabled);
        // The name given here also heads the history's line in the collected text, so Batches
        // appears there as "Static Batches Count".
        CustomProfilerRecorder? Make(string name, Func<long?> counter) => enabled ? new CustomProfilerRecorder(Category, name, KEEP_DATA_SECONDS, counter) : null;
        SetPassCalls = Make("SetPass Calls Count", sources.SetPassCalls);
        DrawCalls = Make("Draw Calls Count", sources.DrawCalls);
        Vertices = Make("Vertices Count", sources.Vertices);
        Batches = Make("Static Batches Count", sources.Batches);
        ShadowCaster = Make("Shadow Casters Count", sources.ShadowCasters);
    }

    public override void Sample()
    {
        // IsValid stays true for a disabled group, so Sample may still be called; the null checks
        // then make it do nothing.
        SetPassCalls?.SampleValue(0);
        DrawCalls?.SampleValue(0);
        Vertices?.SampleValue(0);
        Batches?.SampleValue(0);
        ShadowCaster?.SampleValue(0);
    }
}
