namespace Lumora.Engine.Input;

/// <summary>
/// The keyboard keys the game reads. The host maps its platform's keys onto these; keys outside
/// this list are not reported. The names are what a key's name means in settings and button names
/// ("Q", "Escape", "F1").
/// </summary>
public enum KeyCode
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M,
    N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Left, Right, Up, Down,

    Space, Enter, Escape, Backspace, Tab,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The key left of 1, "`" on a US layout.</summary>
    Backquote,

    // Text editing.
    Delete, Home, End,
}
