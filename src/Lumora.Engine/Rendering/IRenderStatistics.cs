namespace Lumora.Engine.Rendering;

/// <summary>
/// What the host's renderer reports about the last frame it drew. A host that draws nothing (the
/// headless host) leaves <see cref="Hosting.Application.RenderStatistics"/> empty, and readers
/// show the counters as unavailable rather than as zero.
/// </summary>
public interface IRenderStatistics
{
    /// <summary>Draw commands replayed in the last frame (triangle runs and text runs).</summary>
    long DrawCalls { get; }

    /// <summary>Batches the last frame sent: the renderer flushes at each clip change and list.</summary>
    long Batches { get; }

    /// <summary>Vertices submitted in the last frame.</summary>
    long Vertices { get; }
}
