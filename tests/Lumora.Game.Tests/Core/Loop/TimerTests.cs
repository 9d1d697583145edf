/*
 * Checks the countdown Timer by calling OnUpdate with chosen deltas, without a host or loop. A
 * counting tick lowers timeLeft, raises onUpdate and then, if the time is used up, onTimeIsUp;
 * after that the timer stays silent until it is armed again. A start delay is used up before any
 * of this. Counts subscribes to both events right after the timer is made, and the tests compare
 * its totals with timeLeft.
 */
using Lumora.Game.Core.Loop;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Tests.Core.Loop;

public class TimerTests
{
    private sealed class Counts
    {
        public int Updates;
        public int TimeUps;
        public int TimeUpTick = -1;

        /// <summary>
        /// Handlers run in the order they were added, so one that a test adds later sees totals
        /// that already include the current event.
        /// </summary>
        public Counts(Timer timer)
        {
            timer.onUpdate += () => Updates++;
            timer.onTimeIsUp += () => TimeUps++;
        }
    }

    /// <summary>
    /// With a delay of 1 and ticks of 0.6, the first two ticks only use up the delay, and the 0.2
    /// of overshoot is not taken from the time. Ticks 3 to 11 take 9 * 0.6 = 5.4 from 5, which
    /// leaves -0.4.
    /// </summary>
    [Fact]
    public void DelayIsUsedUpBeforeTheCountdownAndTimeUpComesOnceOnTheEleventhTick()
    {
        var timer = new Timer(5, UpdateType.Normal, 1);
        var counts = new Counts(timer);
        timer.onTimeIsUp += () => counts.TimeUpTick = counts.Updates;

        timer.OnUpdate(0.6f);
        timer.OnUpdate(0.6f);
        Assert.Equal(5f, timer.timeLeft);
        Assert.Equal(0, counts.Updates);
        timer.OnUpdate(0.6f);
        Assert.Equal(4.4f, timer.timeLeft, 4);

        // Up to tick 10, eight counting ticks have taken 4.8, so 0.2 is left and time is not up
        // yet.
        for (var tick = 4; tick <= 10; tick++) timer.OnUpdate(0.6f);
        Assert.Equal(0, counts.TimeUps);
        timer.OnUpdate(0.6f);
        Assert.Equal(1, counts.TimeUps);
        Assert.Equal(-0.4f, timer.timeLeft, 4);
        // The eleventh tick is the ninth that counted down.
        Assert.Equal(9, counts.TimeUpTick);

        for (var i = 0; i < 5; i++) timer.OnUpdate(0.6f);
        Assert.Equal(1, counts.TimeUps);
        Assert.Equal(9, counts.Updates);
        // The delta is still recorded on ticks after expiry, although no event is raised.
        Assert.Equal(0.6f, timer.DeltaTime);
    }

    /// <summary>
    /// Halves are exact in floating point, so the time lands on exactly 0. Neither a further
    /// positive tick nor a zero one may raise the event again.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void CountdownLandingExactlyOnZeroRaisesTimeUpOnce(float laterTick)
    {
        var timer = new Timer(1);
        var counts = new Counts(timer);
        timer.OnUpdate(0.5f);
        timer.OnUpdate(0.5f);
        Assert.Equal(0f, timer.timeLeft);
        Assert.Equal(1, counts.TimeUps);

        for (var i = 0; i < 3; i++) timer.OnUpdate(laterTick);
        Assert.Equal(1, counts.TimeUps);
        Assert.Equal(2, counts.Updates);
    }

    /// <summary>
    /// A timer of 0 expires on its first tick even with a delta of 0; the other three ticks raise
    /// nothing.
    /// </summary>
    [Fact]
    public void AtTimeScaleZeroAnExpiredTimerStaysSilent()
    {
        var timer = new Timer(0);
        var counts = new Counts(timer);
        for (var i = 0; i < 4; i++) timer.OnUpdate(0);
        Assert.Equal(1, counts.Updates);
        Assert.Equal(1, counts.TimeUps);
    }

    /// <summary>
    /// Each way starts from an expired Timer(1) with timeLeft at 0 and brings it back to 1. The
    /// name only labels a failed case.
    /// </summary>
    public static TheoryData<string, Action<Timer>> Armings => new()
    {
        { "SetTime", t => t.SetTime(1) },
        { "Reset", t => t.Reset() },
        { "Add", t => t.Add(1) },
        { "timeLeft", t => t.timeLeft = 1 },
    };

    [Theory]
    [MemberData(nameof(Armings))]
    public void EachArmingAllowsOneMoreTimeUp(string how, Action<Timer> arm)
    {
        var timer = new Timer(1);
        var counts = new Counts(timer);
        timer.OnUpdate(1);
        Assert.Equal(1, counts.TimeUps);

        arm(timer);
        timer.OnUpdate(0.5f);
        Assert.True(counts.TimeUps == 1, how);
        // The first of these ticks reaches 0 and raises the second time-up; the extra one shows
        // that it is not raised a third time.
        timer.OnUpdate(0.5f);
        timer.OnUpdate(0.5f);
        Assert.True(counts.TimeUps == 2, how);
    }

    /// <summary>
    /// Time is up on ticks 2 and 4. Reset runs inside the event, so the re-arming must not be
    /// overwritten once the handler returns.
    /// </summary>
    [Fact]
    public void TimeUpHandlerThatResetsTheTimerStartsANewRound()
    {
        var timer = new Timer(1);
        var counts = new Counts(timer);
        timer.onTimeIsUp += timer.Reset;
        for (var i = 0; i < 4; i++) timer.OnUpdate(0.5f);
        Assert.Equal(2, counts.TimeUps);
        Assert.Equal(1f, timer.timeLeft);
    }

    /// <summary>
    /// The overshoot is kept: 10 - 10.02 = -0.02, and adding 60 gives 59.98. After expiry, time
    /// takes that sum as well, so it is the length of the new round.
    /// </summary>
    [Fact]
    public void AddingAfterExpiryCountsAgainFromTheSum()
    {
        var timer = new Timer(10);
        var counts = new Counts(timer);
        timer.OnUpdate(10.02f);
        Assert.Equal(-0.02f, timer.timeLeft, 4);
        Assert.Equal(1, counts.TimeUps);

        timer.Add(60);
        Assert.Equal(59.98f, timer.timeLeft, 4);
        Assert.Equal(59.98f, timer.time, 4);
        timer.OnUpdate(1);
        Assert.Equal(58.98f, timer.timeLeft, 4);
        Assert.Equal(2, counts.Updates);

        timer.OnUpdate(58.98f);
        Assert.Equal(2, counts.TimeUps);
    }

    /// <summary>
    /// 1 - 3 = -2, and adding 1 gives only -1. That does not arm the timer, so the next tick is
    /// silent and time keeps its old value.
    /// </summary>
    [Fact]
    public void AddThatLeavesTheTimerBelowZeroKeepsItStopped()
    {
        var timer = new Timer(1);
        var counts = new Counts(timer);
        timer.OnUpdate(3);
        timer.Add(1);
        Assert.Equal(-1f, timer.timeLeft);
        timer.OnUpdate(1);
        Assert.Equal(1, counts.Updates);
        Assert.Equal(1, counts.TimeUps);
        Assert.Equal(1f, timer.time);
    }

    /// <summary>
    /// Progress is (time - timeLeft) / time and is not capped: (10 + 0.5) / 10 = 1.05. A time of 0
    /// gives 1 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0f)]
    [InlineData(10f, 2.5f, 0.75f)]
    [InlineData(10f, -0.5f, 1.05f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -0.3f, 1f)]
    public void ProgressIsTheElapsedFraction(float time, float timeLeft, float expected)
    {
        var timer = new Timer(time) { timeLeft = timeLeft };
        Assert.Equal(expected, timer.progress, 5);
    }

    /// <summary>
    /// SetTime leaves the delay alone, so the first tick of 0.5 is spent on it and only the next
    /// one counts and expires.
    /// </summary>
    [Fact]
    public void SetTimeToZeroExpiresOnTheFirstCountingTick()
    {
        var timer = new Timer(5, UpdateType.Unscaled, 0.5f);
        var counts = new Counts(timer);
        timer.SetTime(0);
        timer.OnUpdate(0.5f);
        Assert.Equal(0, counts.Updates);
        timer.OnUpdate(0.1f);
        Assert.Equal(1, counts.Updates);
        Assert.Equal(1, counts.TimeUps);
        Assert.Equal(UpdateType.Unscaled, timer.UpdateType);
    }

    [Fact]
    public void PausedTimerOnlyRecordsTheDeltaAndResetUnpausesWithoutRestoringTheDelay()
    {
        var timer = new Timer(2, UpdateType.Normal, 1);
        timer.Pause(true);
        timer.OnUpdate(0.25f);
        Assert.Equal(0.25f, timer.DeltaTime);
        Assert.Equal(1f, timer.delay);

        timer.paused = false;
        timer.OnUpdate(1);
        timer.OnUpdate(0.5f);
        Assert.Equal(1.5f, timer.timeLeft);

        // The delay was used up earlier and Reset does not bring it back, so the next tick counts
        // at once: 2 - 0.5 = 1.5.
        timer.paused = true;
        timer.Reset();
        Assert.False(timer.paused);
        Assert.Equal(2f, timer.timeLeft);
        timer.OnUpdate(0.5f);
        Assert.Equal(1.5f, timer.timeLeft);
    }

    /// <summary>
    /// The expiry is judged after onUpdate has run: 1 - 1.5 = -0.5, the handler adds 1, and with
    /// 0.5 left no time-up is raised.
    /// </summary>
    [Fact]
    public void OnUpdateHandlerThatAddsTimeStopsTheExpiry()
    {
        var timer = new Timer(1);
        var counts = new Counts(timer);
        timer.onUpdate += () =>
        {
            if (timer.timeLeft <= 0) timer.Add(1);
        };
        timer.OnUpdate(1.5f);
        Assert.Equal(0.5f, timer.timeLeft);
        Assert.Equal(0, counts.TimeUps);
    }
}
