using System.Numerics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// What an orthographic camera sees: the world point at the centre of the screen, half the visible
/// height in world units, and the screen's size in pixels. The world is drawn through it; screen
/// positions have their origin at the bottom left, like the pointer's.
/// </summary>
public readonly record struct WorldView(Vector2 Center, float OrthographicSize, Vector2 ScreenSize)
{
    /// <summary>Width over height of the screen (1 for a degenerate screen).</summary>
    public float Aspect => ScreenSize.X > 0 && ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0 ? ScreenSize.Y / (2f * OrthographicSize) : 1f;

    /// <summary>The world rectangle the screen shows.</summary>
    public RectF VisibleRect
    {
        get
        {
            var halfHeight = OrthographicSize;
            var halfWidth = halfHeight * Aspect;
            return new RectF(Center.X - halfWidth, Center.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => (world - Center) * PixelsPerUnit + ScreenSize * 0.5f;

    public Vector2 ScreenToWorld(Vector2 screen) => (screen - ScreenSize * 0.5f) / PixelsPerUnit + Center;
}
