/*
 * Checks vertical scrolling by dragging, by inertia after release and by setting the normalized
 * position. MakeList builds a 300 × 300 view with a 1000 high list and Drag plays a whole gesture,
 * one move per frame. The tests then step the host and read the content's anchored position and
 * the scroll velocity. The last one puts a Button inside the list to check that a drag over it
 * scrolls and a tap still clicks.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 300 × 300 view at (100, 100) scrolling a 300 × 1000 list vertically, its top at the view's top.</summary>
    private static (ScrollRect Scroll, RectTransform Content) MakeList(UIFixture ui, ScrollRect.MovementKind movement)
    {
        var view = ui.ImageAt("View", null, 100, 100, 300, 300);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = ui.Scene.CreateObject("Content", view.SceneObject).AddComponent<RectTransform>();
        // Anchors and pivot at the top left make AnchoredPosition.Y the distance scrolled: 0 with
        // the top showing, and 1000 - 300 = 700 at the bottom. The limits in the tests rest on
        // this.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(300, 1000);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (scroll, content);
    }

    private static void Drag(UIFixture ui, Vector2 from, Vector2 step, int frames)
    {
        ui.Press(from);
        for (var i = 1; i <= frames; i++) ui.Move(from + step * i);
        // The release repeats the last move's position, so it adds no travel: 5 steps of 20 move
        // the pointer exactly 100.
        ui.Release(from + step * frames);
    }

    [Fact]
    public void ReleasedContentKeepsMovingAndSlowsDownWhileTheGameIsPaused()
    {
        using var ui = new UIFixture();
        ui.Host.App.Time.TimeScale = 0;
        var (scroll, content) = MakeList(ui, ScrollRect.MovementKind.Elastic);
        Drag(ui, new Vector2(250, 150), new Vector2(0, 20), 5);
        var atRelease = content.AnchoredPosition.Y;
        // The content followed the pointer 100 up, and went on moving in the frame of the release.
        Assert.InRange(atRelease, 100, 130);
        Assert.True(scroll.Velocity.Y > 100);
        ui.Host.Step(10);
        var later = content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 10);
        var speed = scroll.Velocity.Y;
        ui.Host.Step(10);
        Assert.True(scroll.Velocity.Y < speed);
        ui.Host.Step(300);
        // The speed must reach exactly zero, not just become small; otherwise the position
        // compared five frames later could still creep.
        Assert.Equal(0, scroll.Velocity.Y);
        var settled = content.AnchoredPosition.Y;
        ui.Host.Step(5);
        Assert.Equal(settled, content.AnchoredPosition.Y);
        Assert.InRange(settled, atRelease, 700);
    }

    [Fact]
    public void ElasticContentGivesPastItsEdgeAndSpringsBack()
    {
        using var ui = new UIFixture();
        var (scroll, content) = MakeList(ui, ScrollRect.MovementKind.Elastic);
        ui.Press(new Vector2(250, 350));
        for (var i = 1; i <= 5; i++) ui.Move(new Vector2(250, 350 - 20 * i));
        var pulled = content.AnchoredPosition.Y;
        // The pointer went 100 down past the top edge, so an offset between -99 and -1 means the
        // content gave way but lagged behind it.
        Assert.InRange(pulled, -99, -1);
        ui.Release(new Vector2(250, 250));
        ui.Host.Step(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void ClampedContentStopsAtItsEdge()
    {
        using var ui = new UIFixture();
        var (_, content) = MakeList(ui, ScrollRect.MovementKind.Clamped);
        Drag(ui, new Vector2(250, 350), new Vector2(0, -20), 5);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // The drag covers only 500 of the 700 available, so the content must coast the rest after
        // release and then stop exactly at the limit.
        Drag(ui, new Vector2(250, 150), new Vector2(0, 50), 10);
        ui.Host.Step(200);
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void NormalizedPositionMovesTheContent()
    {
        using var ui = new UIFixture();
        var (scroll, content) = MakeList(ui, ScrollRect.MovementKind.Elastic);
        ui.UI.Prepare();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        // The vertical value runs from 1 at the top to 0 at the bottom, so 0 gives 700 and 0.5
        // gives 350.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350, content.AnchoredPosition.Y, 3);
        // The content is exactly as wide as the view, which leaves no horizontal range, and the
        // position then reads 0.
        Assert.Equal(0, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void DraggingAcrossAButtonInTheListScrollsInsteadOfClicking()
    {
        using var ui = new UIFixture();
        var (_, content) = MakeList(ui, ScrollRect.MovementKind.Elastic);
        var row = ui.Scene.CreateObject("Row", content.SceneObject).AddComponent<RectTransform>();
        row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
        row.Pivot = new Vector2(0, 1);
        row.SizeDelta = new Vector2(300, 100);
        row.SceneObject.AddComponent<Image>();
        var clicks = 0;
        row.SceneObject.AddComponent<Button>().Clicked += () => clicks++;
        // The row fills y 300 to 400 at first, so the press lands on the button. The first 10
        // pixel move already exceeds the default drag threshold and turns the press into a scroll.
        Drag(ui, new Vector2(250, 350), new Vector2(0, 10), 3);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 20);
        // The row has moved up with the content, and y = 390 is still on it while staying below
        // the view's top edge at 400, above which the mask blocks hits.
        ui.Tap(new Vector2(250, 390));
        Assert.Equal(1, clicks);
    }
}
