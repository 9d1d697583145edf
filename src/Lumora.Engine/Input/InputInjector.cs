using System.Numerics;
using Lumora.Engine.Hosting;

namespace Lumora.Engine.Input;

/// <summary>
/// Plays whole gestures into a <see cref="HeadlessHost"/> for tests and scripted scenarios. Every
/// method feeds its events and then steps the host by the frames it names, so the game sees each
/// event in the frame right after it was fed, as it would in the window. Pointer gestures use the
/// mouse (button 0, which is also touch 0); <see cref="TouchDown"/> and its kin drive individual
/// fingers.
/// </summary>
public sealed class InputInjector
{
    private readonly HeadlessHost host;

    public InputInjector(HeadlessHost host)
    {
        this.host = host;
    }

    private InputState Input => host.Input;

    /// <summary>Moves the pointer without pressing; 1 frame.</summary>
    public void MoveTo(Vector2 position)
    {
        Input.MovePointer(position);
        host.Step();
    }

    /// <summary>Presses the pointer at a position; 1 frame (the frame sees the press).</summary>
    public void Press(Vector2 position)
    {
        Input.SetPointer(true, position);
        host.Step();
    }

    /// <summary>Releases the pointer where it is; 1 frame.</summary>
    public void Release()
    {
        Input.SetPointer(false, Input.PointerPosition);
        host.Step();
    }

    /// <summary>Presses in one frame and releases in the next, at one position; 2 frames.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>
    /// Presses at <paramref name="from"/> (1 frame), moves in <paramref name="moveFrames"/> even steps
    /// to <paramref name="to"/> (1 frame each), then releases there (1 frame).
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        Press(from);
        moveFrames = Math.Max(moveFrames, 1);
        for (var i = 1; i <= moveFrames; i++) MoveTo(Vector2.Lerp(from, to, (float)i / moveFrames));
        Release();
    }

    /// <summary>Presses mouse button 0, 1 or 2 at the current pointer position; 1 frame.</summary>
    public void PressMouseButton(int button)
    {
        Input.SetMouseButton(button, true);
        host.Step();
    }

    /// <summary>Releases a mouse button; 1 frame.</summary>
    public void ReleaseMouseButton(int button)
    {
        Input.SetMouseButton(button, false);
        host.Step();
    }

    /// <summary>Turns the mouse wheel (notches, positive away from the user); 1 frame.</summary>
    public void Scroll(float notches)
    {
        Input.AddMouseWheel(notches);
        host.Step();
    }

    /// <summary>Presses a key; 1 frame.</summary>
    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        host.Step();
    }

    /// <summary>Releases a key; 1 frame.</summary>
    public void ReleaseKey(KeyCode key)
    {
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>Presses a key in one frame and releases it in the next; 2 frames.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Types the text as the characters of one frame (no key events); 1 frame.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) Input.AddTypedCharacter(rune.Value);
        host.Step();
    }

    /// <summary>Puts a finger down; 1 frame.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        Input.BeginTouch(fingerId, position);
        host.Step();
    }

    /// <summary>Moves a finger that is down; 1 frame.</summary>
    public void TouchMove(int fingerId, Vector2 position)
    {
        Input.MoveTouch(fingerId, position);
        host.Step();
    }

    /// <summary>Lifts a finger; 1 frame.</summary>
    public void TouchUp(int fingerId)
    {
        Input.EndTouch(fingerId);
        host.Step();
    }

    /// <summary>
    /// Two fingers (ids 0 and 1) on a horizontal line through <paramref name="center"/>, their
    /// distance going from <paramref name="fromDistance"/> to <paramref name="toDistance"/>: both go
    /// down in 1 frame, both move in <paramref name="moveFrames"/> even steps (1 frame each), both
    /// lift in 1 frame.
    /// </summary>
    public void Pinch(Vector2 center, float fromDistance, float toDistance, int moveFrames = 10)
    {
        var half = new Vector2(fromDistance / 2, 0);
        Input.BeginTouch(0, center - half);
        Input.BeginTouch(1, center + half);
        host.Step();
        moveFrames = Math.Max(moveFrames, 1);
        for (var i = 1; i <= moveFrames; i++)
        {
            var distance = fromDistance + (toDistance - fromDistance) * i / moveFrames;
            half = new Vector2(distance / 2, 0);
            Input.MoveTouch(0, center - half);
            Input.MoveTouch(1, center + half);
            host.Step();
        }
        Input.EndTouch(0);
        Input.EndTouch(1);
        host.Step();
    }
}
