using System.Numerics;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Maps a drawing space with y up (world units or canvas pixels) to window pixels with y down: a
/// uniform scale about the window position of the space's origin. The one place y is flipped.
/// </summary>
internal readonly struct SpaceToWindow
{
    public SpaceToWindow(Vector2 origin, float scale)
    {
        Origin = origin;
        Scale = scale;
    }

    /// <summary>The window position of the space's (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Window pixels per unit of the space.</summary>
    public float Scale { get; }

    public Vector2 Map(Vector2 p) => new(Origin.X + p.X * Scale, Origin.Y - p.Y * Scale);
}
