using System.Diagnostics;
using Lumora.Engine.Hosting;

namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// What the .NET runtime tells about this process: managed heap, committed and resident memory,
/// processor time per frame, and the renderer's counters of the application. Readings that cost a
/// system call are taken at most once a second and kept, so a frame's sampling allocates nothing.
/// </summary>
public sealed class RuntimeCounters
{
    private const double RefreshSeconds = 1;
    private readonly Application app;
    private readonly Stopwatch sinceRefresh = new();
    private long gcCommitted;
    private long workingSet;
    private long privateBytes;
    private TimeSpan lastCpu;
    private bool hasCpu;

    public RuntimeCounters(Application app)
    {
        this.app = app ?? throw new ArgumentNullException(nameof(app));
    }

    public PerformanceSources Sources() => new()
    {
        FrameTime = () => app.Time.DeltaTime,
        CpuMilliseconds = CpuMilliseconds,
        GcReservedMemory = () => Refreshed().gcCommitted,
        GcUsedMemory = () => GC.GetTotalMemory(false),
        TotalReservedMemory = () => Refreshed().privateBytes,
        TotalUsedMemory = () => Refreshed().workingSet,
        DrawCalls = () => app.RenderStatistics?.DrawCalls,
        Vertices = () => app.RenderStatistics?.Vertices,
        Batches = () => app.RenderStatistics?.Batches,
    };

    /// <summary>The process's processor time since the previous call; none on the first call.</summary>
    private float? CpuMilliseconds()
    {
        var now = Environment.CpuUsage.TotalTime;
        var had = hasCpu;
        var delta = now - lastCpu;
        lastCpu = now;
        hasCpu = true;
        return had ? (float)delta.TotalMilliseconds : null;
    }

    private RuntimeCounters Refreshed()
    {
        if (sinceRefresh.IsRunning && sinceRefresh.Elapsed.TotalSeconds < RefreshSeconds) return this;
        sinceRefresh.Restart();
        gcCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
        using var process = Process.GetCurrentProcess();
        workingSet = process.WorkingSet64;
        privateBytes = process.PrivateMemorySize64;
        return this;
    }
}
