/*
 * Guards the results that layout and canvas code keep between passes, by changing the tree after a
 * first read or pass and checking the next one. The order of steps is the point of each test:
 * without the earlier read, pass or draw there would be no earlier result to go stale, and the
 * test would pass without proving anything.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>
/// Passes skip what did not change since the last pass (the walk over every element, the canvas
/// above a canvas, the canvases' order); each change to the tree must still reach the next pass.
/// </summary>
public class TreeChangeTests
{
    [Fact]
    public void ElementShownAgainCatchesUpWithAParentResizedWhileItWasHidden()
    {
        using var ui = new UIFixture();
        var parent = ui.Element("Panel", null, 0, 0, 200, 100);
        var corner = ui.Scene.CreateObject("Corner", parent.SceneObject).AddComponent<RectTransform>();
        // Both anchors sit at the parent's upper right corner, so the position equals the parent's
        // size.
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);
        ui.UI.Prepare();
        Assert.Equal(new Vector3(200, 100, 0), corner.Transform.Position);

        corner.SceneObject.SetActive(false);
        // This pass sees the element hidden, and the one after the resize runs without it, so only
        // the pass after showing it again can bring the new corner.
        ui.UI.Prepare();
        parent.SizeDelta = new Vector2(400, 300);
        ui.UI.Prepare();
        corner.SceneObject.SetActive(true);
        ui.UI.Prepare();
        // Read through the transform, as code placing a finger over the element does: the rectangle is not asked.
        Assert.Equal(new Vector3(400, 300, 0), corner.Transform.Position);
    }

    [Fact]
    public void ElementFollowsARectangleAddedToItsParentAfterItWasRead()
    {
        using var ui = new UIFixture();
        var holder = ui.Scene.CreateObject("Holder", ui.Canvas.SceneObject);
        var fill = ui.Scene.CreateObject("Fill", holder).AddComponent<RectTransform>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = new Vector2(-20, -20);
        // The holder has no rectangle yet, so stretching adds nothing and the size is SizeDelta
        // alone.
        Assert.Equal(new Vector2(-20, -20), fill.Rect.Size);

        var frame = holder.AddComponent<RectTransform>();
        frame.SizeDelta = new Vector2(300, 200);
        // The stretched size is now 300 - 20 by 200 - 20.
        Assert.Equal(new Vector2(280, 180), fill.Rect.Size);
    }

    [Fact]
    public void CanvasFindsTheCanvasAboveItAsCanvasesComeAndGo()
    {
        using var ui = new UIFixture();
        var holder = ui.Scene.CreateObject("Holder", ui.Canvas.SceneObject);
        var inner = ui.Scene.CreateObject("Inner", holder).AddComponent<Canvas>();
        Assert.Same(ui.Canvas, inner.ParentCanvas);

        var middle = holder.AddComponent<Canvas>();
        Assert.Same(middle, inner.ParentCanvas);
        // ParentCanvas is the nearest canvas above, while RootCanvas goes past it to the topmost.
        Assert.Same(ui.Canvas, inner.RootCanvas);

        // Removal has to be immediate, as the next line reads the parent without a step between.
        ui.Scene.DestroyImmediate(middle);
        Assert.Same(ui.Canvas, inner.ParentCanvas);

        inner.SceneObject.SetParent(null);
        Assert.Null(inner.ParentCanvas);
        Assert.True(inner.IsRootCanvas);
    }

    [Fact]
    public void CanvasOrderFollowsChangesBetweenPasses()
    {
        using var ui = new UIFixture();
        // Canvases are created out of their sorting order, so creation order cannot pass for the
        // right result. Each red names a canvas: 0.1 the fixture's at order 0, 0.2 Middle, 0.3
        // Top.
        var top = ui.CreateCanvas("Top", 10);
        ui.ImageAt("TopImage", top.SceneObject, 0, 0, 10, 10).Color = new Color(0.3f, 0, 0);
        var middle = ui.CreateCanvas("Middle", 5);
        ui.ImageAt("MiddleImage", middle.SceneObject, 0, 0, 10, 10).Color = new Color(0.2f, 0, 0);
        ui.ImageAt("Base", null, 0, 0, 10, 10).Color = new Color(0.1f, 0, 0);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, UIFixture.QuadReds(ui.Draw()));

        top.SortingOrder = -1;
        Assert.Equal(new[] { 0.3f, 0.1f, 0.2f }, UIFixture.QuadReds(ui.Draw()));

        middle.Enabled = false;
        Assert.Equal(new[] { 0.3f, 0.1f }, UIFixture.QuadReds(ui.Draw()));

        middle.Enabled = true;
        // Two changes fall between the same two draws, and both must show.
        top.SortingOrder = 10;
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, UIFixture.QuadReds(ui.Draw()));
    }
}
