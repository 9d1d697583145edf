/*
 * Checks small moving parts of the house and its UI on a headless host: drifting clouds, bodies on
 * springs with a drag handle, a progress bar's marker and a clock hand. Each test builds its
 * objects in the host's scene, steps whole frames or seconds and reads the resulting position,
 * force or rotation. The spring tests share Body, which hangs one seat from one mount.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class SceneryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cloud starts at -30 and drifts one unit a second: after 61.5 s it is at 31.5, just short
    /// of the jump. One second later it would be at 32.5, and 62 less is -29.5. With a time scale
    /// of 0 the same must happen, so the drift cannot use scaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ACloudJumpsBackSixtyTwoUnitsAfterDriftingSixtyTwoSecondsOfRealTimePausedOrNot(float timeScale)
    {
        var cloud = host.Scene.CreateObject("Cloud").AddComponent<Clouds>();
        cloud.Transform.Position = new Vector3(-30, 8, 0);
        host.Step();
        host.App.Time.TimeScale = timeScale;

        host.StepSeconds(61.5f);
        Assert.InRange(cloud.Transform.Position.X, 31f, 32f);
        host.StepSeconds(1f);

        Assert.InRange(cloud.Transform.Position.X, -30f, -29f);
        Assert.Equal(8f, cloud.Transform.Position.Y);
    }

    /// <summary>
    /// The mount is left at the origin, so the position passed in is also the body's offset from
    /// it, and a negative Y hangs the body below.
    /// </summary>
    private Springs Body(float length, float k, Vector3 at)
    {
        var mount = host.Scene.CreateObject("Mount");
        var body = host.Scene.CreateObject("Seat").AddComponent<Springs>();
        body.Transform.Position = at;
        body.springs.Add(new Springs.Spring { mountPoint = mount, length = length, k = k });
        return body;
    }

    /// <summary>
    /// Past the first row the stretch is 1 or -1, whose square is 1, so the raw pull equals k. A
    /// pull of 1 comes out as 0.9, which is 0.1 less, while a pull of 0.05 comes out whole.
    /// </summary>
    [Theory]
    // rest length, stiffness, body below the mount, the force's size
    [InlineData(2f, 5f, 2f, 0f)]
    [InlineData(0f, 0.05f, 1f, 0.05f)]
    [InlineData(0f, 1f, 1f, 0.9f)]
    [InlineData(3f, 1f, 2f, 0.9f)]
    public void TheSpringsPullGrowsWithTheSquareOfTheStretchLessADeadZone(float length, float k, float below, float size)
    {
        var body = Body(length, k, new Vector3(0, -below, 0));

        var force = body.Force();

        Assert.Equal(size, force.Length(), 4);
        // A stretched spring pulls up to its mount, a compressed one pushes away.
        if (size > 0) Assert.Equal(below > length ? 1 : -1, MathF.Sign(force.Y));
    }

    [Fact]
    public void ABodyNeverMovesFasterThanAThousandUnitsASecond()
    {
        // A stretch of 10 with this stiffness pulls with about 1e6 * 100 = 1e8, far beyond the
        // cap, and with demp at 0 nothing else slows the body.
        var body = Body(0f, 1e6f, new Vector3(0, -10, 0));
        body.demp = 0f;
        host.Step();
        host.Step();
        var before = body.Transform.Position;
        host.Step();

        Assert.True(body.velocity.Length() <= 1000f + 0.01f);
        // At 30 frames a second the cap allows 1000 / 30, about 33.3 units a frame. The distance
        // is measured as well as the velocity, so the cap must hold for the actual move; 0.01
        // absorbs float rounding.
        Assert.True(Vector3.Distance(before, body.Transform.Position) <= 1000f / 30f + 0.01f);
    }

    [Fact]
    public void WhileItsHandleIsHeldTheBodyStandsStillAndAfterTheReleaseItSpringsBack()
    {
        // Length 1 at one unit below the mount means no stretch, so this position is the body's
        // rest.
        var body = Body(1f, 2f, new Vector3(0, -1, 0));
        var handle = body.SceneObject.AddComponent<Handler>();
        handle.spring = body;
        host.Step();
        var rest = body.Transform.Position;

        handle.OnPointerDown(new Vector2(0, -1));
        // Stands in for the drag. Two units of stretch would pull with about 2 * 4 = 8, so a body
        // that stays exactly here shows that the held handle suspends the spring.
        body.Transform.Position = new Vector3(0, -3, 0);
        host.StepSeconds(1f);
        Assert.Equal(new Vector3(0, -3, 0), body.Transform.Position);
        Assert.True(handle.down);

        handle.OnPointerUp();
        host.StepSeconds(2f);
        Assert.True(body.Transform.Position.Y > -2.5f, "the body stayed where it was dragged: " + body.Transform.Position);
        // The body may still be swinging after two seconds, hence the wide margin around its rest.
        Assert.True(MathF.Abs(body.Transform.Position.Y - rest.Y) < 1.5f);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.25f, true, 50f)]
    [InlineData(1f, false, 200f)]
    public void TheProgressMarkerRidesTheBarsEndAndHidesWhenTheBarIsEmptyOrFull(float fill, bool shown, float x)
    {
        var bar = host.Scene.CreateObject("Bar");
        var barRect = RectTransform.Of(bar);
        barRect.SizeDelta = new Vector2(200, 20);
        var image = bar.AddComponent<Image>();
        image.FillAmount = fill;
        var marker = host.Scene.CreateObject("Marker", bar);
        var markerRect = RectTransform.Of(marker);
        // The marker's picture starts in the opposite state to the expected one, so the check
        // passes only if the follower really sets it.
        marker.AddComponent<Image>().Enabled = fill is > 0f and < 1f ? false : true;
        var follower = bar.AddComponent<PBMarker>();
        follower.progressbar = image;
        follower.marker = markerRect;

        host.Step();

        Assert.Equal(shown, marker.GetComponent<Image>()!.Enabled);
        // The bar is 200 wide, so a fill of 0.25 puts the marker at 0.25 * 200 = 50. The position
        // is kept up even while the marker is hidden.
        Assert.Equal(x, markerRect.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The angle is (fill - 1) * 360: a fill of 0.75 gives -90, a quarter turn, and negative angles
    /// turn clockwise.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, -90f)]
    [InlineData(0f, -360f)]
    public void TheClockHandTurnsClockwiseAsTheWatchEmpties(float fill, float degrees)
    {
        var watch = host.Scene.CreateObject("Watch").AddComponent<Image>();
        watch.FillAmount = fill;
        var hand = watch.SceneObject.AddComponent<HourHand>();
        hand.watch = watch;
        hand.arrow = RectTransform.Of(host.Scene.CreateObject("Arrow", watch.SceneObject));

        host.Step();

        Assert.Equal(degrees, hand.arrow.Transform.LocalRotation, 3);
    }
}
