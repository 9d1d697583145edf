/*
 * Simulates pointer input on a UI fixture and checks which handlers run, in what order and on
 * which object. Recorder implements the pointer interfaces and appends one word per callback, so
 * most tests compare a whole sequence and would notice an extra, missing or reordered event. The
 * fixture's own calls (Press, Move, Release, Tap) take effect without a further step, while tests
 * that write to Host.Input directly must call Host.Step before the UI reacts. The last two tests
 * use a real Button and watch its click count and image tint instead, with the game's time scale
 * at zero.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class PointerEventTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Overwritten by each drag event, so after several moves it holds the last one's delta
        /// only.
        /// </summary>
        public Vector2 LastDelta;
        /// <summary>
        /// Set only when a drag begins; it stays zero if the pointer never travels far enough.
        /// </summary>
        public Vector2 LastPressPosition;

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            LastPressPosition = e.PressPosition;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            LastDelta = e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4.9f, true)]
    [InlineData(5, false)]
    [InlineData(30, false)]
    public void ClickOnlyWhenThePointerMovedLessThanFivePixels(float moved, bool clicks)
    {
        // The target is 200 wide and the furthest release is at x = 80, so the pointer never
        // leaves it and distance alone decides between click and drag.
        using var ui = new UIFixture();
        var r = ui.ImageAt("Target", null, 0, 0, 200, 200).SceneObject.AddComponent<Recorder>();
        ui.Press(new Vector2(50, 50));
        ui.Move(new Vector2(50 + moved, 50));
        ui.Release(new Vector2(50 + moved, 50));
        Assert.Equal(clicks, r.Events.Contains("click"));
        Assert.Equal(!clicks, r.Events.Contains("begin"));
        // The move that reaches the threshold yields both "begin" and the first "drag". On
        // release, "up" comes before "end", and a press that became a drag gets no click.
        var expected = clicks
            ? new[] { "enter", "down", "up", "click" }
            : new[] { "enter", "down", "begin", "drag", "up", "end" };
        Assert.Equal(expected, r.Events);
    }

    [Fact]
    public void ReleaseOverAnotherObjectIsNoClick()
    {
        using var ui = new UIFixture();
        var a = ui.ImageAt("A", null, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        var b = ui.ImageAt("B", null, 102, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        // The pointer travels 6 pixels, which the default threshold of 5 would turn into a drag.
        // Raising it to 50 leaves the change of object as the only reason for the missing click.
        ui.UI.DragThreshold = 50;
        ui.Press(new Vector2(98, 50));
        ui.Release(new Vector2(104, 50));
        Assert.DoesNotContain("click", a.Events);
        Assert.DoesNotContain("click", b.Events);
        Assert.Contains("up", a.Events);
        // The release lands on B, yet "up" goes to A because A took the press; by then A has
        // already had its "exit".
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, a.Events);
    }

    [Fact]
    public void PressAndReleaseInOneFrameClicks()
    {
        using var ui = new UIFixture();
        var r = ui.ImageAt("Target", null, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        // Both changes arrive before a single step, so the UI must deliver the press and the
        // release in that one frame. Looking only at the final pointer state would lose the click.
        ui.Host.Input.SetPointer(true, new Vector2(10, 10));
        ui.Host.Input.SetPointer(false, new Vector2(10, 10));
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, r.Events);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAboveTheHit()
    {
        using var ui = new UIFixture();
        var card = ui.ImageAt("Card", null, 0, 0, 200, 200);
        var r = card.SceneObject.AddComponent<Recorder>();
        // The icon covers (20, 20) but has no handler, so the events climb to the Recorder on its
        // parent.
        ui.ImageAt("Icon", card.SceneObject, 10, 10, 50, 50);
        ui.Tap(new Vector2(20, 20));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, r.Events);
        // Moving from the icon onto the card itself stays inside the card: no exit, no second enter.
        ui.Host.Input.MovePointer(new Vector2(150, 150));
        ui.Host.Step();
        Assert.Equal(4, r.Events.Count);
        ui.Host.Input.MovePointer(new Vector2(500, 500));
        ui.Host.Step();
        Assert.Equal("exit", r.Events[^1]);
    }

    [Fact]
    public void DragReportsDeltaAndPressPosition()
    {
        using var ui = new UIFixture();
        var r = ui.ImageAt("Target", null, 0, 0, 500, 500).SceneObject.AddComponent<Recorder>();
        ui.Press(new Vector2(100, 100));
        ui.Move(new Vector2(120, 100));
        ui.Move(new Vector2(120, 130));
        // The delta is measured from the previous move, (120, 100) to (120, 130), and not from the
        // press, which would give (20, 30).
        Assert.Equal(new Vector2(0, 30), r.LastDelta);
        // The press position stays where the button went down, although the drag only began at
        // (120, 100).
        Assert.Equal(new Vector2(100, 100), r.LastPressPosition);
        ui.Release(new Vector2(120, 130));
        Assert.Equal("end", r.Events[^1]);
    }

    [Fact]
    public void ButtonClicksWhileInteractableEvenWithTheGamePaused()
    {
        using var ui = new UIFixture();
        ui.Host.App.Time.TimeScale = 0;
        var image = ui.ImageAt("Button", null, 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        button.Interactable = false;
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        button.Interactable = true;
        // The button's own flag is on again, so the group on the canvas above it is the only thing
        // that can stop this tap.
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        group.Interactable = true;
        // Pressing from code raises Clicked without any pointer, here after the group has been
        // made interactable again.
        button.Press();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ButtonTintFadesThroughItsStatesInUnscaledTime()
    {
        using var ui = new UIFixture();
        ui.Host.App.Time.TimeScale = 0;
        var image = ui.ImageAt("Button", null, 200, 200, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.highlightedColor = new Color(0.5f, 0.5f, 0.5f);
        colors.pressedColor = new Color(0.2f, 0.2f, 0.2f);
        colors.disabledColor = new Color(0, 0, 0, 0.5f);
        colors.fadeDuration = 0.2f;
        button.Colors = colors;
        ui.Host.Step();
        Assert.Equal(Color.White, image.Tint);
        ui.Host.Input.MovePointer(new Vector2(250, 250));
        ui.Host.Step(2);
        // Two frames into a 0.2 second fade the tint must lie strictly between white and the
        // highlight's 0.5. That shows it neither jumps nor stands still while scaled time is
        // stopped.
        Assert.True(image.Tint.R < 1 && image.Tint.R > 0.5f);
        ui.Host.Step(10);
        Assert.Equal(0.5f, image.Tint.R, 3);
        ui.Press(new Vector2(250, 250));
        ui.Host.Step(10);
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentState);
        Assert.Equal(0.2f, image.Tint.R, 3);
        ui.Release(new Vector2(250, 250));
        button.Interactable = false;
        ui.Host.Step(10);
        // Of the colours set here only the disabled one is given an alpha, so 0.5 in this channel
        // identifies that state.
        Assert.Equal(0.5f, image.Tint.A, 3);
    }
}
