namespace Lumora.Game.Devtools.Performance;

/// <summary>
/// Where the metrics read this machine's counters; each answers none when the platform lacks the
/// counter. The defaults are <see cref="RuntimeCounters"/> and the window's renderer; tests pass their own.
/// </summary>
public sealed class PerformanceSources
{
    private static readonly Func<long?> None = () => null;

    /// <summary>The scaled frame time in seconds.</summary>
    public Func<float> FrameTime { get; init; } = () => 0f;

    /// <summary>The process's processor time in the last frame, in milliseconds.</summary>
    public Func<float?> CpuMilliseconds { get; init; } = () => null;

    public Func<float?> GpuMilliseconds { get; init; } = () => null;

    public Func<long?> GcReservedMemory { get; init; } = None;

    public Func<long?> GcUsedMemory { get; init; } = None;

    public Func<long?> TotalReservedMemory { get; init; } = None;

    public Func<long?> TotalUsedMemory { get; init; } = None;

    public Func<long?> TextureCount { get; init; } = None;

    public Func<long?> TextureMemory { get; init; } = None;

    public Func<long?> SetPassCalls { get; init; } = None;

    public Func<long?> DrawCalls { get; init; } = None;

    public Func<long?> Vertices { get; init; } = None;

    public Func<long?> Batches { get; init; } = None;

    public Func<long?> ShadowCasters { get; init; } = None;
}
