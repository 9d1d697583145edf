using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Game.Presentation.Input;
using Raylib_cs;

namespace Lumora.Desktop.Tests;

/// <summary>The window's mouse and keyboard as the feeder hands them to the engine, from a scripted source.</summary>
public class InputFeederTests
{
    private static readonly ScreenMapping Mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));

    [Theory]
    // Held before the frame; the edges the window saw, in order (P press, R release); held at the end;
    // then the engine's flags for the frame (down, up, held) and the taps the game hears.
    [InlineData(false, "PR", false, true, true, false, 1)]   // a click shorter than a frame
    [InlineData(false, "P", true, true, false, true, 1)]     // the press of a longer click
    [InlineData(true, "R", false, false, true, false, 0)]    // and its release
    [InlineData(true, "RP", true, true, true, true, 1)]      // the second click of a quick double click
    [InlineData(false, "", true, true, false, true, 1)]      // a source that sees no edges: the held state alone
    [InlineData(false, "", false, false, false, false, 0)]
    public void EveryPressAndReleaseBetweenTwoFramesReachesTheFrame(bool heldBefore, string seen, bool heldAfter, bool down, bool up, bool held, int taps)
    {
        using var host = new HeadlessHost();
        var clicks = new List<Vector3>();
        host.Scene.CreateObject("Input").AddComponent<InputSystem>().OnClick += clicks.Add;
        var source = new ScriptedSource();
        var feeder = new InputFeeder(source);
        var at = new Vector2(640, 180);
        if (heldBefore)
        {
            source.Held = true;
            feeder.Feed(host.Input, Mapping);
            host.Step();
        }
        host.Step();
        clicks.Clear();

        source.Held = heldAfter;
        source.Position = at;
        foreach (var edge in seen) source.Edges.Add(new MouseEdge(0, edge == 'P', at));
        feeder.Feed(host.Input, Mapping);

        Assert.Equal((down, up, held), (host.Input.PointerDown, host.Input.PointerUp, host.Input.PointerHeld));
        host.Step();
        Assert.Equal(taps, clicks.Count);
        // Screen pixels, origin bottom left: the window's (640, 180) of 1280 × 720.
        Assert.All(clicks, c => Assert.Equal(new Vector3(960, 810, 0), c));
        Assert.False(host.Input.PointerDown || host.Input.PointerUp);
    }

    [Theory]
    // Held before, pressed in the frame (from the key queue), held now → down, up, held.
    [InlineData(false, true, false, true, true, false)]
    [InlineData(false, true, true, true, false, true)]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, false, false, false, true, false)]
    public void AKeyTappedWithinAFrameShowsBothEdges(bool heldBefore, bool pressed, bool heldNow, bool down, bool up, bool held)
    {
        var input = new InputState();
        var source = new ScriptedSource();
        var feeder = new InputFeeder(source);
        if (heldBefore)
        {
            source.Keys.Add(KeyboardKey.Space);
            feeder.Feed(input, Mapping);
            input.BeginFrame();
        }
        source.Keys.Clear();
        if (heldNow) source.Keys.Add(KeyboardKey.Space);
        if (pressed) source.Pressed.Enqueue(KeyboardKey.Space);

        feeder.Feed(input, Mapping);

        Assert.Equal((down, up, held), (input.GetKeyDown(KeyCode.Space), input.GetKeyUp(KeyCode.Space), input.GetKey(KeyCode.Space)));
    }

    [Theory]
    // The presses the window queued in each frame (B Backspace, E Escape) and whether Backspace is
    // held at the frame's end → Backspace presses the engine counts in each frame.
    [InlineData("BB|B|BB|B", "....", "2,1,2,1")]  // six taps 12 ms apart at 60 frames a second
    [InlineData("BBB", "H", "3")]                  // the last tap still held
    [InlineData("BEB|", "..", "2,0")]              // another key between two taps
    [InlineData("B|||B", "HH.H", "1,0,0,1")]       // held over frames, then a new press
    public void EveryQueuedKeyPressIsCountedInItsFrame(string queued, string held, string counts)
    {
        var input = new InputState();
        var source = new ScriptedSource();
        var feeder = new InputFeeder(source);
        var frames = queued.Split('|');
        var seen = new List<int>();
        var escapes = 0;
        for (var i = 0; i < frames.Length; i++)
        {
            foreach (var key in frames[i]) source.Pressed.Enqueue(key == 'B' ? KeyboardKey.Backspace : KeyboardKey.Escape);
            source.Keys.Clear();
            if (held[i] == 'H') source.Keys.Add(KeyboardKey.Backspace);
            feeder.Feed(input, Mapping);
            seen.Add(input.GetKeyPressCount(KeyCode.Backspace));
            Assert.Equal(held[i] == 'H', input.GetKey(KeyCode.Backspace));
            if (input.GetKeyDown(KeyCode.Escape)) escapes++;
            input.BeginFrame();
        }
        Assert.Equal(counts, string.Join(",", seen));
        Assert.Equal(queued.Count(c => c == 'E'), escapes);
    }

    [Fact]
    public void TheNativeLibrarysSymbolTableNamesTheWindowsButtonListenerAndBadFilesAreRefused()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(File.Exists(library), "the Linux native library is not beside the tests");
        var symbols = ElfSymbols.Read(File.ReadAllBytes(library), "glfwSetMouseButtonCallback", "InitWindow", "NoSuchFunction");
        Assert.Equal(new[] { "InitWindow", "glfwSetMouseButtonCallback" }, symbols.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));

        Assert.Throws<FormatException>(() => ElfSymbols.Read(new byte[10]));
        var truncated = File.ReadAllBytes(library).AsSpan(0, 4096).ToArray();
        Assert.Throws<FormatException>(() => ElfSymbols.Read(truncated, "InitWindow"));
    }

    private sealed class ScriptedSource : IWindowInputSource
    {
        public bool Held;
        public Vector2 Position;
        public readonly List<MouseEdge> Edges = new();
        public readonly HashSet<KeyboardKey> Keys = new();
        public readonly Queue<KeyboardKey> Pressed = new();

        public Vector2 MousePosition => Position;

        public bool IsMouseButtonDown(int button) => button == 0 && Held;

        public int TakeMouseEdges(Span<MouseEdge> into)
        {
            var n = Math.Min(Edges.Count, into.Length);
            for (var i = 0; i < n; i++) into[i] = Edges[i];
            Edges.Clear();
            return n;
        }

        public float WheelMove => 0f;

        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);

        public KeyboardKey NextPressedKey() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;

        public int NextTypedCharacter() => 0;
    }
}
