using Lumora.Engine.Input;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input for the next frame: the left
/// button is the primary touch, the right and middle buttons are mouse buttons 1 and 2, the wheel
/// is the wheel delta (the game's two-finger zoom), keys map onto the engine's key codes and typed
/// characters are passed on. Positions are converted from window pixels to screen pixels
/// (bottom-left origin) through the letterbox mapping.
/// </summary>
internal sealed class InputFeeder
{
    /// <summary>Feeds what happened since the last frame; called once per frame before the frame runs.</summary>
    public void Feed(InputState input, in ScreenMapping mapping)
    {
        var position = mapping.WindowToScreen(Raylib.GetMousePosition());
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click shorter than a frame still shows as a press followed by a release.
        if (pressed && !down)
        {
            input.SetPointer(true, position);
            input.SetPointer(false, position);
        }
        else if (pressed || released) input.SetPointer(down, position);
        else input.MovePointer(position);

        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        // The wheel is what the game reads as the two-finger zoom.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddMouseWheel(wheel);

        foreach (var (raylibKey, key) in Keys)
        {
            var keyPressed = Raylib.IsKeyPressed(raylibKey);
            var keyHeld = Raylib.IsKeyDown(raylibKey);
            if (keyPressed && !keyHeld)
            {
                input.SetKey(key, true);
                input.SetKey(key, false);
            }
            else input.SetKey(key, keyHeld);
        }

        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) input.AddTypedCharacter(ch);
    }

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeyMap();

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Digit0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        map.AddRange(new[]
        {
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Grave, KeyCode.Backquote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        });
        return map.ToArray();
    }
}
