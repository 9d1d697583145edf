/*
 * Checks that scripted gestures from InputInjector reach components frame by frame. Start builds a
 * host with a Watcher, whose Update turns the input of its frame into one line of text. A test
 * then plays a gesture and compares the collected lines with the expected frames. The injector
 * steps the host itself, so a test calls Step only when it wants a further quiet frame.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Input;

public class InputInjectorTests
{
    /// <summary>Writes down what each frame's update saw.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// One entry per Update. A quiet frame adds an empty string, so the position in the list is
        /// also the frame's position in the gesture.
        /// </summary>
        public List<string> Frames { get; } = new();

        protected internal override void Update()
        {
            var input = Application!.Input;
            var seen = new List<string>();
            if (input.PointerDown) seen.Add("down");
            if (input.PointerHeld) seen.Add("held");
            if (input.PointerUp) seen.Add("up");
            // A zero delta is left out, so a line without "delta" means the pointer did not move.
            if (input.PointerDelta != Vector2.Zero) seen.Add($"delta {input.PointerDelta.X},{input.PointerDelta.Y}");
            foreach (var t in input.Touches) seen.Add($"touch {t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y}");
            if (input.GetKeyDown(KeyCode.Escape)) seen.Add("escape down");
            if (input.GetKey(KeyCode.Escape)) seen.Add("escape held");
            if (input.GetKeyUp(KeyCode.Escape)) seen.Add("escape up");
            if (input.TypedCharacters.Length > 0) seen.Add("typed " + input.TypedCharacters.ToString());
            if (input.MouseWheelDelta != 0) seen.Add($"wheel {input.MouseWheelDelta}");
            if (input.GetMouseButton(1)) seen.Add("right held");
            Frames.Add(string.Join(", ", seen));
        }
    }

    private static (HeadlessHost Host, InputInjector Inject, Watcher Watcher) Start()
    {
        var host = new HeadlessHost();
        var watcher = host.Scene.CreateObject("Watcher").AddComponent<Watcher>();
        // Runs one frame with the watcher in place and then discards its entry, so the first
        // recorded line belongs to the first injected frame.
        host.Step();
        watcher.Frames.Clear();
        return (host, new InputInjector(host), watcher);
    }

    [Fact]
    public void TapIsADownFrameThenAnUpFrame()
    {
        var (host, inject, watcher) = Start();
        // A variable from a deconstructed tuple cannot be declared with using, so this second one
        // takes over disposing the host.
        using var _ = host;
        inject.Tap(new Vector2(200, 100));
        host.Step();
        // Tap runs two frames, and the extra Step adds the empty one. The pointer starts at 0,0,
        // so the jump gives a delta equal to the target.
        Assert.Equal(new[]
        {
            "down, held, delta 200,100, touch 0 Began 200,100",   // the mouse jumped there this frame
            "up, touch 0 Ended 200,100",
            "",
        }, watcher.Frames);
        Assert.Equal(new Vector2(200, 100), host.Input.PointerPosition);
    }

    [Fact]
    public void DragMovesInEvenStepsWithDeltas()
    {
        var (host, inject, watcher) = Start();
        using var _ = host;
        // Three moves over (30, 60) make steps of (10, 20). With the down and up frames that is
        // five lines, and the finger lifts where the last move left it.
        inject.Drag(new Vector2(0, 0), new Vector2(30, 60), moveFrames: 3);
        Assert.Equal(new[]
        {
            "down, held, touch 0 Began 0,0",
            "held, delta 10,20, touch 0 Moved 10,20",
            "held, delta 10,20, touch 0 Moved 20,40",
            "held, delta 10,20, touch 0 Moved 30,60",
            "up, touch 0 Ended 30,60",
        }, watcher.Frames);
    }

    [Fact]
    public void KeysTextWheelAndButtonsReachTheFrameAfterTheyAreFed()
    {
        var (host, inject, watcher) = Start();
        using var _ = host;
        inject.TapKey(KeyCode.Escape);
        inject.Type("ok");
        inject.Scroll(-2);
        inject.PressMouseButton(1);
        inject.ReleaseMouseButton(1);
        // TapKey runs two frames and each other call one, six in all. The last line is empty
        // because the watcher notes only whether the right button is held, not its release.
        Assert.Equal(new[]
        {
            "escape down, escape held",
            "escape up",
            "typed ok",
            "wheel -2",
            "right held",
            "",
        }, watcher.Frames);
    }

    [Fact]
    public void PinchMovesTwoFingersApart()
    {
        var (host, inject, watcher) = Start();
        using var _ = host;
        // The distance grows from 100 to 300 around x = 500, so each finger goes from 50 to 150
        // away in two steps of 50. The delta follows finger 0 only, and a finger's first contact
        // gives none, unlike the mouse jump in a tap.
        inject.Pinch(new Vector2(500, 300), 100, 300, moveFrames: 2);
        Assert.Equal(new[]
        {
            "down, held, touch 0 Began 450,300, touch 1 Began 550,300",
            "held, delta -50,0, touch 0 Moved 400,300, touch 1 Moved 600,300",
            "held, delta -50,0, touch 0 Moved 350,300, touch 1 Moved 650,300",
            "up, touch 0 Ended 350,300, touch 1 Ended 650,300",
        }, watcher.Frames);
        // Ended touches are still listed in the frame that shows them; one more frame empties the
        // list.
        host.Step();
        Assert.Equal(0, host.Input.TouchCount);
    }
}
