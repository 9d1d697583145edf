/*
 * Checks the camera's conversions between screen pixels, viewport fractions and world points, the
 * rectangle it shows, its layer mask and how a scene picks its main camera. Each test starts a
 * headless host with a chosen screen size and adds cameras to its scene through MakeCamera. The
 * conversions depend on the host's screen size, the camera's transform, its orthographic size and
 * its viewport rectangle, so the tests vary these and compare within small tolerances.
 */
using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is half the visible height in world units. The camera stands at z -10,
    /// which shows up in the world points made from it.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, float x, float y, float size, float rotation = 0, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = host.Scene.CreateObject("Camera", parent);
        o.Tag = tag;
        o.Transform.Position = new Vector3(x, y, -10);
        o.Transform.Rotation = rotation;
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    private static HeadlessHost Host(int width = 1280, int height = 720) => new(new ApplicationOptions { ScreenWidth = width, ScreenHeight = height });

    // Screen point → expected world point for a camera at (10, 5) of size 5 on 1280 × 720 (half width 5 × 16/9).
    [Theory]
    [InlineData(640, 360, 10, 5)]
    [InlineData(0, 0, 10 - 80f / 9, 0)]
    [InlineData(1280, 720, 10 + 80f / 9, 10)]
    [InlineData(640, 720, 10, 10)]
    [InlineData(1920, 360, 10 + 160f / 9, 5)]   // off the screen is fine
    public void ScreenPointsMapOntoTheView(float sx, float sy, float wx, float wy)
    {
        using var host = Host();
        var camera = MakeCamera(host, 10, 5, 5);
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(wx, world.X, 0.001f);
        Assert.Equal(wy, world.Y, 0.001f);
        // The screen point's z is a distance from the camera, so a z of 0 gives the camera's own
        // -10.
        Assert.Equal(-10, world.Z, 0.001f);
        var screen = camera.WorldToScreenPoint(new Vector2(wx, wy));
        Assert.Equal(sx, screen.X, 0.01f);
        Assert.Equal(sy, screen.Y, 0.01f);
    }

    /// <summary>
    /// The rows cover landscape and portrait screens, a quarter turn and an uneven angle, and
    /// viewports that fill only part of the screen, where a forgotten offset or scale would show.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float, float, float> RoundTrips => new()
    {
        // screen w, h; camera x, y, size, rotation; viewport x, y, w, h
        { 1280, 720, 0, 0, 5, 0, 0, 0, 1, 1 },
        { 1920, 1080, -30, 12, 2.5f, 0, 0, 0, 1, 1 },
        { 720, 1280, 3, -4, 11, 0, 0, 0, 1, 1 },
        { 1280, 720, 7, 7, 5, 90, 0, 0, 1, 1 },
        { 1280, 720, 7, 7, 5, 33, 0, 0, 1, 1 },
        { 1280, 720, 0, 0, 4, 0, 0.25f, 0, 0.75f, 1 },
        { 1280, 720, 1, 2, 3, 0, 0.5f, 0.5f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ConversionsRoundTrip(int width, int height, float x, float y, float size, float rotation, float vx, float vy, float vw, float vh)
    {
        using var host = Host(width, height);
        var camera = MakeCamera(host, x, y, size, rotation);
        camera.ViewportRect = new RectF(vx, vy, vw, vh);
        // The fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var random = new Random(5);
        for (var i = 0; i < 50; i++)
        {
            // Points reach up to 200 pixels beyond the screen, since the conversions must not
            // clamp; z runs from 0 to 19 to carry a depth through the round trip.
            var screen = new Vector3(random.Next(-200, width + 200), random.Next(-200, height + 200), random.Next(0, 20));
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 0.01f);
            Assert.Equal(screen.Y, back.Y, 0.01f);
            Assert.Equal(screen.Z, back.Z, 0.001f);

            var viewport = camera.WorldToViewportPoint(world);
            var again = camera.ViewportToWorldPoint(viewport);
            Assert.Equal(world.X, again.X, 0.001f);
            Assert.Equal(world.Y, again.Y, 0.001f);
            // The direct way from screen to viewport must agree with the way through the world.
            var viewportFromScreen = camera.ScreenToViewportPoint(screen);
            Assert.Equal(viewport.X, viewportFromScreen.X, 0.0005f);
            Assert.Equal(viewport.Y, viewportFromScreen.Y, 0.0005f);
        }
    }

    [Fact]
    public void TheViewportCornersAreTheVisibleRectangle()
    {
        using var host = Host();
        var camera = MakeCamera(host, 10, 5, 5);
        camera.ViewportRect = new RectF(0.5f, 0, 0.5f, 1);
        // The right half of 1280 × 720 is 640 pixels wide from x 640. The aspect follows that part
        // and not the whole screen: 640/720, which makes half the visible width 5 × 640/720, about
        // 4.44.
        Assert.Equal(new RectF(640, 0, 640, 720), camera.PixelRect);
        Assert.Equal(640f / 720, camera.Aspect, 0.00005f);
        var rect = camera.VisibleWorldRect;
        Assert.Equal(10 - 5 * 640f / 720, rect.X, 0.0005f);
        Assert.Equal(0, rect.Y, 0.0005f);
        Assert.Equal(10, rect.Height, 0.0005f);
        var bottomLeft = camera.ViewportToWorldPoint(Vector3.Zero);
        Assert.Equal(rect.X, bottomLeft.X, 0.0005f);
        // Pixel (960, 360) is the middle of the right half, so it shows the camera's own position.
        Assert.Equal(new Vector2(10, 5), camera.ScreenToWorldPoint(new Vector2(960, 360)));

        camera.Transform.Rotation = 90;
        // After a quarter turn the sides of the visible rectangle change places: 10 wide and about
        // 8.89 high.
        rect = camera.VisibleWorldRect;
        Assert.Equal(10, rect.Width, 0.001f);
        Assert.Equal(10 * 640f / 720, rect.Height, 0.001f);
        // Turned a quarter to the left, the screen's right edge shows the world above the camera.
        var right = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 0));
        Assert.Equal(10, right.X, 0.001f);
        Assert.Equal(5 + 5 * 640f / 720, right.Y, 0.001f);
    }

    [Fact]
    public void ScreenSizeIsReadLive()
    {
        using var host = Host();
        var camera = MakeCamera(host, 0, 0, 5);
        // The camera is not told of the change, so it has to take the size from the host at each
        // call. At 720 × 720 the aspect is 1 and the right edge lies 5 units from the centre.
        host.App.ScreenWidth = 720;
        Assert.Equal(1, camera.Aspect, 0.00005f);
        Assert.Equal(5, camera.ScreenToWorldPoint(new Vector2(720, 360)).X, 0.0005f);
        // A screen of no size must not divide by zero into an infinity or NaN.
        host.App.ScreenWidth = 0;
        host.App.ScreenHeight = 0;
        Assert.True(float.IsFinite(camera.ScreenToWorldPoint(new Vector2(10, 10)).X));
    }

    [Fact]
    public void CullingMaskSelectsLayers()
    {
        using var host = Host();
        var camera = MakeCamera(host, 0, 0, 5);
        // The default mask is tried at both ends of its 32 bits.
        Assert.True(camera.DrawsLayer(0) && camera.DrawsLayer(31));
        camera.CullingMask = 1 << 5;
        Assert.True(camera.DrawsLayer(5));
        Assert.False(camera.DrawsLayer(0));
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneThenTreeOrder()
    {
        using var host = Host();
        Assert.Null(host.Scene.MainCamera);
        var holder = host.Scene.CreateObject("Holder");
        var second = MakeCamera(host, 0, 0, 5);
        var first = MakeCamera(host, 0, 0, 5, parent: holder);
        // "first" was made after "second" but sits under the earlier root, so the order of the
        // tree counts and not that of creation.
        Assert.Same(first, host.Scene.MainCamera);   // the holder is the first root

        var tagged = MakeCamera(host, 0, 0, 5, tag: Camera.MainCameraTag);
        var laterTagged = MakeCamera(host, 0, 0, 5, tag: Camera.MainCameraTag);
        Assert.Same(tagged, host.Scene.MainCamera);
        Assert.Same(tagged, Camera.Main(host.Scene));

        // A disabled component and an inactive object are each passed over, and the choice falls
        // to the next tagged camera, then to the untagged ones.
        tagged.Enabled = false;
        Assert.Same(laterTagged, host.Scene.MainCamera);
        laterTagged.SceneObject.SetActive(false);
        Assert.Same(first, host.Scene.MainCamera);
        laterTagged.SceneObject.SetActive(true);
        // Moved to the front, the later tagged camera wins over the earlier one: tagged cameras
        // are ranked by tree order too.
        laterTagged.SceneObject.SetAsFirstSibling();
        tagged.Enabled = true;
        Assert.Same(laterTagged, host.Scene.MainCamera);

        host.Scene.Destroy(laterTagged.SceneObject);
        // Hiding the holder takes "first" out along with it, so once the last tag is gone "second"
        // is the first camera left in the tree.
        holder.SetActive(false);
        host.Step();
        Assert.Same(tagged, host.Scene.MainCamera);
        tagged.SceneObject.Tag = "Untagged";
        Assert.Same(second, host.Scene.MainCamera);
    }
}
