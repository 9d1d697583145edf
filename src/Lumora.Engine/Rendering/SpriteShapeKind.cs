namespace Lumora.Engine.Rendering;

/// <summary>The kinds of shape a sprite recipe draws.</summary>
public enum SpriteShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ellipse,
    Polygon,

    /// <summary>An open polyline; only stroked.</summary>
    Line,
}
