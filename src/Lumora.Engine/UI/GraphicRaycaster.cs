using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Lets pointer hits reach the graphics of the canvas on the same object (and of the nested
/// canvases drawn with it). A canvas without one is only drawn: taps pass through it, as they
/// should through world-space dials over characters.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
