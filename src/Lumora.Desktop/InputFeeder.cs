using Lumora.Engine.Input;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input for the next frame: the left
/// button is the primary touch, positions are converted from window pixels to screen pixels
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

        // ---- Completed at merge, once InputState has touches, mouse buttons, keys, typed text and the wheel ----
        // The wheel is the game's two-finger zoom: feed Raylib.GetMouseWheelMove() as the wheel delta.
        // Keys: map Raylib's KeyboardKey to the engine's KeyCode (IsKeyPressed / IsKeyDown / IsKeyReleased).
        // Typed characters: drain Raylib.GetCharPressed() until it answers 0.
        // The right and middle buttons: IsMouseButtonDown(MouseButton.Right / Middle).
    }
}
