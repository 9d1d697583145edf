namespace Lumora.Engine.UI;

/// <summary>Where a root canvas lives.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; its world space is the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>Fills the view of its camera (placed in the world in front of it); without a camera it acts as an overlay.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the world by its transform, seen through a camera.</summary>
    WorldSpace,
}
