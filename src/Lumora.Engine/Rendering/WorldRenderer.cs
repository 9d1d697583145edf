using Lumora.Engine.Scenes;

namespace Lumora.Engine.Rendering;

/// <summary>
/// Draws a scene's world for one frame: collects the scene's <see cref="RenderQueue"/> (culled by
/// the view's visible rectangle when <see cref="Culling"/> is on) and appends every visible
/// renderer's geometry, in drawing order, to a <see cref="DrawList"/> in world units. The host calls
/// it once per frame from the application's drawing step; it allocates nothing in a steady frame.
/// </summary>
public sealed class WorldRenderer
{
    /// <summary>Leave out renderers whose bounds miss the view (on by default).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>How many renderers the last frame drew.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>How many renderers the last frame left out as outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Appends the scene's world, as seen through <paramref name="view"/>, to <paramref name="list"/>.</summary>
    public void Render(Scene scene, in WorldView view, DrawList list)
    {
        var queue = RenderQueue.For(scene);
        queue.Collect(Culling ? view.VisibleRect : null);
        queue.DrawVisible(list);
        DrawnCount = queue.VisibleCount;
        CulledCount = queue.CulledCount;
    }
}
