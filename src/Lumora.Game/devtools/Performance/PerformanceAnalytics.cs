using System.Globalization;
using System.Text;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// Short rolling histories of frame rate, frame-time spikes, processor and graphics time, memory
/// and the renderer's counters, for the developer panel's metrics page. It makes itself at start
/// in a development run (only the panel reads it), lives across scene loads and samples every
/// frame: memory, render, GPU, CPU, then FPS, each group while it is valid; the longest frame of
/// each second is taken at the end of every frame.
/// </summary>
public sealed class PerformanceAnalytics : SingletonBehaviour<PerformanceAnalytics>
{
    private Func<float> frameTime = () => 0f;

    public override bool ShouldCreateSelfInstanceAutomatically => Application?.IsDevelopmentBuild ?? false;

    public RenderMetrics? RenderMetrics { get; private set; }

    public MemoryMetrics? MemoryMetrics { get; private set; }

    public GpuMetrics? GPUMetrics { get; private set; }

    public FpsMetrics? FPSMetrics { get; private set; }

    public CpuMetrics? CPUMetrics { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        if (Application is not { } app || !ReferenceEquals(Instance, this)) return;
        UseSources(new RuntimeCounters(app).Sources());
        StartRoutine(SampleMaxDeltaTimesRoutine());
    }

    /// <summary>Makes every group afresh over <paramref name="sources"/> (the machine's counters at start; a test's own).</summary>
    public void UseSources(PerformanceSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        RenderMetrics = new RenderMetrics(sources);
        MemoryMetrics = new MemoryMetrics(sources);
        GPUMetrics = new GpuMetrics(sources.GpuMilliseconds);
        FPSMetrics = new FpsMetrics(sources.FrameTime);
        CPUMetrics = new CpuMetrics(sources.CpuMilliseconds);
        frameTime = sources.FrameTime;
    }

    protected override void Update()
    {
        if (MemoryMetrics is { IsValid: true } memory) memory.Sample();
        if (RenderMetrics is { IsValid: true } render) render.Sample();
        if (GPUMetrics is { IsValid: true } gpu) gpu.Sample();
        if (CPUMetrics is { IsValid: true } cpu) cpu.Sample();
        if (FPSMetrics is { IsValid: true } fps) fps.Sample();
    }

    private IEnumerator<object?> SampleMaxDeltaTimesRoutine()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            FPSMetrics?.SampleMaxDeltaTime(frameTime());
        }
    }

    /// <summary>Every history's text, one a line, then the three frame-rate figures.</summary>
    public string CollectAllAvailableData()
    {
        var text = new StringBuilder(500);
        void Line(object? recorder)
        {
            if (recorder is not null) text.Append(recorder).Append('\n');
        }
        Line(MemoryMetrics?.TextureCount);
        Line(MemoryMetrics?.TextureMemory);
        Line(MemoryMetrics?.GcReservedMemory);
        Line(MemoryMetrics?.GcUsedMemory);
        Line(MemoryMetrics?.TotalReservedMemory);
        Line(MemoryMetrics?.TotalUsedMemory);
        Line(RenderMetrics?.Batches);
        Line(RenderMetrics?.Vertices);
        Line(RenderMetrics?.DrawCalls);
        Line(RenderMetrics?.ShadowCaster);
        Line(RenderMetrics?.SetPassCalls);
        Line(GPUMetrics?.GpuTime);
        Line(CPUMetrics?.CpuTime);
        Line(FPSMetrics?.Fps);
        Line(FPSMetrics?.MaxDeltaTimes);
        var fps = FPSMetrics;
        text.Append(string.Format(CultureInfo.InvariantCulture, "AverageFPS: {0}", fps?.AverageFPS ?? 0)).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "FpsMedianSamples: {0}", fps?.FpsMedianSamples ?? 0)).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "FpsMedianTotal: {0}", fps?.FpsMedianTotal ?? 0)).Append('\n');
        return text.ToString();
    }
}
