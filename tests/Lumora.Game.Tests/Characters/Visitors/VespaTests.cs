/*
 * Drives the scooter from ScooterFixture through whole rides in a headless host and checks its
 * clips, sounds, positions, callbacks and log. The constructor registers the sounds, instantiates
 * the template and steps once, so each case begins with a settled scooter. A test calls Move with
 * two points made by At, then steps the host until a clip, position or callback shows the phase it
 * wants. Timing is read from the host's clock, with one frame as the tolerance.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Visitors;
using static Lumora.Game.Tests.Characters.Visitors.ScooterFixture;

namespace Lumora.Game.Tests.Characters.Visitors;

public class VespaTests : IDisposable
{
    private const float Frame = 1f / 30f;

    private readonly HeadlessHost host = new();
    private readonly Sounds sounds;
    private readonly Vespa vespa;

    public VespaTests()
    {
        sounds = RegisterSounds();
        vespa = host.Scene.Instantiate(Template());
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private float Now => host.App.Time.Time;

    /// <summary>
    /// Move takes transforms, so each end of a ride needs a scene object of its own.
    /// </summary>
    private Transform At(float x, float y = 0f)
    {
        var o = host.Scene.CreateObject("P" + x);
        o.Transform.Position = new Vector3(x, y, 0f);
        return o.Transform;
    }

    /// <summary>
    /// The expected distance is half the speed times the braking time, as for an even slowdown to
    /// rest: 4 × 1.333 / 2 = 2.666 and 2 × 1.333 / 2 = 1.333.
    /// </summary>
    [Theory]
    [InlineData(4f, 2.666f)]
    [InlineData(2f, 1.333f)]
    public void Braking_starts_at_its_distance_and_ends_exactly_on_the_end_after_its_time(float speed, float brakingDistance)
    {
        vespa.speed = speed;
        var end = new Vector3(20f, 3f, 0f);
        var finished = 0;
        vespa.Move(At(0f, 3f), At(end.X, end.Y), true, () => finished++);

        // The check that starts braking reads where the scooter stood at the end of the frame before.
        // Braking moves the scooter from that frame on, so it began with the frame's own time step.
        var checkedAt = vespa.Transform.Position;
        var braking = Now;
        Assert.True(host.StepUntil(() =>
        {
            if (Clip(vespa) == Stopping) return true;
            checkedAt = vespa.Transform.Position;
            braking = Now;
            return false;
        }, 600));
        var left = end.X - checkedAt.X;
        // The check runs once a frame, so the scooter may overrun the braking point by up to one
        // frame's travel. At speed 4 that is 4 / 30 = 0.133, so about 2.533 to 2.666 may be left.
        Assert.InRange(left, brakingDistance - speed * Frame - 1e-3f, brakingDistance + 1e-3f);
        Assert.False(Sounds.Playing(sounds.Idle));
        Assert.True(Sounds.Played(sounds.Finish));

        Assert.True(host.StepUntil(() => vespa.Transform.Position == end, 120));
        Assert.InRange(Now - braking, Vespa.BrakingTime - 1e-3f, Vespa.BrakingTime + Frame);
        host.Step();
        Assert.Equal(Standing, Clip(vespa));
        // Standing still does not yet end the ride: the callback comes only after the park pause.
        Assert.Equal(0, finished);

        host.StepSeconds(Vespa.ParkPause);
        Assert.Equal(1, finished);
        Assert.False(vespa.IsRiding);
        Assert.Equal(end, vespa.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_ride_that_is_not_instant_has_the_start_phase(bool instant)
    {
        vespa.Move(At(0f), At(20f), instant, null);

        Assert.Equal(instant ? Riding : Starting, Clip(vespa));
        Assert.Equal(!instant, Sounds.Played(sounds.Start));
        // One frame short of the start phase, the scooter must still be at 0 unless the ride is
        // instant; the two steps that follow carry it past the phase's end.
        host.StepSeconds(Vespa.StartPhase - Frame);
        Assert.Equal(instant, vespa.Transform.Position.X > 0f);

        host.Step(2);
        Assert.Equal(Riding, Clip(vespa));
        Assert.True(vespa.Transform.Position.X > 0f);
        Assert.True(Sounds.Playing(sounds.Idle));
    }

    /// <summary>
    /// At the default speed of 4 braking needs 2.666, so a ride of 1.5 brakes within Move itself,
    /// before any step. A ride of 0.1 is less than one frame's travel of 0.133, so it gets neither
    /// the stop clip nor the finish sound.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.1f, false)]
    public void A_ride_shorter_than_the_braking_brakes_at_once_and_one_within_a_step_skips_the_stop(float length, bool stops)
    {
        vespa.Move(At(5f), At(5f + length), true, null);

        Assert.Equal(stops ? Stopping : Riding, Clip(vespa));
        Assert.Equal(stops, Sounds.Played(sounds.Finish));
        // Either way the engine loop does not go on at the stand.
        Assert.False(Sounds.Playing(sounds.Idle));
        Assert.True(host.StepUntil(() => Clip(vespa) == Standing, 60));
        Assert.Equal(new Vector3(5f + length, 0f, 0f), vespa.Transform.Position);
    }

    [Fact]
    public void A_new_ride_cancels_the_running_one_whose_end_is_never_reported()
    {
        var first = 0;
        var firstCut = 0;
        var second = 0;
        vespa.Move(At(0f), At(20f), false, () => first++, () => firstCut++);
        host.StepSeconds(1f);

        vespa.Move(At(-3f), At(-1f), true, () => second++);

        // The cut callback runs inside the second Move, before the host steps again.
        Assert.Equal(1, firstCut);
        Assert.InRange(vespa.Transform.Position.X, -3f, -2.8f);
        Assert.True(host.StepUntil(() => second > 0, 200));
        // Extra time in which a leftover of the first ride would report its end or shift the
        // scooter.
        host.StepSeconds(5f);
        Assert.Equal((0, 1, 1), (first, firstCut, second));
        Assert.Equal(-1f, vespa.Transform.Position.X);
    }

    [Fact]
    public void The_rider_clips_loop_and_the_ride_is_traced_in_the_engine_log()
    {
        using var log = new LogCapture();
        vespa.BikerOn();
        Assert.Equal(Standing, Clip(vespa));
        Assert.True(vespa.skeleton!.GetCurrent(0)!.Loop);
        vespa.BikerOff();
        Assert.Equal(Park, Clip(vespa));

        vespa.Move(At(0f), At(20f), true, null);
        host.StepUntil(() => Clip(vespa) == Stopping, 600);

        // The Calc line holds the speed and braking time, then the deceleration 4 / 1.333 =
        // 3.0007503 and the distance 2.666. The text is compared exactly, so a change in number
        // format or message order fails here.
        Assert.Equal(
            new[] { "[Vespa] BikerOn", "[Vespa] BikerOff", "[Vespa] Move", "[Vespa] Calc 4 1.333 -> 3.0007503 2.666", "[Vespa] Stop" },
            log.Messages(LogLevel.Log).Where(m => !m.StartsWith("[SFX] ", StringComparison.Ordinal)));
    }
}
