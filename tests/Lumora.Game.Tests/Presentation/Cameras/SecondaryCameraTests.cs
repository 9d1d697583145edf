/*
 * Covers three camera helpers apart from the main controller: CopyCameraSettings, CameraFitter and
 * the WorldToCanvas conversion. The tests are independent and build their own host and cameras,
 * with expected values that follow from the screen size and orthographic size.
 */
using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Hosting;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Tests.Presentation.Cameras;

public class SecondaryCameraTests
{
    [Fact]
    public void CopyCameraSettingsBlendsFromItsOwnStartTowardsTheCopiedCamera()
    {
        using var host = new HeadlessHost();
        var main = host.Scene.CreateObject("Main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(10, 4, -10);
        main.OrthographicSize = 2;
        var rig = host.Scene.CreateObject("Rig");
        rig.Transform.Position = new Vector3(0, 0, -10);
        var blurCamera = host.Scene.CreateObject("Blur", rig).AddComponent<Camera>();
        blurCamera.OrthographicSize = 6;
        var copy = rig.AddComponent<CopyCameraSettings>();
        copy.copyFrom = main;
        copy.copyTo = blurCamera;
        copy.lerp = 0.25f;
        host.Step(3);

        // A quarter of the way from (0, 0) to (10, 4) is (2.5, 1), and from size 6 to 2 it is 5.
        // Three frames have passed, so a blend from the last result instead of the start would
        // already have gone further.
        Assert.Equal(new Vector3(2.5f, 1, -10), blurCamera.Transform.Position);
        Assert.Equal(5f, blurCamera.OrthographicSize, 4);

        // A factor above 1 must stop at the copied camera; unlimited, 4 would give X = 40 and a
        // size of -10.
        copy.lerp = 4;
        host.Step();
        Assert.Equal(main.Transform.Position, blurCamera.Transform.Position);
        Assert.Equal(2f, blurCamera.OrthographicSize, 4);
    }

    [Fact]
    public void TheFitterShowsTheTargetAreaAndStartsAtTheLargerScreenPart()
    {
        using var host = new HeadlessHost(new ApplicationOptions { ScreenWidth = 1600, ScreenHeight = 720 });
        var camera = host.Scene.CreateObject("Side").AddComponent<Camera>();
        var fitter = camera.SceneObject.AddComponent<CameraFitter>();
        fitter.cam = camera;
        fitter.partOfScreen = 0.1f;
        fitter.partOfScreen2 = 0.25f;
        host.Step();

        var aspect = 1600f / 720f;
        Assert.Equal(4.5f, camera.OrthographicSize, 4);
        Assert.Equal(0.25f, camera.ViewportRect.X);
        // The view is 2 × 4.5 × 2.222 = 20 units wide. The left quarter is 5 units, and the camera
        // shifts by half of that, 2.5.
        Assert.Equal(aspect * 0.25f * 4.5f, camera.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void WorldToCanvasUsesTheMainCameraAndAnswersTheOriginWithoutOne()
    {
        using var screen = new ScreenFixture();
        // This has to run before the camera is created, as it checks the answer without one.
        Assert.Equal(Vector2.Zero, screen.Canvas.WorldToCanvas(new Vector3(1, 1, 0)));

        var camera = screen.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 3.6f;
        // Size 3.6 shows 7.2 units over 720 pixels, 100 pixels a unit, so (1, 1) lands 100 pixels
        // right of and above the centre (640, 360).
        Assert.Equal(new Vector2(740, 460), screen.Canvas.WorldToCanvas(new Vector3(1, 1, 0)));
    }
}
