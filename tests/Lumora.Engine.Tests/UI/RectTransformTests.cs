/*
 * Checks the layout arithmetic of RectTransform and the canvas scale factor, mostly on a 1920 ×
 * 1080 canvas where one unit is one pixel. The tests set anchors, pivot, size or position and
 * compare the resulting rectangle, the transform position, or points converted between local,
 * world and screen space. Some call Prepare before reading, while others read straight after a
 * change and so require the value to be current without it. OffsetCamera, at the end, is a simple
 * linear camera that keeps the expected world canvas numbers easy to work out by hand.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size delta is added to the span between the anchors. With anchors 0 to 1 and delta (-20,
    /// -40) the size is 1920 - 20 = 1900 by 1080 - 40 = 1040, and the central pivot shares the gap
    /// equally, giving a corner at (10, 20). In the last row the top edge is at 1080 - 5 = 1075, so
    /// the bottom is at 1015.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta → expected rectangle in canvas units (lower left, size)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 910, 515, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 1810, 1010, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 1900, 1040)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, -5, 0, 60, 0, 1015, 1920, 60)]
    public void AnchorsPivotAndSizeGiveTheRectangleInCanvasSpace(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UIFixture();
        var rt = ui.Scene.CreateObject("E", ui.Canvas.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        ui.UI.Prepare();
        AssertRect(new RectF(x, y, w, h), rt.GetCanvasRect());
        // On a 1:1 overlay canvas, world positions are screen pixels.
        var pivotWorld = rt.Transform.Position;
        // The transform sits at the pivot and not at the corner: in the first row x is 910 + 100 ×
        // 0.5 = 960.
        Assert.Equal(x + w * pivotX, pivotWorld.X, 3);
        Assert.Equal(y + h * pivotY, pivotWorld.Y, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var ui = new UIFixture();
        var rt = ui.Element("E", null, 100, 100, 50, 50);
        rt.Transform.LocalPosition += new Vector3(30, -10, 0);
        Assert.Equal(new Vector2(130, 90), rt.AnchoredPosition);
        rt.AnchoredPosition = new Vector2(0, 0);
        // The element is anchored to the canvas's lower left corner, but local positions count
        // from the canvas's centre, so anchored x = 0 is -1920 / 2 = -960.
        Assert.Equal(-960, rt.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void ChildFollowsItsParentsResize()
    {
        using var ui = new UIFixture();
        var parent = ui.Element("P", null, 0, 0, 200, 100);
        var child = ui.Scene.CreateObject("C", parent.SceneObject).AddComponent<RectTransform>();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-20, -20);
        // Stretched over its parent, the child measures 200 - 20 by 100 - 20. Nothing calls
        // Prepare between the parent's resize and the next read, so Rect must pick up the new size
        // by itself.
        Assert.Equal(new Vector2(180, 80), child.Rect.Size);
        parent.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(380, 280), child.Rect.Size);
    }

    [Fact]
    public void ScaledElementConvertsScreenPointsBothWays()
    {
        using var ui = new UIFixture();
        var rt = ui.Element("E", null, 100, 100, 100, 100);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.UI.Prepare();
        // The scale of 2 is divided out: 90 pixels from the pivot are 45 local units. The element
        // reaches 50 × 2 = 100 pixels each way, so 90 is inside and 110 outside.
        Assert.True(rt.ScreenToLocalPoint(rt.Transform.Position2D + new Vector2(90, 0), null, out var local));
        Assert.Equal(45, local.X, 3);
        Assert.True(rt.ContainsScreenPoint(rt.Transform.Position2D + new Vector2(90, 0)));
        Assert.False(rt.ContainsScreenPoint(rt.Transform.Position2D + new Vector2(110, 0)));
        Assert.Equal(rt.Transform.Position2D + new Vector2(100, 0), rt.LocalToScreenPoint(new Vector2(50, 0)));
    }

    /// <summary>
    /// Matching blends the width and height ratios geometrically: at 3840 × 1080 they are 2 and 1,
    /// and a match of 0.5 gives the square root of 2. Shrink takes the larger ratio and Expand the
    /// smaller, here 1 and 1280 / 1920. ConstantPixelSize ignores the screen.
    /// </summary>
    [Theory]
    // screen, mode, match → scale factor (reference 1920×1080)
    [InlineData(1920, 1080, CanvasScaleMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(960, 540, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 0.5f)]
    [InlineData(1280, 1080, CanvasScaleMode.MatchWidthOrHeight, 0f, 0.6666667f)]
    [InlineData(1280, 1080, CanvasScaleMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(3840, 1080, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1.4142135f)]
    [InlineData(1280, 1080, CanvasScaleMode.Shrink, 0f, 1f)]
    [InlineData(1280, 1080, CanvasScaleMode.Expand, 0f, 0.6666667f)]
    [InlineData(1280, 1080, CanvasScaleMode.ConstantPixelSize, 0f, 1f)]
    public void ScaleFactorFollowsTheScreen(int width, int height, CanvasScaleMode mode, float match, float expected)
    {
        // Each case needs its own screen size, so it builds a host directly instead of using the
        // fixture.
        using var host = new HeadlessHost(new ApplicationOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = host.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = mode;
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        UISystem.For(host.Scene).Prepare();
        // The canvas measures the screen in scaled units, for example 1280 / 0.6667 = 1920, while
        // its transform stays at the screen's centre in pixels.
        Assert.Equal(width / expected, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), canvas.Transform.Position);
    }

    [Fact]
    public void UIOverAWorldObjectLandsOnItsScreenPoint()
    {
        using var ui = new UIFixture();
        var camera = new OffsetCamera(new Vector2(1000, 500), 100);
        var marker = ui.Element("Marker", null, 0, 0, 10, 10);
        var local = RectTransform.Of(ui.Canvas.SceneObject).WorldToLocalPoint(new Vector3(2, 1, 0), camera);
        // The camera puts (2, 1) at 1000 + 200 and 500 + 100; subtracting the canvas centre (960,
        // 540) leaves (240, 60).
        Assert.Equal(new Vector2(1200 - 960, 600 - 540), local);
        Assert.NotNull(marker);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

/// <summary>A 2D camera that shows world point 0 at a screen point, with a fixed number of pixels per world unit.</summary>
internal sealed class OffsetCamera(Vector2 origin, float pixelsPerUnit) : ICanvasCamera
{
    /// <summary>
    /// The world depth is dropped and the result has z = 0.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => new(origin + new Vector2(world.X, world.Y) * pixelsPerUnit, 0);

    /// <summary>
    /// Inverse of the projection for points on the z = 0 plane: (1200, 600) with origin (1000, 500)
    /// and 100 pixels per unit gives (2, 1).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => new((new Vector2(screen.X, screen.Y) - origin) / pixelsPerUnit, 0);
}
