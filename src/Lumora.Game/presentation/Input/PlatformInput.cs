using Lumora.Engine.Input;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// The desktop's named input axes and buttons, read from the engine's input state: the axes
/// "Horizontal" (Right or D +1, Left or A −1), "Vertical" (Up or W +1, Down or S −1), "Mouse X" and
/// "Mouse Y" (pointer movement this frame, a tenth per pixel) and "Mouse ScrollWheel" (a tenth per
/// notch); the buttons "Fire1" (left mouse button or left Ctrl), "Fire2" (right mouse button or
/// left Alt), "Fire3" (middle mouse button or left Shift), "Jump" (Space), "Submit" (Enter) and
/// "Cancel" (Escape). The key axes are digital: −1, 0 or 1 with no smoothing. Unknown names answer
/// 0 or false.
/// </summary>
public static class PlatformInput
{
    private static readonly string[] axisNames = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" };

    /// <summary>True when <paramref name="name"/> is one of the platform's axes.</summary>
    public static bool HasAxis(string? name) => name is not null && Array.IndexOf(axisNames, name) >= 0;

    public static float GetAxis(InputState input, string? name) => name switch
    {
        "Horizontal" => KeyAxis(input, KeyCode.Right, KeyCode.D, KeyCode.Left, KeyCode.A),
        "Vertical" => KeyAxis(input, KeyCode.Up, KeyCode.W, KeyCode.Down, KeyCode.S),
        "Mouse X" => input.PointerDelta.X * 0.1f,
        "Mouse Y" => input.PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => input.MouseWheelDelta * 0.1f,
        _ => 0f,
    };

    public static bool GetButton(InputState input, string? name) => name switch
    {
        "Fire1" => input.GetMouseButton(0) || input.GetKey(KeyCode.LeftControl),
        "Fire2" => input.GetMouseButton(1) || input.GetKey(KeyCode.LeftAlt),
        "Fire3" => input.GetMouseButton(2) || input.GetKey(KeyCode.LeftShift),
        "Jump" => input.GetKey(KeyCode.Space),
        "Submit" => input.GetKey(KeyCode.Enter),
        "Cancel" => input.GetKey(KeyCode.Escape),
        _ => false,
    };

    public static bool GetButtonDown(InputState input, string? name) => name switch
    {
        "Fire1" => input.GetMouseButtonDown(0) || input.GetKeyDown(KeyCode.LeftControl),
        "Fire2" => input.GetMouseButtonDown(1) || input.GetKeyDown(KeyCode.LeftAlt),
        "Fire3" => input.GetMouseButtonDown(2) || input.GetKeyDown(KeyCode.LeftShift),
        "Jump" => input.GetKeyDown(KeyCode.Space),
        "Submit" => input.GetKeyDown(KeyCode.Enter),
        "Cancel" => input.GetKeyDown(KeyCode.Escape),
        _ => false,
    };

    public static bool GetButtonUp(InputState input, string? name) => name switch
    {
        "Fire1" => input.GetMouseButtonUp(0) || input.GetKeyUp(KeyCode.LeftControl),
        "Fire2" => input.GetMouseButtonUp(1) || input.GetKeyUp(KeyCode.LeftAlt),
        "Fire3" => input.GetMouseButtonUp(2) || input.GetKeyUp(KeyCode.LeftShift),
        "Jump" => input.GetKeyUp(KeyCode.Space),
        "Submit" => input.GetKeyUp(KeyCode.Enter),
        "Cancel" => input.GetKeyUp(KeyCode.Escape),
        _ => false,
    };

    private static float KeyAxis(InputState input, KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        var value = 0f;
        if (input.GetKey(plus) || input.GetKey(plusAlt)) value += 1;
        if (input.GetKey(minus) || input.GetKey(minusAlt)) value -= 1;
        return value;
    }
}
