using Lumora.Engine.Input;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input for the next frame: the left
/// button is the primary touch, the right and middle buttons are mouse buttons 1 and 2, the wheel
/// is the wheel delta (the game's two-finger zoom), keys map onto the engine's key codes and typed
/// characters are passed on. Every press and release since the last frame reaches the engine in
/// order, also a click or a key tap that began and ended between two frames (the engine's input
/// then shows both edges in one frame) and each of several taps of one key within a frame (the
/// engine counts them). Positions are converted from window pixels to screen
/// pixels (bottom-left origin) through the letterbox mapping.
/// </summary>
internal sealed class InputFeeder
{
    private readonly IWindowInputSource source;
    private readonly MouseEdge[] edges = new MouseEdge[64];

    public InputFeeder()
        : this(new RaylibInputSource())
    {
    }

    public InputFeeder(IWindowInputSource source) => this.source = source;

    /// <summary>How many frames old the picture is that a window's input answers (see <see cref="InputState.FramesBehind"/>).</summary>
    // The window's events are read a frame after the frame that was made while they came, and a
    // person's click answers what they saw a quarter of a second before it (eight frames at the
    // game's thirty a second): a popup that came up in that time was not what they clicked at, so a
    // click meant for a wish does not land on the result panel's "Play on" that opened under it.
    public const int WindowFramesBehind = 2 + 8;

    // Raylib's key codes stay below this.
    private const int KeySlots = 512;

    /// <summary>Feeds what happened since the last frame; called once per frame before the frame runs.</summary>
    public void Feed(InputState input, in ScreenMapping mapping)
    {
        input.FramesBehind = WindowFramesBehind;
        var n = source.TakeMouseEdges(edges);
        for (var i = 0; i < n; i++)
        {
            var edge = edges[i];
            if (edge.Button == 0) input.SetPointer(edge.Pressed, mapping.WindowToScreen(edge.Position));
            else input.SetMouseButton(edge.Button, edge.Pressed);
        }
        // The held states have the last word: they agree with the last edge, and they are all a
        // source that sees no edges gives.
        input.SetPointer(source.IsMouseButtonDown(0), mapping.WindowToScreen(source.MousePosition));
        input.SetMouseButton(1, source.IsMouseButtonDown(1));
        input.SetMouseButton(2, source.IsMouseButtonDown(2));

        // The wheel is what the game reads as the two-finger zoom.
        var wheel = source.WheelMove;
        if (wheel != 0) input.AddMouseWheel(wheel);

        // Every press in the window's queue is a press for the engine, also the second of two taps
        // within one frame: the release between them is one the held state cannot show.
        for (var pressed = source.NextPressedKey(); pressed != KeyboardKey.Null; pressed = source.NextPressedKey())
        {
            var key = (uint)pressed < KeySlots ? EngineKeys[(int)pressed] : KeyCode.None;
            if (key == KeyCode.None) continue;
            if (input.GetKey(key)) input.SetKey(key, false);
            input.SetKey(key, true);
        }
        foreach (var (raylibKey, key) in Keys) input.SetKey(key, source.IsKeyDown(raylibKey));

        for (var ch = source.NextTypedCharacter(); ch != 0; ch = source.NextTypedCharacter()) input.AddTypedCharacter(ch);
    }

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeyMap();

    // The engine's key for each of Raylib's key codes; None where the game reads no such key.
    private static readonly KeyCode[] EngineKeys = BuildEngineKeys();

    private static KeyCode[] BuildEngineKeys()
    {
        var keys = new KeyCode[KeySlots];
        foreach (var (raylibKey, key) in Keys) keys[(int)raylibKey] = key;
        return keys;
    }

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
