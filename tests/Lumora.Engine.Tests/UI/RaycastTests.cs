/*
 * Checks which graphics a raycast finds at a point and in what order, front to back. HitNames
 * turns the hits into object names, so each test builds overlapping elements, usually 100 × 100 at
 * the origin, and compares the list for one point. The tests change one setting at a time and cast
 * again, which shows both the order and what takes an object out of it. One test asks
 * IsPointerOverUI instead, and the last reaches a world space canvas through OffsetCamera.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class RaycastTests
{
    private static readonly Vector2 Point = new(50, 50);

    /// <summary>
    /// RaycastAll fills the list in hit order and ConvertAll keeps that order, so index 0 is the
    /// frontmost object.
    /// </summary>
    private static List<string> HitNames(UIFixture ui, Vector2 p)
    {
        var hits = new List<UIRaycastHit>();
        ui.UI.RaycastAll(p, hits);
        return hits.ConvertAll(h => h.SceneObject.Name);
    }

    [Fact]
    public void HigherSortingOrderIsHitFirstAndLaterSiblingsBeforeEarlierOnes()
    {
        using var ui = new UIFixture();
        ui.ImageAt("Back", null, 0, 0, 100, 100);
        ui.ImageAt("Front", null, 0, 0, 100, 100);
        // The canvas with the higher order is created first, so its place ahead of order 51 comes
        // from the sorting order and not from creation order.
        var panel = ui.CreateCanvas("DevPanel", 31000);
        ui.ImageAt("Panel", panel.SceneObject, 0, 0, 100, 100);
        var tutorial = ui.CreateCanvas("Tutorial", 51);
        ui.ImageAt("Highlight", tutorial.SceneObject, 0, 0, 100, 100);
        Assert.Equal(new[] { "Panel", "Highlight", "Front", "Back" }, HitNames(ui, Point));
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingIsHitByItsOwnOrder()
    {
        using var ui = new UIFixture();
        var button = ui.ImageAt("Button", null, 0, 0, 100, 100);
        ui.ImageAt("Cover", null, 0, 0, 100, 100);
        // The tutorial lifts the button above the cover with a canvas of its own (order 51).
        Assert.Equal("Cover", HitNames(ui, Point)[0]);
        var lifted = button.SceneObject.AddComponent<Canvas>();
        lifted.OverrideSorting = true;
        lifted.SortingOrder = 51;
        // Without a raycaster of its own the lifted canvas takes no hits at all.
        Assert.Equal(new[] { "Cover" }, HitNames(ui, Point));
        button.SceneObject.AddComponent<GraphicRaycaster>();
        Assert.Equal(new[] { "Button", "Cover" }, HitNames(ui, Point));
        // With its canvas disabled the button sorts with the parent canvas again, where Cover is
        // the later sibling and so comes first. The raycaster left on the button does not list it
        // twice.
        lifted.Enabled = false;
        Assert.Equal(new[] { "Cover", "Button" }, HitNames(ui, Point));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsHitsThroughItsSubtree()
    {
        using var ui = new UIFixture();
        ui.ImageAt("Under", null, 0, 0, 100, 100);
        var group = ui.Element("Group", null, 0, 0, 100, 100);
        var g = group.SceneObject.AddComponent<CanvasGroup>();
        ui.ImageAt("Over", group.SceneObject, 0, 0, 100, 100);
        var own = ui.Element("Own", group.SceneObject, 0, 0, 100, 100);
        ui.ImageAt("Free", own.SceneObject, 0, 0, 100, 100);
        Assert.Equal(new[] { "Free", "Over", "Under" }, HitNames(ui, Point));
        // The setting reaches all descendants: Over is a direct child of the group and Free a
        // grandchild, and both drop out.
        g.BlocksRaycasts = false;
        Assert.Equal(new[] { "Under" }, HitNames(ui, Point));
        var reset = own.SceneObject.AddComponent<CanvasGroup>();
        // Ignoring parent groups cuts the inheritance at Own, so Free is hit again while Over,
        // outside Own, stays transparent to hits.
        reset.IgnoreParentGroups = true;
        Assert.Equal(new[] { "Free", "Under" }, HitNames(ui, Point));
    }

    [Fact]
    public void CanvasWithoutRaycasterTargetsOffAndMasksAreLeftOut()
    {
        using var ui = new UIFixture();
        var dial = ui.CreateCanvas("Dial", 5, raycaster: false);
        ui.ImageAt("DialImage", dial.SceneObject, 0, 0, 100, 100);
        ui.ImageAt("Decor", null, 0, 0, 100, 100).RaycastTarget = false;
        var viewport = ui.Element("Viewport", null, 0, 0, 100, 100);
        viewport.SceneObject.AddComponent<RectMask>();
        // The row spans y 80 to 180 and its viewport y 0 to 100, so only 80 to 100 can be hit. At
        // y = 50 the point is below the row, at 90 it is in both, and at 150 it is on the row but
        // cut off by the mask.
        ui.ImageAt("Row", viewport.SceneObject, 0, 80, 100, 100);
        Assert.Empty(HitNames(ui, Point));
        Assert.Equal(new[] { "Row" }, HitNames(ui, new Vector2(50, 90)));
        Assert.Empty(HitNames(ui, new Vector2(50, 150)));
    }

    [Fact]
    public void PointerOverUIIgnoresTheDontBlockLayer()
    {
        const int dontBlock = 8;
        using var ui = new UIFixture();
        var bubble = ui.ImageAt("Bubble", null, 0, 0, 100, 100);
        bubble.SceneObject.Layer = dontBlock;
        ui.ImageAt("Button", null, 200, 0, 100, 100).SceneObject.Layer = 5;
        Assert.True(ui.UI.IsPointerOverUI(Point));
        // The second argument is a bit mask of layers to ignore: 1 << 8 skips the bubble on layer
        // 8, while the button on layer 5 still counts.
        Assert.False(ui.UI.IsPointerOverUI(Point, 1 << dontBlock));
        Assert.True(ui.UI.IsPointerOverUI(new Vector2(250, 50), 1 << dontBlock));
        Assert.False(ui.UI.IsPointerOverUI(new Vector2(500, 500), 1 << dontBlock));
    }

    [Fact]
    public void InactiveAndHiddenObjectsAreNotHit()
    {
        using var ui = new UIFixture();
        var image = ui.ImageAt("Image", null, 0, 0, 100, 100);
        image.SceneObject.SetActive(false);
        Assert.Empty(HitNames(ui, Point));
        // Each switch is turned back on before the next goes off, so every empty result has a
        // single cause.
        image.SceneObject.SetActive(true);
        image.Enabled = false;
        Assert.Empty(HitNames(ui, Point));
        image.Enabled = true;
        ui.Canvas.Enabled = false;
        Assert.Empty(HitNames(ui, Point));
    }

    [Fact]
    public void WorldCanvasIsHitThroughItsCamera()
    {
        using var ui = new UIFixture();
        var o = ui.Scene.CreateObject("WorldCanvas");
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        o.AddComponent<GraphicRaycaster>();
        var rt = RectTransform.Of(o);
        rt.SizeDelta = new Vector2(2, 1);
        o.Transform.Position = new Vector3(3, 2, 0);
        // The image sits on the canvas object itself, which is why the hit carries the name
        // WorldCanvas.
        o.AddComponent<Image>();
        // No camera: a world canvas is neither drawn nor hit.
        Assert.Empty(HitNames(ui, new Vector2(1300, 700)));
        // At 100 pixels per unit from (1000, 500), the 2 × 1 canvas centred on (3, 2) covers x
        // 1200 to 1400 and y 650 to 750 on screen. So x = 1390 hits and 1410 misses by 10 pixels.
        canvas.WorldCamera = new OffsetCamera(new Vector2(1000, 500), 100);
        Assert.Equal(new[] { "WorldCanvas" }, HitNames(ui, new Vector2(1390, 740)));
        Assert.Empty(HitNames(ui, new Vector2(1410, 740)));
        // The overlay canvas sorts above camera and world canvases.
        var cover = ui.ImageAt("Cover", null, 1300, 600, 200, 200);
        Assert.Equal(new[] { "Cover", "WorldCanvas" }, HitNames(ui, new Vector2(1390, 740)));
        Assert.NotNull(cover);
    }
}
