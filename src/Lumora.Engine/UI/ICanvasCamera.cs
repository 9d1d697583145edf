using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// What the UI needs of a camera: converting between world positions and screen pixels (origin at
/// the lower left). The game camera implements it, or an adapter around it; camera and world
/// canvases draw and take pointer hits through it.
/// </summary>
public interface ICanvasCamera
{
    Vector2 WorldToScreenPoint(Vector3 world);

    Vector3 ScreenToWorldPoint(Vector2 screen);
}
