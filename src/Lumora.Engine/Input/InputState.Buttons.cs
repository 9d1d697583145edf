using System.Text;

namespace Lumora.Engine.Input;

public sealed partial class InputState
{
    /// <summary>Mouse buttons 0 (left, the primary pointer), 1 (right) and 2 (middle).</summary>
    public const int MouseButtonCount = 3;

    private static readonly int keySlots = (int)Enum.GetValues<KeyCode>().Max() + 1;

    private readonly bool[] mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] mouseDown = new bool[MouseButtonCount];
    private readonly bool[] mouseUp = new bool[MouseButtonCount];
    private readonly bool[] keyHeld = new bool[keySlots];
    private readonly int[] keyPresses = new int[keySlots];
    private readonly bool[] keyTaken = new bool[keySlots];
    private readonly bool[] keyUp = new bool[keySlots];
    private char[] typed = new char[16];
    private int typedCount;
    private float wheel;

    /// <summary>The mouse button is held; button 0 is the primary pointer. False for other numbers.</summary>
    public bool GetMouseButton(int button) => button == 0 ? pointerHeld : IsMouseButton(button) && mouseHeld[button];

    /// <summary>The mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 ? pointerDown : IsMouseButton(button) && mouseDown[button];

    /// <summary>The mouse button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 ? pointerUp : IsMouseButton(button) && mouseUp[button];

    /// <summary>
    /// Presses or releases a mouse button; button 0 is the primary pointer and begins or ends touch
    /// 0 at <see cref="PointerPosition"/>. A press and a release in one frame leave both this-frame
    /// flags set and the button up. Other numbers are ignored.
    /// </summary>
    public void SetMouseButton(int button, bool held)
    {
        if (button == 0)
        {
            if (held && primaryFinger < 0) BeginTouch(MouseFingerId, PointerPosition);
            else if (!held && primaryFinger >= 0) Finish(primaryFinger, TouchPhase.Ended);
            SetPrimary(held);
            return;
        }
        if (!IsMouseButton(button) || mouseHeld[button] == held) return;
        mouseHeld[button] = held;
        if (held) mouseDown[button] = true;
        else mouseUp[button] = true;
    }

    /// <summary>The key is held.</summary>
    public bool GetKey(KeyCode key) => IsKey(key) && keyHeld[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => IsKey(key) && keyPresses[(int)key] > 0;

    /// <summary>
    /// How many times the key went down this frame: more than once when it was tapped faster than
    /// the frames come, so that an editing key (Backspace) acts on every press.
    /// </summary>
    public int GetKeyPressCount(KeyCode key) => IsKey(key) ? keyPresses[(int)key] : 0;

    /// <summary>
    /// The key went down this frame and no one has taken the press yet; the caller takes it, and
    /// every later call in the frame answers false. For a key that answers once per press whoever
    /// hears it first (Escape, which opens a panel and, a reader later, would close it again);
    /// <see cref="GetKeyDown"/> still answers true.
    /// </summary>
    public bool TakeKeyDown(KeyCode key)
    {
        if (!GetKeyDown(key) || keyTaken[(int)key]) return false;
        keyTaken[(int)key] = true;
        return true;
    }

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => IsKey(key) && keyUp[(int)key];

    /// <summary>
    /// Presses or releases a key; a press and a release in one frame leave both flags set and the
    /// key up, and every press of the frame is counted (<see cref="GetKeyPressCount"/>).
    /// </summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (!IsKey(key) || keyHeld[(int)key] == held) return;
        keyHeld[(int)key] = held;
        if (held) keyPresses[(int)key]++;
        else keyUp[(int)key] = true;
    }

    /// <summary>
    /// The text typed this frame, in order, as UTF-16 (for input fields). Holds printable
    /// characters only: Enter, Backspace, Tab and the like arrive as keys.
    /// </summary>
    public ReadOnlySpan<char> TypedCharacters => typed.AsSpan(0, typedCount);

    /// <summary>Adds one typed character by its Unicode code point; control characters and invalid code points are ignored.</summary>
    public void AddTypedCharacter(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        var rune = new Rune(codePoint);
        if (Rune.IsControl(rune)) return;
        if (typedCount + 2 > typed.Length) Array.Resize(ref typed, typed.Length * 2);
        typedCount += rune.EncodeToUtf16(typed.AsSpan(typedCount));
    }

    /// <summary>Wheel movement this frame in notches; positive when the wheel turns away from the user.</summary>
    public float MouseWheelDelta => wheel;

    /// <summary>Adds wheel movement for this frame.</summary>
    public void AddMouseWheel(float delta)
    {
        if (float.IsFinite(delta)) wheel += delta;
    }

    private void ClearButtonFlags()
    {
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(keyPresses);
        Array.Clear(keyTaken);
        Array.Clear(keyUp);
        typedCount = 0;
        wheel = 0;
    }

    private static bool IsMouseButton(int button) => (uint)button < MouseButtonCount;

    private static bool IsKey(KeyCode key) => key != KeyCode.None && (uint)key < (uint)keySlots;
}
