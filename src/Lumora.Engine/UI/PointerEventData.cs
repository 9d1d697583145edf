using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The state of one pointer, handed to every pointer handler. One instance per pointer is reused
/// from frame to frame: read it during the call, do not keep it. Positions are screen pixels.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the primary pointer.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>The movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The wheel's turn this frame in notches (Y positive away from the user); zero when it did not turn.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Seconds of unscaled time when the pointer went down.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The frontmost hit under the pointer this frame (default when there is none).</summary>
    public UIRaycastHit CurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (a down handler, else a click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer went down on, whether it handles anything or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The drag handler the press would drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer (the frontmost hit), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Still a click candidate: the pointer has not moved past the drag threshold since it went down.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A handler may set it to tell the others that the event was dealt with.</summary>
    public bool Used { get; set; }

    /// <summary>The scene the pointer acts in.</summary>
    public Scene Scene { get; internal set; } = null!;
}
