/*
 * Checks FlyingCoins, which sends reward icons from a start to a target, and the FlyingCoin icons
 * it makes. A test usually builds a RewardsFixture, calls one of the Spawner.Run forms, reads the
 * icons' fields at once, and then steps the host until f.Record has filled f.Arrivals. An icon
 * first appears, moving from _center to _startPoint, and then flies to its target while
 * _moveProgress grows, raising onDone on arrival. Seeded random sources go with range checks on
 * the drawn values, while scripted ones allow exact expectations.
 */
using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Tests.Presentation.Rewards;

public class FlyingCoinsTests
{
    /// <summary>
    /// X is passed first, so the angle is measured clockwise from straight up: (0, 1) gives 0 and
    /// (1, 0) gives 90. Atan2 returns 240 degrees as -120, which is lifted back by 360. An icon
    /// slightly left of the top, at -2, stays at -2 instead of becoming 358 and missing the range
    /// around 0.
    /// </summary>
    private static float AngleFromUp(Vector2 offset)
    {
        var degrees = MathF.Atan2(offset.X, offset.Y) * 180f / MathF.PI;
        return degrees < -2.5f ? degrees + 360f : degrees;
    }

    [Fact]
    public void ThreeIconsSpreadAt0_120And240DegreesTheFirstStraightUp()
    {
        using var f = new RewardsFixture(new Random(7));
        var start = new Vector2(-100, -50);

        f.Spawner.Run(3, new Vector3(start, 0), f.Record, false);

        var icons = f.Icons();
        Assert.Equal(3, icons.Count);
        var expected = new[] { 0f, 120f, 240f };
        for (var i = 0; i < 3; i++)
        {
            // Each icon shows up at the start and moves out to its place on the circle.
            Assert.Equal(icons[0]._center, icons[i]._center);
            // The circle is divided evenly, 360 / 3 = 120 degrees apart, with up to 5 degrees of
            // scatter accepted. The distance may vary by a quarter of D either way, and the extra
            // 0.01 allows for float rounding.
            var offset = icons[i]._startPoint - icons[i]._center;
            Assert.InRange(AngleFromUp(offset), expected[i] - 5f, expected[i] + 5f);
            Assert.InRange(offset.Length(), 0.75f * RewardsFixture.D - 0.01f, 1.25f * RewardsFixture.D + 0.01f);
            // With several icons the z scale is expected to be 0, whereas a single icon has
            // Vector3.One.
            Assert.Equal(new Vector3(1, 1, 0), icons[i].Transform.LocalScale);
            Assert.InRange(icons[i].delay, 0.1f, 0.3f);
            Assert.InRange(icons[i].moveSpeed, 3.5f, 6.5f);
        }

        f.Host.Step(15);
        Assert.All(icons, icon => Assert.Equal(icon._startPoint, icon.Transform.Position2D));
    }

    [Fact]
    public void WithMiddleDrawsTheFirstIconRisesExactlyStraightUpByTheRadius()
    {
        using var f = new RewardsFixture(new RewardsFixture.ScriptedRandom());

        f.Spawner.Run(3, Vector3.Zero, f.Record, false);

        var icon = f.Icons()[0];
        // Middle draws cancel the scatter, which leaves an angle of 0 and a radius of D, so the
        // offset is (0, D). The delay likewise comes out as the template's own.
        var first = icon._startPoint - icon._center;
        Assert.Equal(icon._center, icon.Transform.Position2D);
        Assert.Equal(0f, first.X, 3);
        Assert.Equal(RewardsFixture.D, first.Y, 3);
        Assert.Equal(f.Template.delay, f.Icons()[0].delay, 5);
    }

    [Fact]
    public void ArrivalsCountUpInArrivalOrderEvenWhenALaterIconArrivesFirst()
    {
        // First icon: longest wait, slowest flight; second: shortest wait, fastest flight.
        using var f = new RewardsFixture(new RewardsFixture.ScriptedRandom(1, 0, 0.5, 0.5, 0, 1, 0.5, 0.5));
        f.Spawner.Run(2, Vector3.Zero, f.Record, false);
        var icons = f.Icons();
        var arrivedFirst = -1;
        // The guard lets only the first arrival write, so the variable holds the index of the icon
        // that landed first.
        icons[1].onDone += () => { if (arrivedFirst < 0) arrivedFirst = 1; };
        icons[0].onDone += () => { if (arrivedFirst < 0) arrivedFirst = 0; };

        Assert.True(f.Host.StepUntil(() => f.Arrivals.Count == 2, 300));

        Assert.Equal(1, arrivedFirst);
        // The callback gets a running count and not the icon's index: icon 1 lands first, yet
        // reports 0.
        Assert.Equal(new[] { 0, 1 }, f.Arrivals);
        f.Host.Step();
        Assert.Empty(f.Icons());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoIconsMeansNoSpawnAndNoCallback(int n)
    {
        using var f = new RewardsFixture();

        f.Spawner.Run(n, Vector3.Zero, f.Record, false);
        // The type 7 is invalid and throws when two icons are asked for, so passing here means the
        // count is checked before the type. The 60 steps give a late callback time to show up.
        f.Spawner.Run(f.Template, n, Vector2.Zero, f.Target, null, f.Record, (FlyingCoins.TrajectoryType)7, null);
        f.Host.Step(60);

        Assert.Empty(f.Icons());
        Assert.Empty(f.Arrivals);
    }

    [Fact]
    public void OneIconShowsUpAtTheStartWithTheTemplatesOwnDelayAndSpeed()
    {
        using var f = new RewardsFixture(new Random(3));
        // Values outside the ranges drawn for several icons, 0.1 to 0.3 and 3.5 to 6.5, so a
        // random draw could not pass for them.
        f.Template.delay = 0.4f;
        f.Template.moveSpeed = 2f;
        var start = new Vector2(40, 20);

        f.Spawner.Run(1, new Vector3(start, 0), f.Record, false);

        var icon = Assert.Single(f.Icons());
        Assert.Equal(start, RectTransform.Of(icon.SceneObject).AnchoredPosition);
        // A single icon gets no place on the circle: its start point is its centre, so it does not
        // move while appearing.
        Assert.Equal(icon._center, icon._startPoint);
        Assert.Equal(0.4f, icon.delay);
        Assert.Equal(2f, icon.moveSpeed);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Equal(icon.Transform.Position2D, icon._startPoint);
    }

    [Fact]
    public void TheIconsStandStillWhileTheEngineTimeScaleIsZero()
    {
        using var f = new RewardsFixture(new Random(1));
        f.Spawner.Run(3, Vector3.Zero, f.Record, false);
        f.Host.Step(12);
        var icons = f.Icons();
        var positions = icons.Select(i => i.Transform.Position).ToArray();

        // The icons are already under way when time stops. Equal positions after 120 steps show
        // the pause, and the arrivals after the scale returns to 1 show that the flight resumes.
        f.Host.App.Time.TimeScale = 0f;
        f.Host.Step(120);

        Assert.Equal(positions, icons.Select(i => i.Transform.Position));
        Assert.Empty(f.Arrivals);

        f.Host.App.Time.TimeScale = 1f;
        Assert.True(f.Host.StepUntil(() => f.Arrivals.Count == 3, 300));
    }

    [Fact]
    public void AMovingTargetIsFollowedToWhereItIsOnArrival()
    {
        using var f = new RewardsFixture(new Random(2));
        f.Spawner.Run(1, Vector3.Zero, f.Record, false);
        var icon = f.Icons()[0];
        Vector2? landed = null;
        // The position is taken inside the callback, at the moment of landing, because an arrived
        // icon is removed soon afterwards.
        icon.onDone += () => landed = icon.Transform.Position2D;
        f.Host.Step(20);

        // The target moves after the icon was launched, so a finish point fixed at the start would
        // land in the wrong place.
        RectTransform.Of(f.Target).AnchoredPosition = new Vector2(-300, 200);
        Assert.True(f.Host.StepUntil(() => landed is not null, 300));

        Assert.Equal(f.Target.Transform.Position2D, landed!.Value);
    }

    [Fact]
    public void ATargetDestroyedOnTheWayStillLetsTheIconArriveWhereItWasLastSeen()
    {
        using var f = new RewardsFixture(new Random(2));
        f.Spawner.Run(2, Vector3.Zero, f.Record, false);
        var icon = f.Icons()[0];
        Vector2? landed = null;
        icon.onDone += () => landed = icon.Transform.Position2D;
        // Waits until the flight has begun, so that the target is destroyed on the way and not
        // before. The icon must then finish at the last position it saw, and both callbacks must
        // still come.
        Assert.True(f.Host.StepUntil(() => icon._moveProgress > 0f, 60));
        Assert.Null(landed);
        var lastSeen = f.Target.Transform.Position2D;

        f.Host.Scene.Destroy(f.Target);
        Assert.True(f.Host.StepUntil(() => f.Arrivals.Count == 2, 300));

        Assert.Equal(lastSeen, landed!.Value);
    }

    [Fact]
    public void TheAppearPhaseTakesHalfASecondAndGrowsAPreScaledIcon()
    {
        using var f = new RewardsFixture(new RewardsFixture.ScriptedRandom());
        f.Template.preScale = true;
        f.Spawner.Run(1, Vector3.Zero, f.Record, false);
        var icon = f.Icons()[0];

        f.Host.Step();
        Assert.True(icon.Transform.LocalScale.X < 0.1f);
        // Together with the step above this makes 15 steps: the appear phase is complete and the
        // icon has grown, but the flight has not begun, so _moveProgress is still 0.
        f.Host.Step(14);
        Assert.True(icon.posFactor >= 1f);
        Assert.True(icon.Transform.LocalScale.X > 0.5f);
        Assert.Equal(0f, icon._moveProgress);
        Assert.True(f.Host.StepUntil(() => f.Arrivals.Count == 1, 30));
    }

    [Fact]
    public void TheStackedFormStartsEveryIconAtTheRectanglesPlace()
    {
        using var f = new RewardsFixture(new Random(5));
        var button = f.Host.Scene.CreateObject("Button", f.Canvas.SceneObject);
        var rect = RectTransform.Of(button);
        // The anchors are set on purpose, since the same AnchoredPosition under other anchors is
        // another place. The icons must take over both.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(80, -60);

        // No template or target is named, yet icons are made and fly to f.Target. Their speeds lie
        // between 3 and 6 here, not between 3.5 and 6.5 as in the spread form.
        f.Spawner.Run(null, 4, rect, f.Record);

        var icons = f.Icons();
        Assert.Equal(4, icons.Count);
        foreach (var icon in icons)
        {
            var iconRect = RectTransform.Of(icon.SceneObject);
            Assert.Equal(rect.AnchoredPosition, iconRect.AnchoredPosition);
            Assert.Equal(rect.AnchorMin, iconRect.AnchorMin);
            Assert.InRange(icon.delay, 0.1f, 0.3f);
            Assert.InRange(icon.moveSpeed, 3f, 6f);
            Assert.Same(f.Target, icon.target);
        }
        Assert.True(f.Host.StepUntil(() => f.Arrivals.Count == 4, 300));
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Arrivals);
    }

    [Fact]
    public void TheStackedFormWithOneIconUsesTheFixedDelayAndSpeed()
    {
        using var f = new RewardsFixture(new Random(5));
        var rect = RectTransform.Of(f.Host.Scene.CreateObject("Button", f.Canvas.SceneObject));
        var other = f.Host.Scene.CreateObject("Elsewhere", f.Canvas.SceneObject);

        f.Spawner.Run(f.Template, 1, rect, f.Record, other, f.Canvas.SceneObject);

        // With a parent passed in, the icon hangs directly under the canvas, so the search keeps
        // direct children only and leaves out the template.
        var icon = Assert.Single(f.Canvas.SceneObject.GetComponentsInChildren<FlyingCoin>(), c => c.SceneObject.Parent == f.Canvas.SceneObject && c != f.Template);
        // Unlike the spread form, which keeps the template's own delay and speed for a single
        // icon, this one expects 0.2 and 5.
        Assert.Equal(0.2f, icon.delay);
        Assert.Equal(5f, icon.moveSpeed);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Same(other, icon.target);
    }

    [Fact]
    public void AnUnknownTrajectoryTypeFailsBeforeAnyIconIsMade()
    {
        using var f = new RewardsFixture();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            f.Spawner.Run(f.Template, 2, Vector2.Zero, f.Target, null, f.Record, (FlyingCoins.TrajectoryType)7, null));

        Assert.Equal("trajectoryType", e.ParamName);
        Assert.Empty(f.Icons());
        // Custom names no built-in path, so asking for one is refused just like an unknown number.
        Assert.Throws<ArgumentOutOfRangeException>(() => FlyingCoins.GetTrajectory(FlyingCoins.TrajectoryType.Custom));
    }

    [Fact]
    public void TheShopBoosterPathLeavesTheStartSwingsAndLandsExactly()
    {
        // Start and finish share the same Y, so any difference in Y along the way is pure swing.
        // Fractions such as 0.3 have no exact binary form, which makes the exact comparisons at t
        // = 0 and t = 1 strict.
        var start = new Vector2(0.3f, 0.7f);
        var finish = new Vector2(10.3f, 0.7f);
        var path = FlyingCoins.GetTrajectory(FlyingCoins.TrajectoryType.ForBoosterInShop);

        Assert.Equal(start, path(start, finish, 0f));
        Assert.Equal(finish, path(start, finish, 1f));
        var swing = 0f;
        for (var t = 0f; t <= 1f; t += 0.05f) swing = Math.Max(swing, MathF.Abs(path(start, finish, t).Y - start.Y));
        Assert.InRange(swing, 0.2f, 1.0001f);

        using var f = new RewardsFixture(new Random(4));
        f.Spawner.Run(f.Template, 2, Vector2.Zero, f.Target, null, f.Record, FlyingCoins.TrajectoryType.ForBoosterInShop, null);
        // Delegates are equal when method and target match, so this shows that each icon got the
        // very path GetTrajectory returns.
        Assert.All(f.Icons(), icon => Assert.Equal(path, icon.trajectory));
        Assert.True(f.Host.StepUntil(() => f.Arrivals.Count == 2, 300));
    }

    [Fact]
    public void AWorldPositionIsPlacedOnTheCanvasThroughTheMainCamera()
    {
        using var f = new RewardsFixture();
        var cameraObject = f.Host.Scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        f.Host.Step();

        Assert.Equal(Vector2.Zero, f.Spawner.WorldToCanvas(Vector3.Zero));
        // An orthographic size of 5 is half the visible height, and the width follows the 1280 by
        // 720 aspect: 5 * 1280 / 720 is about 8.89. That world point is the upper right corner,
        // which is (640, 360) measured from the canvas centre.
        var corner = f.Spawner.WorldToCanvas(new Vector3(5f * 1280f / 720f, 5f, 0));
        Assert.Equal(640f, corner.X, 2);
        Assert.Equal(360f, corner.Y, 2);

        // The final true makes Run treat the position as a world point and convert it first; the
        // other tests pass false and give canvas coordinates.
        f.Spawner.Run(1, new Vector3(5f * 1280f / 720f, 5f, 0), f.Record, true);
        Assert.Equal(new Vector2(640, 360), RectTransform.Of(f.Icons()[0].SceneObject).AnchoredPosition, new Vector2Comparer(0.05f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, so a
        /// constant keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
