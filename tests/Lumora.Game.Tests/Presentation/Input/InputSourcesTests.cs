/*
 * Checks the components that turn keys, on-screen buttons, scrollbars, swipes and a joystick into
 * virtual input, plus the KeysCatcher text log. Keys are set on the host's input and pointer
 * actions go through the screen fixture's injector, whose calls run frames themselves. The
 * component writes its axis or button to InputManager, where the test reads it back by name.
 * Expected ramps are sensitivity * frames / 30, as a frame lasts a thirtieth of a second.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tests.Presentation.Input;

public class InputSourcesTests
{
    [Fact]
    public void AnAxisControllerWithAnOddKeyListIgnoresTheLeadingKey()
    {
        using var host = new HeadlessHost();
        var controller = host.Scene.CreateObject("Axis").AddComponent<AxisController>();
        controller.axisName = "Horizontal";
        controller.sens = 3;
        // With three keys, A is the odd one out; B pushes the axis up and C pushes it down.
        controller.keys.AddRange(new[] { KeyCode.A, KeyCode.B, KeyCode.C });
        host.Step();

        host.Input.SetKey(KeyCode.A, true);
        host.Step(3);
        Assert.Equal(0f, InputManager.Instance().GetAxis("Horizontal"), 4);
        host.Input.SetKey(KeyCode.A, false);

        host.Input.SetKey(KeyCode.B, true);
        host.Step(3);
        // Three frames at a sensitivity of 3 give 3 * 3 / 30 = 0.3.
        Assert.Equal(3 * 3 / 30f, InputManager.Instance().GetAxis("Horizontal"), 4);
        host.Input.SetKey(KeyCode.B, false);

        host.Input.SetKey(KeyCode.C, true);
        // From 0.3 the axis falls by 0.1 a frame and needs about 13 frames to reach -1. The
        // remaining frames show that it is held there.
        host.Step(30);
        Assert.Equal(-1f, InputManager.Instance().GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void AnAxisControllerFallsBackByItsGravityWhenNoKeyIsHeld()
    {
        using var host = new HeadlessHost();
        var controller = host.Scene.CreateObject("Axis").AddComponent<AxisController>();
        controller.axisName = "Vertical";
        controller.grav = 1;
        controller.keys.AddRange(new[] { KeyCode.Up, KeyCode.Down });
        host.Step();
        // Set directly, in place of holding a key first, so that the fall starts from a known
        // value.
        controller.val = 0.8f;
        host.Step();
        // One frame at a gravity of 1 halves the value. A steady fall of 1 per second would have
        // left about 0.77.
        Assert.Equal(0.4f, InputManager.Instance().GetAxis("Vertical"), 4);
    }

    [Fact]
    public void AnAxisControllerWithoutANameRemovesItself()
    {
        using var host = new HeadlessHost();
        var controller = host.Scene.CreateObject("Axis").AddComponent<AxisController>();
        host.Step(2);
        Assert.True(controller.IsDestroyed);
    }

    [Fact]
    public void AnOnScreenButtonHoldsItsVirtualButtonWhilePressedAndReleasesItWhenDisabled()
    {
        using var screen = new ScreenFixture();
        var button = screen.Panel("Pause", 0, 0, 100, 100).AddComponent<UIButton>();
        button.btnName = "BtnPause";
        screen.Host.Step();

        screen.Injector.Press(new Vector2(50, 50));
        screen.Host.Step();
        Assert.True(InputManager.Instance().GetButton("BtnPause"));
        Assert.True(button.down);

        // The pointer is still down, so the release must come from disabling; otherwise the
        // virtual button would stay held.
        button.Enabled = false;
        screen.Host.Step();
        Assert.False(InputManager.Instance().GetButton("BtnPause"));
        Assert.True(InputManager.Instance().GetButtonUp("BtnPause"));
        Assert.False(button.down);
    }

    [Fact]
    public void AnOnScreenButtonWithoutANameTakesItsKeysName()
    {
        using var screen = new ScreenFixture();
        var button = screen.Panel("Fire", 0, 0, 100, 100).AddComponent<UIButton>();
        button.key = KeyCode.Space;
        screen.Host.Step();
        // The key code's plain name is used, without the "Key" prefix that KeyCode queries on the
        // registry expect.
        Assert.Equal("Space", button.btnName);
        Assert.Contains("Space", InputManager.Instance().buttons);
    }

    [Fact]
    public void PressableHalvesDriveOneAxis()
    {
        // The positive half drives the axis; the negative half only carries its negative sensitivity.
        using var screen = new ScreenFixture();
        var right = screen.Panel("Right", 0, 0, 100, 100).AddComponent<AxisControllerUIButton>();
        right.axisName = "Horizontal";
        right.sens = 2;
        var left = screen.Panel("Left", 200, 0, 100, 100).AddComponent<AxisControllerUIButton>();
        left.axisName = "Horizontal";
        left.sens = -2;
        // The right half names itself as the positive side and reads whether the left one is
        // pressed.
        right.positive = right;
        right.negative = left;
        screen.Host.Step();

        screen.Injector.Press(new Vector2(50, 50));
        // Press has already run one frame, so these two make three: 3 * 2 / 30 = 0.2.
        screen.Host.Step(2);
        Assert.Equal(3 * 2 / 30f, InputManager.Instance().GetAxis("Horizontal"), 3);
        screen.Injector.Release();

        screen.Injector.Press(new Vector2(250, 50));
        // At 2 / 30 a frame, the way from 0.2 at most down to -1 takes about 18 frames, so 30
        // reach the limit.
        screen.Host.Step(30);
        Assert.Equal(-1f, InputManager.Instance().GetAxis("Horizontal"), 3);
    }

    /// <summary>
    /// The value is first stretched to -1..1, then the dead zone is cut out and the rest rescaled.
    /// 0.55 becomes 0.1, inside the zone of 0.2, and gives 0. 0.8 becomes 0.6 and gives (0.6 - 0.2)
    /// / (1 - 0.2) = 0.5, so the axis starts from 0 at the zone's edge without a jump.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.55f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.8f, 0.5f)]
    public void AScrollbarMapsItsValueThroughTheDeadZone(float value, float expected)
    {
        using var screen = new ScreenFixture();
        var bar = screen.Panel("Bar", 0, 0, 100, 20).AddComponent<AxisControllerScrollbar>();
        var background = screen.Panel("Background", 0, 0, 100, 20, bar.SceneObject).GetComponent<Image>()!;
        bar.axis = "Throttle";
        bar.deadZone = 0.2f;
        bar.zeroColor = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        screen.Host.Step();
        // The test never assigns bg: the bar finds the child's image itself and paints it in the
        // zero colour.
        Assert.Same(background, bar.bg);
        Assert.Equal(bar.zeroColor, background.Color);

        bar.HandleInput(value);
        Assert.Equal(expected, InputManager.Instance().GetAxis("Throttle"), 4);
        // Full deflection turns the background red but keeps the alpha of zeroColor.
        if (expected == 1f) Assert.Equal(new Color(1, 0, 0, 0.8f), background.Color);
    }

    [Fact]
    public void ASwipeZoneWritesTheDragAndFallsBackToZeroEveryLatePhase()
    {
        using var screen = new ScreenFixture();
        var swipe = screen.Panel("Zone", 0, 0, 400, 400).AddComponent<SwipeInput>();
        var ups = 0;
        swipe.onPointerUp.AddListener(() => ups++);
        screen.Host.Step();
        var horizontal = new List<float>();
        // A swipe value is gone by the end of its frame, so reading the axis after an injector
        // call would find 0. This component samples it during the update.
        var reader = screen.Scene.CreateObject("Reader").AddComponent<AxisReader>();
        reader.values = horizontal;

        screen.Injector.Press(new Vector2(100, 100));
        screen.Injector.MoveTo(new Vector2(110, 100));
        screen.Injector.MoveTo(new Vector2(130, 100));
        screen.Injector.Release();

        // The second move drags 20 to the right and is written with its sign reversed, as -20.
        Assert.Contains(-20f, horizontal);
        Assert.Equal(0f, InputManager.Instance().GetAxis("Horizontal"));
        Assert.Equal(1, ups);
    }

    [Fact]
    public void AJoystickKnobIsHeldWithinItsRange()
    {
        using var screen = new ScreenFixture();
        var knob = screen.Panel("Knob", 0, 0, 50, 50);
        knob.Transform.Position = new Vector3(200, 200, 0);
        var stick = knob.AddComponent<Joystick>();
        stick.MovementRange = 100;
        screen.Host.Step();

        screen.Injector.Press(new Vector2(210, 210));
        screen.Injector.MoveTo(new Vector2(400, 250));
        // Each coordinate is limited separately: x stops at 200 + 100, while y follows the pointer
        // to 250 and gives 50 / 100 = 0.5. The knob goes to the pointer's own position, so the
        // offset of 10 at the press is not kept.
        Assert.Equal(new Vector3(300, 250, 0), knob.Transform.Position);
        Assert.Equal(1f, InputManager.Instance().GetAxis("Horizontal"), 4);
        Assert.Equal(0.5f, InputManager.Instance().GetAxis("Vertical"), 4);

        screen.Injector.Release();
        Assert.Equal(new Vector3(200, 200, 0), knob.Transform.Position);
        Assert.Equal(0f, InputManager.Instance().GetAxis("Horizontal"));
    }

    [Fact]
    public void TheKeysCatcherRecordsEachKeyOnceAndWritesOnlyOnceItsTextWasSet()
    {
        using var host = new HeadlessHost();
        var catcher = KeysCatcher.Instance;
        // Recorded as a key, but there is no text to write to yet. The repeat of "a" below is then
        // ignored as already known, so "a" never appears in the text.
        catcher.AddKey("a", "1");
        Assert.Null(catcher.text);
        catcher.text = "";
        catcher.AddKey("a", "2");
        catcher.AddKey("b", "3");
        Assert.Equal("b\t3\n\r", catcher.text);
        Assert.Equal(2, catcher.Keys.Count);
    }
}

/// <summary>Records the virtual horizontal axis in each update, before the swipe sources clear it in their late phase.</summary>
public sealed class AxisReader : Lumora.Engine.Scenes.Component
{
    /// <summary>
    /// The test puts its own list here before the first update, so it can read the samples
    /// directly.
    /// </summary>
    public List<float> values = new();

    protected override void Update() => values.Add(InputManager.Instance().GetAxis("Horizontal"));
}
