/*
 * Feeds pointer, touch, key, text and wheel events straight into an InputState, with no host, and
 * reads back what the current frame shows. BeginFrame is the border between frames: it clears
 * one-frame flags, deltas, typed text and the wheel, and turns resting touches Stationary. Order
 * therefore matters: events belong to the frame in which they are fed, and values must be read
 * before the next BeginFrame. The left mouse button and fed touches use the same touch list and
 * primary pointer.
 */
using System.Numerics;
using Lumora.Engine.Input;

namespace Lumora.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Writes each touch as id:phase@x,y, such as "3:Began@10,10", and gives an empty string when
    /// there are none.
    /// </summary>
    private static string Describe(InputState input)
    {
        var parts = new List<string>();
        foreach (var t in input.Touches) parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void TouchPhasesFollowTheFingerAcrossFrames()
    {
        var input = new InputState();
        var frames = new List<string>();
        // Records first and only then opens the next frame; the other way round, Began and Ended
        // would be gone before they were seen.
        void Frame()
        {
            frames.Add(Describe(input));
            input.BeginFrame();
        }

        input.BeginTouch(3, new Vector2(10, 10));
        Frame();
        // Nothing was fed since the last frame, so the finger that is still down reads Stationary.
        Frame();
        input.MoveTouch(3, new Vector2(12, 10));
        input.BeginTouch(5, new Vector2(50, 50));
        Frame();
        input.EndTouch(3);
        Frame();
        // A cancelled touch behaves like an ended one: it is shown for one frame and then leaves
        // the list.
        input.CancelTouch(5);
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "3:Began@10,10",
            "3:Stationary@10,10",
            "3:Moved@12,10 5:Began@50,50",
            "3:Ended@12,10 5:Stationary@50,50",
            "5:Canceled@50,50",
            "",
        }, frames);
    }

    [Fact]
    public void MovesWithinAFrameAddUpAndABeganTouchStaysBegan()
    {
        var input = new InputState();
        input.BeginTouch(0, new Vector2(0, 0));
        input.MoveTouch(0, new Vector2(3, 0));
        input.MoveTouch(0, new Vector2(3, 4));
        var t = input.GetTouch(0);
        // Two moves in the first frame add up to (3, 4), but the phase stays Began, so code that
        // waits for the start of a touch does not miss it.
        Assert.Equal(TouchPhase.Began, t.Phase);
        Assert.Equal(new Vector2(3, 4), t.DeltaPosition);
        input.BeginFrame();
        input.MoveTouch(0, new Vector2(4, 4));
        input.MoveTouch(0, new Vector2(6, 4));
        Assert.True(input.TryGetTouch(0, out t));
        // The delta counts from the start of this frame: from (3, 4) through (4, 4) to (6, 4) is
        // (3, 0), without the previous frame's movement.
        Assert.Equal((TouchPhase.Moved, new Vector2(3, 0)), (t.Phase, t.DeltaPosition));
        Assert.Equal(new Vector2(3, 0), input.PointerDelta);
        input.BeginFrame();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    [Fact]
    public void ATouchThatBeginsAndEndsInOneFrameShowsBothPhases()
    {
        var input = new InputState();
        input.BeginTouch(1, new Vector2(5, 5));
        input.EndTouch(1);
        // Only one phase fits in a frame, so Ended is held back until the next one. The pointer
        // flags do not wait: down and up are both set now, and held is already false.
        Assert.Equal("1:Began@5,5", Describe(input));
        Assert.True(input.PointerDown);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        input.BeginFrame();
        Assert.Equal("1:Ended@5,5", Describe(input));
        // The flags are clear although the list now shows Ended, so in this case phases and flags
        // are one frame apart.
        Assert.False(input.PointerDown);
        Assert.False(input.PointerUp);
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void AFingerDownAgainRightAfterEndingStartsANewTouch()
    {
        var input = new InputState();
        input.BeginTouch(0, new Vector2(1, 1));
        input.BeginFrame();
        input.EndTouch(0);
        input.BeginFrame();
        // The Ended frame has passed, so the same finger id starts a fresh touch.
        input.BeginTouch(0, new Vector2(2, 2));
        input.BeginFrame();
        input.BeginTouch(0, new Vector2(3, 3));   // already down: a move
        Assert.Equal("0:Moved@3,3", Describe(input));
        // One touch is down, so asking for a second throws instead of returning an empty one.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
    }

    [Fact]
    public void TheMouseIsTouchZeroAndTheFirstFingerIsThePrimaryPointer()
    {
        var input = new InputState();
        input.MovePointer(new Vector2(100, 50));
        // Moving the mouse with no button down creates no touch.
        Assert.Equal(0, input.TouchCount);
        input.SetMouseButton(0, true);
        // The left button acts as a finger with the id MouseFingerId, which the later lines expect
        // to be 0.
        Assert.Equal($"{InputState.MouseFingerId}:Began@100,50", Describe(input));
        Assert.True(input.GetMouseButtonDown(0) && input.PointerDown && input.GetMouseButton(0));
        input.BeginFrame();
        input.MovePointer(new Vector2(110, 50));
        Assert.Equal("0:Moved@110,50", Describe(input));
        Assert.Equal(new Vector2(10, 0), input.PointerDelta);
        input.BeginFrame();
        // Moves and releases in one call, so the touch ends at the new position and not at 110,50.
        input.SetPointer(false, new Vector2(120, 50));
        Assert.Equal("0:Ended@120,50", Describe(input));
        Assert.True(input.GetMouseButtonUp(0) && input.PointerUp && !input.PointerHeld);

        // Fed touches: the first finger drives the pointer until it lifts, the second never does.
        input.BeginFrame();
        input.BeginTouch(7, new Vector2(1, 1));
        input.BeginTouch(8, new Vector2(9, 9));
        // Finger 7 came first and drives the pointer; finger 8 is a touch only.
        Assert.Equal(new Vector2(1, 1), input.PointerPosition);
        Assert.True(input.PointerDown);
        input.BeginFrame();
        input.MoveTouch(8, new Vector2(9, 20));
        Assert.Equal(new Vector2(1, 1), input.PointerPosition);
        input.EndTouch(7);
        Assert.True(input.PointerUp);
        input.BeginFrame();
        input.MoveTouch(8, new Vector2(9, 30));
        // Finger 8 is not promoted when finger 7 lifts: the pointer is no longer held and stays
        // where finger 7 left it.
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(1, 1), input.PointerPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OtherMouseButtonsAreIndependent(int button)
    {
        var input = new InputState();
        input.SetMouseButton(button, true);
        Assert.True(input.GetMouseButton(button) && input.GetMouseButtonDown(button));
        // Only the left button makes a touch or moves the pointer flags; the others have just
        // their own button state.
        Assert.False(input.GetMouseButton(0) || input.PointerHeld);
        Assert.Equal(0, input.TouchCount);
        input.BeginFrame();
        Assert.True(input.GetMouseButton(button));
        // The press flag lasts one frame, while the held state stays until release.
        Assert.False(input.GetMouseButtonDown(button));
        input.SetMouseButton(button, false);
        Assert.True(input.GetMouseButtonUp(button));
        Assert.False(input.GetMouseButton(button));
    }

    /// <summary>
    /// The valid buttons are 0 to 2; these values lie just outside on either side and are ignored
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void UnknownMouseButtonsReadAsUp(int button)
    {
        var input = new InputState();
        input.SetMouseButton(button, true);
        Assert.False(input.GetMouseButton(button) || input.GetMouseButtonDown(button) || input.GetMouseButtonUp(button));
    }

    [Fact]
    public void KeysHoldAcrossFramesAndAQuickPressKeepsBothFlags()
    {
        var input = new InputState();
        input.SetKey(KeyCode.Q, true);
        input.SetKey(KeyCode.E, true);
        input.SetKey(KeyCode.E, false);
        Assert.True(input.GetKey(KeyCode.Q) && input.GetKeyDown(KeyCode.Q) && !input.GetKeyUp(KeyCode.Q));
        // E was pressed and released within the frame, so it is not held, yet both flags remain
        // set and the quick press is not lost.
        Assert.True(!input.GetKey(KeyCode.E) && input.GetKeyDown(KeyCode.E) && input.GetKeyUp(KeyCode.E));
        input.BeginFrame();
        Assert.True(input.GetKey(KeyCode.Q) && !input.GetKeyDown(KeyCode.Q));
        Assert.False(input.GetKeyDown(KeyCode.E) || input.GetKeyUp(KeyCode.E));
        input.SetKey(KeyCode.Q, true);   // held already: no new press
        Assert.False(input.GetKeyDown(KeyCode.Q));

        input.SetKey(KeyCode.None, true);
        input.SetKey((KeyCode)9999, true);
        // None and a value outside the known keys are ignored when set and read as up.
        Assert.False(input.GetKey(KeyCode.None) || input.GetKey((KeyCode)9999));
        input.SetKey(KeyCode.Backquote, true);
        Assert.True(input.GetKeyDown(KeyCode.Backquote));
    }

    [Fact]
    public void TypedTextKeepsPrintableCharactersOfTheFrame()
    {
        var input = new InputState();
        foreach (var codePoint in new[] { 'H', 'é', '\b', '\n', '\t', 0x1F600, 0xD800, -5, 0x110000, 'я' })
            input.AddTypedCharacter(codePoint);
        // Kept are the letters and 0x1F600, which takes two chars in the text. Dropped are the
        // control characters, the lone surrogate 0xD800, the negative value, and 0x110000, one
        // past the last Unicode code point.
        Assert.Equal("Hé\U0001F600я", input.TypedCharacters.ToString());
        input.BeginFrame();
        Assert.Equal(0, input.TypedCharacters.Length);
        // A burst of 40 characters in one frame must arrive whole.
        for (var i = 0; i < 40; i++) input.AddTypedCharacter('x');
        Assert.Equal(new string('x', 40), input.TypedCharacters.ToString());
    }

    [Fact]
    public void WheelAddsUpWithinAFrame()
    {
        var input = new InputState();
        input.AddMouseWheel(1);
        input.AddMouseWheel(0.5f);
        // NaN has to be ignored, since adding it would turn the whole sum into NaN instead of 1.5.
        input.AddMouseWheel(float.NaN);
        Assert.Equal(1.5f, input.MouseWheelDelta);
        input.BeginFrame();
        Assert.Equal(0, input.MouseWheelDelta);
    }

    [Fact]
    public void ManyFingersFit()
    {
        var input = new InputState();
        for (var i = 0; i < 25; i++) input.BeginTouch(i, new Vector2(i, 0));
        Assert.Equal(25, input.TouchCount);
        // A negative finger id is refused, so the count stays at 25.
        input.BeginTouch(-1, Vector2.Zero);
        Assert.Equal(25, input.TouchCount);
        Assert.Equal(24, input.GetTouch(24).FingerId);
    }
}
