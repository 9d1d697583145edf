/*
 * Keeps one history per memory counter and reads the counters through the delegates in
 * PerformanceSources. SetEnabled creates or drops the histories, and Sample asks each one to read
 * its own counter. PerformanceAnalytics calls Sample from its update while IsValid holds, which is
 * not overridden here and so stays true when the group is disabled.
 */
namespace Lumora.Game.Devtools.Performance;

/// <summary>The memory counters, in bytes (the texture count in textures), one sample a frame.</summary>
public sealed class MemoryMetrics : Metrics
{
    private const string Category = "Memory";
    private readonly PerformanceSources sources;

    public MemoryMetrics(PerformanceSources sources)
    {
        // Must be set before SetEnabled, which takes the counter delegates from it.
        this.sources = sources ?? throw new ArgumentNullException(nameof(sources));
        SetEnabled(true);
    }

    public CustomProfilerRecorder? GcReservedMemory { get; private set; }

    public CustomProfilerRecorder? GcUsedMemory { get; private set; }

    public CustomProfilerRecorder? TotalReservedMemory { get; private set; }

    public CustomProfilerRecorder? TotalUsedMemory { get; private set; }

    public CustomProfilerRecorder? TextureCount { get; private set; }

    public CustomProfilerRecorder? TextureMemory { get; private set; }

    public override void SetEnabled(bool enabled)
    {
        base.SetEnabled(enabled);
        // Disabling yields null for each history, so its samples are lost; enabling again starts
        // with empty ones.
        CustomProfilerRecorder? Make(string name, Func<long?> counter) => enabled ? new CustomProfilerRecorder(Category, name, KEEP_DATA_SECONDS, counter) : null;
        GcReservedMemory = Make("GC Reserved Memory", sources.GcReservedMemory);
        GcUsedMemory = Make("GC Used Memory", sources.GcUsedMemory);
        TotalReservedMemory = Make("Total Reserved Memory", sources.TotalReservedMemory);
        TotalUsedMemory = Make("Total Used Memory", sources.TotalUsedMemory);
        TextureCount = Make("Texture Count", sources.TextureCount);
        TextureMemory = Make("Texture Memory", sources.TextureMemory);
    }

    public override void Sample()
    {
        // The 0 is only a placeholder: the recorder reads its counter itself and logs a warning
        // for any other argument.
        GcReservedMemory?.SampleValue(0);
        GcUsedMemory?.SampleValue(0);
        TotalReservedMemory?.SampleValue(0);
        TotalUsedMemory?.SampleValue(0);
        TextureCount?.SampleValue(0);
        TextureMemory?.SampleValue(0);
    }
}
