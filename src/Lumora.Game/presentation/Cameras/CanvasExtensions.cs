using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>Places overlays over world objects (the tutorials' finger and circle).</summary>
public static class CanvasExtensions
{
    /// <summary>
    /// The screen point (pixels, origin bottom left) of a world position seen through
    /// <paramref name="camera"/>, by default the scene's main camera; (0, 0) when there is no camera.
    /// The canvas only supplies the scene.
    /// </summary>
    public static Vector2 WorldToCanvas(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        if (!camera.IsAlive()) camera = canvas.Scene?.MainCamera;
        if (!camera.IsAlive()) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(screen.X, screen.Y);
    }
}
