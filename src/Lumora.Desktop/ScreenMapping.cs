using System.Numerics;

namespace Lumora.Desktop;

/// <summary>
/// How the game's fixed screen (the reference resolution, 1920 × 1080 by default) sits in the
/// window: scaled uniformly to fit and centred, with black bars on the longer sides, as a phone
/// letterboxes a game. Screen positions have their origin at the bottom left, like the engine's
/// pointer; window positions are the window's pixels from the top left, like the mouse's.
/// </summary>
public readonly struct ScreenMapping
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    private ScreenMapping(Vector2 screenSize, Vector2 windowSize, float scale, Vector2 offset)
    {
        ScreenSize = screenSize;
        WindowSize = windowSize;
        Scale = scale;
        Offset = offset;
    }

    /// <summary>The game's screen in its own pixels.</summary>
    public Vector2 ScreenSize { get; }

    public Vector2 WindowSize { get; }

    /// <summary>Window pixels per screen pixel.</summary>
    public float Scale { get; }

    /// <summary>The window position of the screen's top-left corner.</summary>
    public Vector2 Offset { get; }

    /// <summary>The part of the window the screen covers: left, top, width, height in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Viewport => (Offset.X, Offset.Y, ScreenSize.X * Scale, ScreenSize.Y * Scale);

    public static ScreenMapping Fit(Vector2 screenSize, Vector2 windowSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) screenSize = ReferenceResolution;
        if (windowSize.X <= 0 || windowSize.Y <= 0) return new ScreenMapping(screenSize, windowSize, 0f, Vector2.Zero);
        var scale = MathF.Min(windowSize.X / screenSize.X, windowSize.Y / screenSize.Y);
        var offset = (windowSize - screenSize * scale) * 0.5f;
        return new ScreenMapping(screenSize, windowSize, scale, offset);
    }

    /// <summary>A window position (top-left origin) as a screen position (bottom-left origin); may lie outside the screen over the bars.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        if (Scale <= 0) return Vector2.Zero;
        var x = (window.X - Offset.X) / Scale;
        var yFromTop = (window.Y - Offset.Y) / Scale;
        return new Vector2(x, ScreenSize.Y - yFromTop);
    }

    public Vector2 ScreenToWindow(Vector2 screen) => new(Offset.X + screen.X * Scale, Offset.Y + (ScreenSize.Y - screen.Y) * Scale);

    /// <summary>True when a window position lies on the screen rather than on a bar.</summary>
    public bool IsOnScreen(Vector2 window)
    {
        var s = WindowToScreen(window);
        return s.X >= 0 && s.Y >= 0 && s.X <= ScreenSize.X && s.Y <= ScreenSize.Y;
    }
}
