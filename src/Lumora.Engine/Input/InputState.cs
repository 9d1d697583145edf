using System.Numerics;

namespace Lumora.Engine.Input;

/// <summary>
/// The input of the current frame: the primary pointer, touches, mouse buttons, keys, typed
/// characters and the mouse wheel. Positions are in screen pixels with the origin at the bottom
/// left.
/// <para>
/// The host feeds the events of a frame (the methods that start with Set, Move, Begin, End, Cancel
/// and Add) before running it, and calls <see cref="BeginFrame"/> right after running it, which
/// clears every this-frame flag (went down, went up, pressed, released, typed text, wheel and
/// pointer deltas) and ages the touches; held states carry over. <c>HeadlessHost.Step</c> does
/// exactly that, so a test injects events, steps, and the frame sees them; see
/// <see cref="InputInjector"/> for whole gestures.
/// </para>
/// <para>
/// The primary pointer is mouse button 0 and, while it is held, touch 0: pressing the mouse begins
/// touch 0 at the pointer, moving moves it, releasing ends it. When touches are fed directly, the
/// first finger down becomes the primary pointer (and mouse button 0) until it lifts. Main thread
/// only.
/// </para>
/// </summary>
public sealed partial class InputState
{
    private bool pointerHeld;
    private bool pointerDown;
    private bool pointerUp;
    private Vector2 pointerDelta;
    private bool pressTaken;
    private int framesBehind = 1;

    /// <summary>The primary pointer (left mouse button or first touch) went down this frame.</summary>
    public bool PointerDown => pointerDown;

    /// <summary>The primary pointer is down.</summary>
    public bool PointerHeld => pointerHeld;

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp => pointerUp;

    /// <summary>The primary pointer's position in screen pixels, origin bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the primary pointer moved this frame, in pixels.</summary>
    public Vector2 PointerDelta => pointerDelta;

    /// <summary>
    /// The primary pointer went down this frame and no one has taken the press yet; the caller takes
    /// it: every later call answers false, and the UI gives the press to none of its controls, so
    /// the release that ends it clicks nothing (a tap that closes a tutorial bubble is not also a
    /// tap on the button under the bubble). <see cref="PointerDown"/> still answers true.
    /// </summary>
    public bool TakePointerDown()
    {
        if (!pointerDown || pressTaken) return false;
        pressTaken = true;
        return true;
    }

    /// <summary>The press that began the pointer's current (or last) gesture was taken by <see cref="TakePointerDown"/>.</summary>
    public bool PointerPressTaken => pressTaken;

    /// <summary>
    /// How many frames old the picture was that the player looked at when they made this frame's
    /// input, at least 1: a host that feeds its input right after a frame was shown (tests) answers
    /// 1; a window, whose events arrive while the next frame is being made and are read only after
    /// it, answers more (with a person's reaction time besides, see the desktop's input feeder).
    /// Something that first showed in a later frame was not on the screen when the player decided
    /// to press, and the UI gives it no press.
    /// </summary>
    public int FramesBehind
    {
        get => framesBehind;
        set => framesBehind = Math.Max(1, value);
    }

    /// <summary>
    /// Clears the this-frame flags and ages the touches (Began and Moved become Stationary, Ended
    /// and Canceled ones go away). The host calls it after running each frame, before it feeds
    /// the next frame's events.
    /// </summary>
    public void BeginFrame()
    {
        pointerDown = false;
        pointerUp = false;
        pointerDelta = Vector2.Zero;
        AgeTouches();
        ClearButtonFlags();
    }

    /// <summary>Moves the primary pointer (and touch 0 while the mouse is held).</summary>
    public void MovePointer(Vector2 position)
    {
        if (primaryFinger >= 0)
        {
            MoveTouch(primaryFinger, position);
            return;
        }
        pointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    /// <summary>Moves the primary pointer to a position and presses or releases it (mouse button 0).</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        MovePointer(position);
        SetMouseButton(0, held);
    }

    /// <summary>Sets the primary pointer's state; every path to it (mouse or touch) ends here.</summary>
    private void SetPrimary(bool held)
    {
        if (held == pointerHeld) return;
        pointerHeld = held;
        if (held)
        {
            pointerDown = true;
            pressTaken = false;
        }
        else pointerUp = true;
    }
}
