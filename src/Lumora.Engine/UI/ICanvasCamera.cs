using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// What the UI needs of a camera: converting between world positions and screen pixels (origin at
/// the lower left; the screen point's z is ignored by the UI). The signatures match the game
/// camera's own conversions, so the camera can implement it as it is. Camera and world canvases
/// draw and take pointer hits through it.
/// </summary>
public interface ICanvasCamera
{
    Vector3 WorldToScreenPoint(Vector3 world);

    Vector3 ScreenToWorldPoint(Vector3 screen);
}

internal static class CanvasCameraConversions
{
    public static Vector2 ToScreen(this ICanvasCamera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector3 ToWorld(this ICanvasCamera camera, Vector2 screen) => camera.ScreenToWorldPoint(new Vector3(screen, 0));
}
