/*
 * Holds the pointer still while the scene beneath it changes, and checks that hover, presses and
 * raycast results keep up. The main test runs once per named entry in a table of paired actions,
 * one that takes the button from under the pointer and one that restores it, both working on a
 * shared Setup. Rest feeds the same position for several frames, so what the Recorder hears comes
 * from the change and not from movement. A second test calls RaycastAll directly and checks
 * repeated answers, the ownership of the result list and a change of sibling order.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>
/// A pointer that rests over the UI is not raycast afresh while nothing under it changes; whatever
/// does change beneath it must still move the hover and the press as a fresh raycast would.
/// </summary>
public class RestingPointerTests
{
    private static readonly Vector2 Point = new(50, 50);

    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// The table's actions are static and reach the scene only through this object. Button has to
    /// stay writable: the destroyed image case stores the newly added Image in it, on the same
    /// object, where the Recorder still sits.
    /// </summary>
    private sealed class Setup
    {
        public required UIFixture UI;
        public required Image Button;
        public required RectTransform Frame;
        public required Canvas Other;
    }

    /// <summary>Each case takes the button out from under the resting pointer, then puts it back.</summary>
    private static readonly Dictionary<string, (Action<Setup> Hide, Action<Setup> Show)> changes = new()
    {
        ["moved by its transform"] = (s => s.Button.Transform.LocalPosition += new Vector3(500, 0, 0), s => s.Button.Transform.LocalPosition -= new Vector3(500, 0, 0)),
        ["its frame scaled"] = (s => s.Frame.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1), s => s.Frame.Transform.LocalScale = Vector3.One),
        ["resized"] = (s => s.Button.RectTransform.SizeDelta = new Vector2(10, 10), s => s.Button.RectTransform.SizeDelta = new Vector2(100, 100)),
        ["raycast target off"] = (s => s.Button.RaycastTarget = false, s => s.Button.RaycastTarget = true),
        ["image disabled"] = (s => s.Button.Enabled = false, s => s.Button.Enabled = true),
        ["object deactivated"] = (s => s.Button.SceneObject.SetActive(false), s => s.Button.SceneObject.SetActive(true)),
        ["group lets hits through"] = (s => s.Frame.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false, s => s.Frame.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true),
        ["raycaster disabled"] = (s => s.UI.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false, s => s.UI.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = true),
        ["a canvas sorted over it"] = (s => s.Other.SortingOrder = 10, s => s.Other.SortingOrder = -10),
        ["a cover added over it"] = (s => s.UI.ImageAt("Cover", s.Frame.SceneObject, 0, 0, 100, 100), s => s.UI.Scene.DestroyImmediate(s.Frame.SceneObject.ChildList[^1])),
        ["image destroyed"] = (s => s.UI.Scene.Destroy(s.Button), s => s.Button = s.Button.SceneObject.AddComponent<Image>()),
    };

    /// <summary>
    /// Hands out only the names, which the test uses to look up the actions. The test runner can
    /// then show each case by a readable string instead of by delegates.
    /// </summary>
    public static TheoryData<string> Changes => new(changes.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void HoverAndPressFollowAChangeUnderARestingPointer(string change)
    {
        using var ui = new UIFixture();
        var frame = ui.Element("Frame", null, 0, 0, 200, 200);
        // The group exists for the case that turns off its raycast blocking; the other cases leave
        // it alone.
        frame.SceneObject.AddComponent<CanvasGroup>();
        var button = ui.ImageAt("Button", frame.SceneObject, 0, 0, 100, 100);
        var recorder = button.SceneObject.AddComponent<Recorder>();
        // Sorted at -10, this canvas lies beneath the button with a panel covering the same point.
        // Raising it to 10 puts that panel on top without moving the button.
        var other = ui.CreateCanvas("Other", -10);
        ui.ImageAt("OtherPanel", other.SceneObject, 0, 0, 100, 100);
        var s = new Setup { UI = ui, Button = button, Frame = frame, Other = other };
        var (hide, show) = changes[change];

        // The first frame brings the hover and the other two repeat the same position, so a single
        // "enter" shows that resting does not raise it again.
        Rest(ui, 3);
        Assert.Equal(new[] { "enter" }, recorder.Events);
        hide(s);
        Rest(ui, 3);
        // An object deactivated under the pointer hears nothing, but is left all the same.
        var left = button.SceneObject.ActiveInHierarchy ? new[] { "enter", "exit" } : new[] { "enter" };
        Assert.Equal(left, recorder.Events);
        // Compared with the button and not with null, because something else, such as the panel on
        // the other canvas, may now be under the pointer.
        Assert.NotSame(button.SceneObject, ui.UI.Pointer.PointerEnter);
        // A press where the button was no longer reaches it.
        ui.Tap(Point);
        Assert.Equal(left, recorder.Events);

        show(s);
        Rest(ui, 3);
        Assert.Same(button.SceneObject, ui.UI.Pointer.PointerEnter);
        ui.Tap(Point);
        // Coming back counts as a new hover even for the deactivated object, whose list then reads
        // enter, enter, down, click with no exit between.
        Assert.Equal(left.Concat(new[] { "enter", "down", "click" }), recorder.Events);
    }

    [Fact]
    public void ResultsOfARestingPointerAreThoseOfAFreshRaycast()
    {
        using var ui = new UIFixture();
        ui.ImageAt("Back", null, 0, 0, 100, 100);
        var front = ui.ImageAt("Front", null, 0, 0, 100, 100);
        var hits = new List<UIRaycastHit>();
        for (var frame = 0; frame < 3; frame++)
        {
            // The same list is passed in each time and the count stays at 2, so a call replaces
            // the earlier contents instead of adding to them.
            Assert.Equal(2, ui.UI.RaycastAll(Point, hits));
            Assert.Equal(new[] { "Front", "Back" }, hits.ConvertAll(h => h.SceneObject.Name));
        }
        // The caller's list is the caller's: emptying it does not empty the next answer.
        hits.Clear();
        Assert.Equal(2, ui.UI.RaycastAll(Point, hits));
        // Moving Front to index 0 puts Back after it and so on top. The pointer position is
        // unchanged, so an answer remembered from before would still have Front first.
        front.SceneObject.SetSiblingIndex(0);
        ui.UI.RaycastAll(Point, hits);
        Assert.Equal(new[] { "Back", "Front" }, hits.ConvertAll(h => h.SceneObject.Name));
        Assert.Equal(0, ui.UI.RaycastAll(new Vector2(150, 50), hits));
    }

    /// <summary>
    /// Sends the pointer as released at the same point before every step; a position that varied
    /// would no longer test the resting case.
    /// </summary>
    private static void Rest(UIFixture ui, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            ui.Host.Input.SetPointer(false, Point);
            ui.Host.Step();
        }
    }
}
