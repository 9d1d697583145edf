using System.Numerics;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// What the window's mouse and keyboard did since the last frame, as <see cref="InputFeeder"/>
/// reads it: held states as they are now, plus the edges that the held states alone would hide (a
/// press and release of a button within one frame, a key tapped and let go). Positions are window
/// pixels, origin top left. Main thread only.
/// </summary>
internal interface IWindowInputSource
{
    Vector2 MousePosition { get; }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) is held now.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>
    /// Moves the button presses and releases seen since the last call into <paramref name="into"/>,
    /// oldest first, and answers how many; 0 when there were none or the source cannot see them.
    /// </summary>
    int TakeMouseEdges(Span<MouseEdge> into);

    /// <summary>The wheel's movement since the last frame, in notches.</summary>
    float WheelMove { get; }

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, oldest first; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextPressedKey();

    /// <summary>The next character typed since the last frame; 0 when none is left.</summary>
    int NextTypedCharacter();
}

/// <summary>One press or release of a mouse button, with where the mouse was at that moment (window pixels).</summary>
internal readonly record struct MouseEdge(int Button, bool Pressed, Vector2 Position);
