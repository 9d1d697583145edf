/*
 * Steps a headless host frame by frame and checks the engine's clocks and the number of fixed
 * steps against the time each frame takes. A component that counts its FixedUpdate calls supplies
 * the step counts, and the host's manual clock supplies the time, so results do not depend on the
 * speed of the machine. The tests cover the time left over between frames, the time scale with its
 * zero and invalid values, and the limit on a long frame, which holds for the engine clocks but
 * not for real time.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Tests.Timing;

public class EngineTimeTests
{
    private sealed class FixedCounter : Component
    {
        [NonSerialized] public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    /// <summary>Runs frames and answers how many fixed steps each one took.</summary>
    private static int[] FixedStepsPerFrame(HeadlessHost host, int frames)
    {
        // Each call adds a new counter, so steps run before the call are not in the result.
        var counter = host.Scene.CreateObject("Counter").AddComponent<FixedCounter>();
        var result = new int[frames];
        for (var i = 0; i < frames; i++)
        {
            var before = counter.steps;
            host.Step();
            result[i] = counter.steps - before;
        }
        return result;
    }

    /// <summary>
    /// Time that does not fill a fixed step is carried into the next frame. At 1/30 s and 0.02 s,
    /// frame one runs 1 step and leaves 0.0133, frame two has 0.0467 for 2 steps and leaves 0.0067,
    /// and frame three has 0.04 for 2 with nothing left, so the pattern repeats.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 0.02f, "1,2,2,1,2,2")]
    [InlineData(0.02f, 0.02f, "1,1,1,1,1,1")]
    [InlineData(1f / 60f, 0.02f, "0,1,1,1,1,1")]
    [InlineData(0.1f, 0.02f, "5,5,5,5,5,5")]
    [InlineData(0.05f, 0.02f, "2,3,2,3,2,3")]
    public void EachFrameRunsTheFixedStepsItsTimeCovers(float frameTime, float fixedStep, string expected)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        host.App.Time.FixedDeltaTime = fixedStep;
        Assert.Equal(expected, string.Join(",", FixedStepsPerFrame(host, 6)));
    }

    [Fact]
    public void OverManyFramesTheFixedStepsMatchTheElapsedTime()
    {
        using var host = new HeadlessHost();
        var steps = FixedStepsPerFrame(host, 3000);
        // 3000 frames of 1/30 s are 100 s, which is 5000 steps of 0.02 s. The count is exact, so
        // rounding in the carried time must not add up to a step gained or lost.
        Assert.Equal(5000, steps.Sum());
    }

    [Fact]
    public void ScaledAndUnscaledClocksAdvanceByTheFrameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        // 20 frames of 0.05 s make the one second that the clocks below must show.
        host.Step(20);
        var t = host.App.Time;
        Assert.Equal(20, t.FrameCount);
        Assert.Equal(0.05f, t.DeltaTime, 5);
        Assert.Equal(0.05f, t.UnscaledDeltaTime, 5);
        Assert.Equal(1.0, t.TimePrecise, 4);
        Assert.Equal(1.0f, t.Time, 4);
        Assert.Equal(1.0f, t.UnscaledTime, 4);
        Assert.Equal(1.0f, t.RealtimeSinceStartup, 4);
    }

    /// <summary>
    /// The same second of frames under three scales: at 0.5 the scaled clock shows 20 × 0.05 × 0.5
    /// = 0.5 s, while the unscaled and real clocks stay at 1 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5)]
    [InlineData(2f, 2.0)]
    [InlineData(1f, 1.0)]
    public void TheTimeScaleScalesTheEngineClockOnly(float scale, double expectedScaledSeconds)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        host.App.Time.TimeScale = scale;
        host.Step(20);
        var t = host.App.Time;
        Assert.Equal(expectedScaledSeconds, t.TimePrecise, 4);
        Assert.Equal(0.05f * scale, t.DeltaTime, 5);
        Assert.Equal(1.0f, t.UnscaledTime, 4);
        Assert.Equal(1.0f, t.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndFixedStepsButRealTimeGoesOn()
    {
        using var host = new HeadlessHost();
        // Three frames are 0.1 s, exactly five fixed steps, so no time is carried into the pause.
        host.Step(3);
        var time = host.App.Time;
        var scaledBefore = time.TimePrecise;
        var realBefore = time.RealtimeSinceStartup;
        time.TimeScale = 0;

        var steps = FixedStepsPerFrame(host, 30);

        Assert.All(steps, s => Assert.Equal(0, s));
        // Compared without a tolerance: the scaled clock must stand still, not merely move very
        // little.
        Assert.Equal(scaledBefore, time.TimePrecise);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(1f / 30f, time.UnscaledDeltaTime, 5);
        // 30 paused frames of 1/30 s add one second of real time.
        Assert.Equal(realBefore + 1f, time.RealtimeSinceStartup, 4);
        Assert.Equal(33, time.FrameCount);

        time.TimeScale = 1;
        // The pattern starts over as on a new host, which shows that the pause saved up no time
        // for fixed steps to catch up on.
        Assert.Equal("1,2,2", string.Join(",", FixedStepsPerFrame(host, 3)));
    }

    /// <summary>
    /// A negative scale and NaN both read as 0, so neither can turn time back or spread into the
    /// clocks; 0.25 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void ANegativeOrInvalidTimeScaleReadsAsZero(float set, float expected)
    {
        var time = new EngineTime(new ManualClock()) { TimeScale = set };
        Assert.Equal(expected, time.TimeScale);
    }

    [Fact]
    public void ALongFrameIsClampedForTheEngineClocksButNotForRealTime()
    {
        using var host = new HeadlessHost();
        var counter = host.Scene.CreateObject("Counter").AddComponent<FixedCounter>();
        host.Step();
        var before = counter.steps;

        // Comes on top of the frame time that Step adds itself, hence 5 s plus two frames of 1/30
        // s in the real-time check.
        host.Clock.Advance(5);
        host.Step();

        var t = host.App.Time;
        Assert.Equal(t.MaximumDeltaTime, t.DeltaTime, 5);
        Assert.Equal(t.MaximumDeltaTime, t.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 30f + t.MaximumDeltaTime, t.Time, 4);
        Assert.Equal(5f + 2f / 30f, t.RealtimeSinceStartup, 4);
        // A third of a second of fixed steps, not five seconds' worth.
        Assert.InRange(counter.steps - before, 16, 17);
    }

    [Fact]
    public void TheClampCanBeChanged()
    {
        using var host = new HeadlessHost();
        // With this limit, a frame of a little over one second counts as 0.1 s.
        host.App.Time.MaximumDeltaTime = 0.1f;
        host.Clock.Advance(1);
        host.Step();
        Assert.Equal(0.1f, host.App.Time.DeltaTime, 5);
    }

    /// <summary>
    /// A negative advance is ignored: after +2 and -1 the clock still reads 2.
    /// </summary>
    [Fact]
    public void ManualClockNeverGoesBack()
    {
        var clock = new ManualClock();
        clock.Advance(2);
        clock.Advance(-1);
        Assert.Equal(2, clock.Now);
    }
}
