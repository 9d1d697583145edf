/*
 * Checks what the UI puts in its draw list: the order of canvases and elements, inherited opacity,
 * clip commands, transformed corners and copied templates. Each test builds elements in its own
 * UIFixture, calls Draw and reads the returned commands and vertices. Where order matters, the
 * images get different red values and UIFixture.QuadReds turns the list back into those values, so
 * the expected array reads as the drawing order. The position checks rely on the vertex order of a
 * quad: lower left at index 0, lower right at 1, upper right at 2.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void CanvasesDrawBySortingOrderThenHierarchy()
    {
        using var ui = new UIFixture();
        // The reds are created in the order 0.3, 0.2, 0.1, 0.25, so drawing by creation alone
        // would fail. The two canvases of order 51 tie, and the one created first must come first.
        var panel = ui.CreateCanvas("DevPanel", 31000);
        ui.ImageAt("Panel", panel.SceneObject, 0, 0, 10, 10).Color = new Color(0.3f, 0, 0);
        var tutorial = ui.CreateCanvas("Tutorial", 51);
        ui.ImageAt("Highlight", tutorial.SceneObject, 0, 0, 10, 10).Color = new Color(0.2f, 0, 0);
        ui.ImageAt("Base", null, 0, 0, 10, 10).Color = new Color(0.1f, 0, 0);
        var later = ui.CreateCanvas("AlsoFiftyOne", 51);
        ui.ImageAt("Later", later.SceneObject, 0, 0, 10, 10).Color = new Color(0.25f, 0, 0);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.25f, 0.3f }, UIFixture.QuadReds(ui.Draw()));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        using var ui = new UIFixture();
        var outer = ui.Element("Outer", null, 0, 0, 10, 10);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Element("Inner", outer.SceneObject, 0, 0, 10, 10);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = ui.ImageAt("Image", inner.SceneObject, 0, 0, 10, 10);
        image.Color = new Color(1, 1, 1, 0.8f);
        // The image's own alpha is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, ui.Draw().Vertices[0].Color.A, 4);
        // Cuts off the outer group's 0.5 but keeps the inner one, which leaves 0.8 × 0.5 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, ui.Draw().Vertices[0].Color.A, 4);
        innerGroup.Alpha = 0;
        // At zero opacity the image is left out of the list altogether, not drawn with alpha 0.
        Assert.Equal(0, ui.Draw().Vertices.Length);
    }

    [Fact]
    public void MaskClipsItsChildrenToItsScreenRectangle()
    {
        using var ui = new UIFixture();
        var viewport = ui.ImageAt("Viewport", null, 100, 200, 300, 400);
        viewport.SceneObject.AddComponent<RectMask>();
        ui.ImageAt("Row", viewport.SceneObject, 0, 0, 50, 50);
        // A sibling outside the mask: its triangles must follow PopClip, or the clip would leak to
        // later elements.
        ui.ImageAt("After", null, 0, 0, 50, 50);
        var kinds = new List<DrawCommandKind>();
        var list = ui.Draw();
        foreach (var c in list.Commands) kinds.Add(c.Kind);
        // The viewport's own image comes before PushClip, so the mask cuts its children and not
        // itself.
        Assert.Equal(new[] { DrawCommandKind.Triangles, DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.PopClip, DrawCommandKind.Triangles }, kinds);
        Assert.Equal(new RectF(100, 200, 300, 400), list.Commands[1].Clip);
    }

    [Fact]
    public void RotatedAndScaledElementsDrawTheirCorners()
    {
        using var ui = new UIFixture();
        var image = ui.ImageAt("Tail", null, 500, 500, 20, 10);
        // A positive angle turns counter-clockwise. Scaling makes the 20 × 10 image 40 × 20, so
        // the lower right corner (40, 0) turns to (0, 40) and the upper right corner (40, 20) to
        // (-20, 40), both relative to the pivot.
        image.Transform.LocalRotation = 90;
        image.Transform.LocalScale = new Vector3(2, 2, 1);
        var v = ui.Draw().Vertices;
        // The pivot (lower left) stays at (500, 500); the x side now points up, twice as long.
        Assert.Equal(new Vector2(500, 500), Round(v[0].Position));
        Assert.Equal(new Vector2(500, 540), Round(v[1].Position));
        Assert.Equal(new Vector2(480, 540), Round(v[2].Position));
    }

    [Fact]
    public void NestedCanvasWithoutOverrideDrawsInHierarchyAndWithOverrideByItsOrder()
    {
        using var ui = new UIFixture();
        var first = ui.ImageAt("First", null, 0, 0, 10, 10);
        first.Color = new Color(0.1f, 0, 0);
        ui.ImageAt("Second", null, 0, 0, 10, 10).Color = new Color(0.2f, 0, 0);
        var nested = first.SceneObject.AddComponent<Canvas>();
        // Without OverrideSorting the nested canvas keeps its place in the tree, so First still
        // precedes Second.
        Assert.Equal(new[] { 0.1f, 0.2f }, UIFixture.QuadReds(ui.Draw()));
        nested.OverrideSorting = true;
        // Order 51 lifts First above the canvas that holds it, and -1 below puts it underneath
        // again, although the tree stays the same.
        nested.SortingOrder = 51;
        Assert.Equal(new[] { 0.2f, 0.1f }, UIFixture.QuadReds(ui.Draw()));
        nested.SortingOrder = -1;
        Assert.Equal(new[] { 0.1f, 0.2f }, UIFixture.QuadReds(ui.Draw()));
    }

    [Fact]
    public void CameraCanvasFillsItsCamerasViewAndDrawsBeforeOverlays()
    {
        using var ui = new UIFixture();
        ui.ImageAt("Overlay", null, 0, 0, 10, 10).Color = new Color(0.9f, 0, 0);
        var o = ui.Scene.CreateObject("Hud");
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = new OffsetCamera(new Vector2(960, 540), 100);
        // The order is higher than that of the overlay, yet the camera canvas must still be drawn
        // first: the render mode decides before the sorting order does.
        canvas.SortingOrder = 100;
        var image = ui.ImageAt("Hud image", o, 20, 30, 40, 50);
        image.Color = new Color(0.5f, 0, 0);
        var list = ui.Draw();
        Assert.Equal(new[] { 0.5f, 0.9f }, UIFixture.QuadReds(list));
        // The canvas sits in the world in front of the camera (world origin at the screen's centre,
        // 100 pixels a unit), yet its elements land on the same screen pixels as on an overlay.
        Assert.Equal(new Vector3(0, 0, 0), o.Transform.Position);
        // One unit is 100 pixels, so a canvas laid out in pixels has to shrink to 1 / 100.
        Assert.Equal(0.01f, o.Transform.LocalScale.X, 5);
        Assert.Equal(new Vector2(20, 30), Round(list.Vertices[0].Position));
        Assert.Equal(new Vector2(60, 80), Round(list.Vertices[2].Position));
        // The image starts at pixel 20, which is 940 pixels left of the centre at 960: (20 - 960)
        // / 100 = -9.4 units.
        Assert.Equal(-9.4f, image.Transform.Position.X, 3);
    }

    [Fact]
    public void CopiedTemplateKeepsItsLayoutAndLooks()
    {
        using var ui = new UIFixture();
        // The template is built outside the scene, so what is drawn below comes from the copy that
        // Instantiate puts under the canvas.
        var template = new Lumora.Engine.Scenes.SceneObject("Popup");
        var rt = template.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(300, 400);
        var image = template.AddComponent<Image>();
        image.Color = new Color(0.5f, 0.25f, 1);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        var copy = ui.Scene.Instantiate(template, ui.Canvas.SceneObject);
        Assert.NotNull(copy.GetComponent<Image>());
        var v = ui.Draw().Vertices;
        // Six vertices are a single quad: the copy is drawn once and the template not at all.
        Assert.Equal(6, v.Length);
        Assert.Equal(new Vector2(300, 400), Round(v[0].Position));
        // Half of the 200 wide image is filled from the left, so its right edge is at 300 + 100 =
        // 400, while the full height reaches 500.
        Assert.Equal(new Vector2(400, 500), Round(v[2].Position));
        Assert.Equal(new Color(0.5f, 0.25f, 1), v[0].Color);
    }

    /// <summary>
    /// Rounds to three decimals, so that the float error of rotation and scaling doesn't fail an
    /// exact comparison of vectors.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
