/*
 * Checks that DoubleClickZoom turns two quick clicks on a full-screen panel into the controller's
 * double tap, and that it copes with a scene that has no controller.
 */
using System.Numerics;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Tests.Presentation.Cameras;

public class DoubleClickZoomTests
{
    private static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(0, 0.65f)]
    [InlineData(2, 0.65f)]
    [InlineData(7, 1f)]
    public void TwoClicksWithinAQuarterSecondZoomTheCamera(int framesBetween, float expected)
    {
        using var f = new CameraFixture();
        f.Screen.Panel("Floor", 0, 0, 1280, 720).AddComponent<DoubleClickZoom>();
        f.Step();

        f.Screen.Injector.Tap(Centre);
        f.Step(framesBetween);
        f.Screen.Injector.Tap(Centre);

        Assert.Equal(expected, f.Controller.zoom, 3);
    }

    [Fact]
    public void WithoutAControllerAClickDoesNothing()
    {
        using var screen = new ScreenFixture();
        var zoom = screen.Panel("Floor", 0, 0, 1280, 720).AddComponent<DoubleClickZoom>();
        screen.Host.Step();
        screen.Injector.Tap(Centre);
        screen.Injector.Tap(Centre);
        // The timer must stay at 0, so clicks made without a controller do not leave a
        // half-finished double click behind.
        Assert.Equal(0f, zoom.doubleClickTimer);
    }
}
