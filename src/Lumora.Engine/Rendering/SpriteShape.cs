using System.Numerics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// One shape of a <see cref="SpriteRecipe"/>, in canvas pixels with the origin at the bottom left:
/// filled with <see cref="Fill"/> and then outlined with <see cref="Stroke"/> (a band
/// <see cref="StrokeWidth"/> wide centred on the outline), either of them optional.
/// </summary>
public sealed class SpriteShape
{
    public SpriteShapeKind Kind { get; init; }

    /// <summary>Rectangles: the lower-left corner. Circles and ellipses: the centre.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Rectangles: width and height. Ellipses: the two radii. Circles: the radius twice.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Rounded rectangles: the corner radius (at most half the shorter side).</summary>
    public float Radius { get; init; }

    /// <summary>Polygons and lines: the points in order.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = Array.Empty<Vector2>();

    public Color? Fill { get; init; }

    public Color? Stroke { get; init; }

    public float StrokeWidth { get; init; } = 1f;
}
