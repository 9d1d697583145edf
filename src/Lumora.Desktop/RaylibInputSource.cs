using System.Numerics;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// The open window's mouse and keyboard through Raylib. Raylib keeps only each button's state at
/// the end of a frame, so a click whose press and release arrive together is invisible to it;
/// <see cref="MouseButtonEdges"/> hears every button event as the window receives it. Keys need no
/// such help: Raylib queues every key press.
/// </summary>
internal sealed class RaylibInputSource : IWindowInputSource
{
    private bool edgesTried;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public int TakeMouseEdges(Span<MouseEdge> into)
    {
        if (!edgesTried)
        {
            // The window exists once frames are fed; the edges are heard from then on.
            edgesTried = true;
            MouseButtonEdges.Install();
        }
        return MouseButtonEdges.Take(into);
    }

    public float WheelMove => Raylib.GetMouseWheelMove();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextTypedCharacter() => Raylib.GetCharPressed();
}
