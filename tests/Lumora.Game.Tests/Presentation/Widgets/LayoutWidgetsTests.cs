/*
 * Checks widgets that adjust a transform to its parent, to the device or to time, by changing
 * those conditions, stepping the headless host and reading the transform back. The layout tests
 * build rectangles through ScreenFixture, while the two scale tests need only a bare host.
 * DeviceDisplay is static, so tests that change it reset it in a finally block, even when an
 * assertion fails.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tests.Presentation.Widgets;

public class LayoutWidgetsTests
{
    /// <summary>
    /// With anchors at the parent's corners, SizeDelta is the difference from the parent's size, so
    /// zero fills the parent exactly.
    /// </summary>
    private static RectTransform Stretched(ScreenFixture screen, string name, Lumora.Engine.Scenes.SceneObject parent)
    {
        var rt = screen.Element(name, 0, 0, 0, 0, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 1200 by 540 that is 0.5 and
    /// not 0.625; for 1920 by 400 it is 400 / 1080 = 0.37037.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1200, 540, 0.5f)]
    [InlineData(960, 800, 0.5f)]
    [InlineData(1920, 400, 0.37037f)]
    public void KeepRectSizeHoldsTheDesignSizeAndScalesItToFit(float width, float height, float scale)
    {
        using var screen = new ScreenFixture();
        var parent = screen.Element("Parent", 0, 0, width, height);
        var rt = Stretched(screen, "Design", parent.SceneObject);
        var keeper = rt.SceneObject.AddComponent<KeepRectSize>();
        keeper.rt = rt;
        screen.Host.Step(2);

        // The rectangle keeps its design size whatever the parent measures; only the scale does
        // the fitting.
        Assert.Equal(new Vector2(1920, 1080), rt.Rect.Size);
        Assert.Equal(scale, rt.Transform.LocalScale.X, 4);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void FitAnchorsMakesAWideElementLowerSoThatItFitsItsParentsWidth()
    {
        using var screen = new ScreenFixture();
        var parent = screen.Element("Parent", 0, 0, 1000, 400);
        var rt = Stretched(screen, "Banner", parent.SceneObject);
        var fitter = rt.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectRatioFitter.AspectMode.HeightControlsWidth;
        // At the full height of 400 the banner would be 400 * 3 = 1200 wide in a parent of 1000.
        // Its height has to fall to 1000 / 3 = 333.33, which makes SizeDelta.Y about -66.67.
        fitter.AspectRatio = 3;
        var fit = rt.SceneObject.AddComponent<FitAnchors>();
        fit.fitter = fitter;
        screen.Host.Step(3);

        Assert.Equal(1000f / 3 - 400, rt.SizeDelta.Y, 2);
        Assert.Equal(1000f, rt.Rect.Width, 1);
    }

    [Fact]
    public void ANotchedDeviceInPortraitKeepsTheLastLandscapeLayout()
    {
        using var screen = new ScreenFixture();
        try
        {
            var bar = screen.Element("TopBar", 0, 0, 1280, 100);
            var safe = bar.SceneObject.AddComponent<SafeAreaForIphone>();
            safe.deviceIsIphoneX = true;
            var lefts = 0;
            var rights = 0;
            safe.onIphoneXLeft.AddListener(() => lefts++);
            safe.onIphoneXRight.AddListener(() => rights++);

            DeviceDisplay.Orientation = DeviceOrientation.LandscapeRight;
            screen.Host.Step();
            Assert.Equal(-40f, bar.Transform.LocalPosition.X);
            // The inset is set outright and not taken off the 1280 the bar was made with: 40 for
            // each side gives -80.
            Assert.Equal(-80f, bar.SizeDelta.X);
            Assert.Equal(1, rights);

            // Portrait has no layout of its own here, so position and stored orientation must
            // survive several frames of it.
            DeviceDisplay.Orientation = DeviceOrientation.Portrait;
            screen.Host.Step(3);
            Assert.Equal(-40f, bar.Transform.LocalPosition.X);
            Assert.Equal(DeviceOrientation.LandscapeRight, safe.orientation);

            DeviceDisplay.Orientation = DeviceOrientation.LandscapeLeft;
            screen.Host.Step();
            // The opposite landscape mirrors the shift. The right-hand count stays at 1, since the
            // events follow a change of orientation and not each frame.
            Assert.Equal(40f, bar.Transform.LocalPosition.X);
            Assert.Equal(1, lefts);
            Assert.Equal(1, rights);
        }
        finally
        {
            DeviceDisplay.Reset();
        }
    }

    [Fact]
    public void WithoutANotchTheLayoutIsLeftAlone()
    {
        using var screen = new ScreenFixture();
        var bar = screen.Element("TopBar", 10, 0, 1280, 100);
        bar.SceneObject.AddComponent<SafeAreaForIphone>();
        screen.Host.Step(2);
        Assert.Equal(1280f, bar.SizeDelta.X);
    }

    [Fact]
    public void ASafeAreaPanelIsAnchoredToTheSafeArea()
    {
        using var screen = new ScreenFixture();
        try
        {
            var panel = screen.Element("Safe", 0, 0, 0, 0).SceneObject.AddComponent<SafeArea>();
            // Holds before any frame has run, so the panel is found and stretched while the
            // component is being added.
            Assert.Equal(Vector2.One, panel._panel!.AnchorMax);

            DeviceDisplay.SafeAreaOverride = new RectF(64, 0, 1152, 720);
            screen.Host.Step();
            // The anchors are fractions of a 1280 by 720 screen: 64 / 1280 = 0.05 on the left and
            // (64 + 1152) / 1280 = 0.95 on the right.
            Assert.Equal(new Vector2(0.05f, 0), panel._panel.AnchorMin);
            Assert.Equal(new Vector2(0.95f, 1), panel._panel.AnchorMax);
        }
        finally
        {
            DeviceDisplay.Reset();
        }
    }

    [Fact]
    public void KeepScaleUndoesTheParentsScale()
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 1);
        var child = host.Scene.CreateObject("Badge", parent);
        child.AddComponent<KeepScale>();
        host.Step();
        // LossyScale includes the parent, so the child's own scale must have become 0.5, 0.25 and
        // 1.
        Assert.Equal(Vector3.One, child.Transform.LossyScale);

        // A second change shows that the scale is worked out again and not just once at the start.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.Step();
        Assert.Equal(Vector3.One, child.Transform.LossyScale);
    }

    [Fact]
    public void TheScalePulseStopsExactlyAtItsEndPoint()
    {
        using var host = new HeadlessHost();
        var star = host.Scene.CreateObject("Star");
        var pulse = new InterfaceAnimations(unscaled: true);
        host.Step();
        // Stops scaled time; the unscaled pulse must still move.
        host.App.Time.TimeScale = 0;
        host.Step();

        // Each call adds 0.1 at this speed, even within one frame: 1 becomes 1.1, and the next
        // call lands on 1.2 and reports that it is done. Z is set to 0 along the way.
        pulse.ObjectScale(true, star, 3, 1.2f, out var going);
        Assert.True(going);
        Assert.Equal(1.1f, star.Transform.LocalScale.X, 4);
        Assert.Equal(0f, star.Transform.LocalScale.Z);

        pulse.ObjectScale(true, star, 3, 1.2f, out going);
        Assert.False(going);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0), star.Transform.LocalScale);

        var scaled = new InterfaceAnimations(unscaled: false);
        // With time stopped, a scaled pulse makes no progress towards 0.5, yet it still reports
        // that it is going.
        scaled.ObjectsScale(false, new[] { star }, 3, 0.5f, out going);
        Assert.True(going);
        Assert.Equal(1.2f, star.Transform.LocalScale.X, 4);
    }
}
