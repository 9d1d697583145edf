using System.Numerics;

namespace Lumora.Engine.Input;

/// <summary>
/// The input of the current frame, fed by the host (the window, or a test) before the frame runs.
/// Pointer positions are in screen pixels with the origin at the bottom left.
/// </summary>
public sealed partial class InputState
{
    private bool pointerHeld;
    private bool pointerDown;
    private bool pointerUp;

    /// <summary>The primary pointer (left mouse button or first touch) went down this frame.</summary>
    public bool PointerDown => pointerDown;

    /// <summary>The primary pointer is down.</summary>
    public bool PointerHeld => pointerHeld;

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp => pointerUp;

    /// <summary>The primary pointer's position in screen pixels, origin bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Clears the this-frame flags; the host calls it before feeding a frame's events.</summary>
    public void BeginFrame()
    {
        pointerDown = false;
        pointerUp = false;
        BeginFrameExtras();
    }

    /// <summary>Moves the primary pointer.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Presses or releases the primary pointer at a position.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PointerPosition = position;
        if (held == pointerHeld) return;
        pointerHeld = held;
        if (held) pointerDown = true;
        else pointerUp = true;
    }

    partial void BeginFrameExtras();
}
