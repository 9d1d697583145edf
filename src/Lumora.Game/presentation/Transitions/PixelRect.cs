namespace Lumora.Game.Presentation.Transitions;

/// <summary>A rectangle of whole pixels in a texture, with its origin at the lower left and y up (as a sprite's rectangle).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>A sprite's rectangle, each value truncated to whole pixels.</summary>
    public static PixelRect Truncate(Lumora.Engine.Rendering.RectF rect) => new((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
}
