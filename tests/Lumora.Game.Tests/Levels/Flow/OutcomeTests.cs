/*
 * Runs a level numbered 4 on a FlowFixture and checks how a GameOver signal turns into Win or
 * Fail, what those signals carry, what is stored and how Continue resumes the run. The constructor
 * prepares the level and two characters; a test then sets the goals and need schedules, calls
 * Play, and steps frames until a decision is sent. Goals and schedules are set before Play. The
 * second-chance tests first let the level fail, read the timers, then signal Continue and compare
 * against those readings. The fixture holds the bus, the store and the loop, and is disposed with
 * the test.
 */
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Goals;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>How a level ends: the game over, the decision between win and fail, the stored progress and the second chance.</summary>
public sealed class OutcomeTests : IDisposable
{
    private readonly FlowFixture fixture = new();
    private readonly Level level;

    public OutcomeTests()
    {
        level = fixture.Level("Level4", number: 4);
        fixture.Character("Husband", 0);
        fixture.Character("Daughter", 3);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A goal is a component, so it needs a scene object of its own, named here after the goal's
    /// type.
    /// </summary>
    private static T Goal<T>() where T : LevelTarget, new() => new Lumora.Engine.Scenes.SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Looks at the signals sent since the run began, so it stays true after the first decision. To
    /// wait for a second one after a Continue, compare counts instead.
    /// </summary>
    private bool Decided() => fixture.Sent(GameActions.Win).Count + fixture.Sent(GameActions.Fail).Count > 0;

    [Fact]
    public void TimeUpWithEveryGoalMetIsAWinAndTheNextLevelIsStoredAtOnce()
    {
        fixture.Stored.SetInt("CurrentLevel_1", 3);
        level.levelTime = 2;
        level.mainTarget = Goal<NoTarget>();
        level.additionalTargets.Add(Goal<NoRedTarget>());
        // The need is planned at 50, far past the level's 2 seconds, so the time runs out first
        // and no need can end the level.
        level.settings.Add(FlowFixture.Schedule("Husband", (50, fixture.Template("A", "Husband"))));
        int? storedAtWin = null;
        // Keeps the first reading taken while Win is being sent. This handler may run before or
        // after the one that stores the progress, so 3 and 4 are both accepted below; one step
        // later it must be 4.
        fixture.Bus.OnSignal(GameActions.Win, (_, _) => storedAtWin ??= fixture.Stored.GetInt("CurrentLevel_1", -1));
        fixture.Play(level);

        Assert.True(fixture.StepUntil(Decided, 300), "no decision");

        var over = Assert.Single(fixture.Sent(GameActions.GameOver));
        Assert.True(over!.Get<bool>("TimeIsOver"));
        Assert.Null(Assert.Single(fixture.Sent(GameActions.Win)));
        Assert.Empty(fixture.Sent(GameActions.Fail));
        fixture.Step();
        Assert.Equal(4, fixture.Stored.GetInt("CurrentLevel_1", -1));
        Assert.True(storedAtWin is 3 or 4);
        // A decided level stands still: the loop's time scale is zero until something resumes it.
        Assert.Equal(0f, fixture.Loop.TimeScale);
    }

    [Fact]
    public void AFailingExtraGoalEndsTheLevelWithReasonOneAFrameAndASecondLater()
    {
        level.mainTarget = Goal<NoTarget>();
        level.additionalTargets.Add(Goal<AllNeedsTarget>());
        // Nobody serves this need, so it runs out after one second and breaks the extra goal,
        // while the main goal asks for nothing.
        level.settings.Add(FlowFixture.Schedule("Husband", (0, fixture.Template("Short", "Husband", duration: 1))));
        var gameOverAt = float.NaN;
        var failAt = float.NaN;
        // Overwritten by each GameOver, so the delay below is measured from the last one sent
        // before the decision.
        fixture.Bus.OnSignal(GameActions.GameOver, (_, _) => gameOverAt = fixture.Now);
        fixture.Bus.OnSignal(GameActions.Fail, (_, _) => failAt = fixture.Now);
        fixture.Play(level);

        Assert.True(fixture.StepUntil(Decided, 600), "no decision");

        var fail = Assert.Single(fixture.Sent(GameActions.Fail))!;
        Assert.Equal(1, fail.Get<int>("Reason"));
        Assert.Equal(4, fail.Get<int>("Level"));
        // The goal's game over came first; the all-done one after it was not taken up.
        Assert.Null(fixture.Sent(GameActions.GameOver)[0]);
        // The lower bound leaves a millisecond for float rounding; the upper one allows three
        // frames on top of the second.
        Assert.InRange(failAt - gameOverAt, 1f - 0.001f, 1f + 3 * FlowFixture.Frame);
    }

    [Fact]
    public void AMissedMainGoalWhenEveryNeedIsDoneFailsWithReasonZeroAndTheFlags()
    {
        // With no need served the score cannot reach 100. Reason 0 stands for the missed main
        // goal, where a failed extra goal gives 1, and AllDone is set because the single need
        // ended before the time did.
        level.mainTarget = Goal<HappinessTarget>();
        level.targetScore = 100;
        level.settings.Add(FlowFixture.Schedule("Husband", (0, fixture.Template("Short", "Husband", duration: 1))));
        fixture.Play(level);

        Assert.True(fixture.StepUntil(Decided, 600), "no decision");

        var fail = Assert.Single(fixture.Sent(GameActions.Fail))!;
        Assert.Equal((0, 4, true, false), (fail.Get<int>("Reason"), fail.Get<int>("Level"), fail.Get<bool>("AllDone"), fail.Get<bool>("TimeIsOver")));
    }

    [Fact]
    public void AForcedWinWinsWhateverTheGoalsSay()
    {
        level.mainTarget = Goal<HappinessTarget>();
        level.targetScore = 100;
        var extra = Goal<NoRedTarget>();
        level.additionalTargets.Add(extra);
        level.settings.Add(FlowFixture.Schedule("Husband", (50, fixture.Template("A", "Husband"))));
        fixture.Play(level);
        fixture.Step();
        // Breaks the extra goal by hand, so the first decision is a fail although the time and the
        // planned need are both still left.
        extra.ForceFail();
        fixture.Step();

        Assert.True(fixture.StepUntil(Decided, 300));
        Assert.Empty(fixture.Sent(GameActions.Win));

        // Once decided, a second game over of the run is not taken up; the cheat's forced win comes after a second chance.
        fixture.Bus.Signal(GameActions.Continue, new DataBox("Reason", 1));
        fixture.Bus.Signal(GameActions.GameOver, new DataBox("AllDone", true, "ForceWin", true));
        // Waits on the Win count, because Decided is already true from the earlier fail.
        Assert.True(fixture.StepUntil(() => fixture.Sent(GameActions.Win).Count > 0, 300));
    }

    [Fact]
    public void OneRunTakesUpOneGameOverAndOneWinMovesTheProgressOnOnce()
    {
        level.mainTarget = Goal<NoTarget>();
        level.settings.Add(FlowFixture.Schedule("Husband", (50, fixture.Template("A", "Husband"))));
        var tasks = fixture.Play(level);

        // The first GameOver is taken up. The second comes five frames later, before the decision,
        // and the third three seconds later, after it; neither may lead to another Win or Fail.
        fixture.Bus.Signal(GameActions.GameOver, new DataBox("TimeIsOver", true));
        fixture.Step(5);
        fixture.Bus.Signal(GameActions.GameOver, new DataBox("AllDone", true));
        fixture.StepSeconds(3);
        fixture.Bus.Signal(GameActions.GameOver);
        fixture.StepSeconds(3);

        Assert.Single(fixture.Sent(GameActions.Win));
        Assert.Empty(fixture.Sent(GameActions.Fail));
        Assert.True(tasks.IsGameOverTaken);
        // A stray Win sent by hand must not advance the progress again. Nothing was stored at the
        // start, so one win gives 1 and a second count would give 2. The check for a single Win
        // has to come before this line.
        fixture.Bus.Signal(GameActions.Win);
        Assert.Equal(1, fixture.Stored.GetInt("CurrentLevel_1", -1));
    }

    [Fact]
    public void AContinueAfterTheTimeRanOutAddsSixtySecondsAndNoNeedsWhileSomeAreLeft()
    {
        level.levelTime = 2;
        level.mainTarget = Goal<HappinessTarget>();
        level.targetScore = 100;
        level.settings.Add(FlowFixture.Schedule("Husband", (50, fixture.Template("A", "Husband"))));
        var tasks = fixture.Play(level);
        Assert.True(fixture.StepUntil(Decided, 300));
        var fail = fixture.Sent(GameActions.Fail).Single()!;
        Assert.True(fail.Get<bool>("TimeIsOver"));
        var timer = LevelController.Instance.levelTimer;
        // Read before Continue, so that the added seconds can be told from what was left.
        var left = timer.timeLeft;

        fixture.Bus.Signal(GameActions.Continue, new DataBox("Reason", 0, "TimeIsOver", true));

        Assert.Equal(left + TasksModule.ContinueSeconds, timer.timeLeft, 3);
        // The time left now far exceeds the level's own 2 seconds, so a ratio taken against the
        // old length would fall outside 0 to 1.
        Assert.True(timer.progress is >= 0 and <= 1);
        // The need planned at 50 is still to come, so the queue keeps its one point and gets no
        // extra ones.
        Assert.Single(tasks.NeedsQueues[0].settings.points);
        Assert.Equal(1f, fixture.Loop.TimeScale);
        Assert.False(tasks.IsGameOverTaken);
    }

    [Theory]
    // Every need ended: the three promised needs come at +3, +6 and +9 s of level time.
    [InlineData(false)]
    // A late point that was skipped still counts as a need left; the paid chance brings the needs all the same.
    [InlineData(true)]
    public void AContinueAfterEveryNeedWasDoneAddsThreeNeedsAndKeepsTheLevelTime(bool skippedLatePoint)
    {
        level.mainTarget = Goal<HappinessTarget>();
        level.targetScore = 100;
        var points = new List<(float, Need?)> { (0, fixture.Template("Short", "Husband", duration: 1)) };
        if (skippedLatePoint) points.Add((0, fixture.Template<SkippableNeed>("Late", "Husband")));
        level.settings.Add(FlowFixture.Schedule("Husband", points.ToArray()));
        var tasks = fixture.Play(level);
        Assert.True(fixture.StepUntil(Decided, 600));
        if (skippedLatePoint) Assert.True(tasks.LeftNeeds() > 0);
        // Both clocks are read while the level is stopped: the time left must not change, and the
        // new needs are counted from the level time.
        var left = LevelController.Instance.levelTimer.timeLeft;
        var now = tasks.timer;

        fixture.Bus.Signal(GameActions.Continue, new DataBox("Reason", 0, "TimeIsOver", false));

        // Skips the one or two points the test planned itself. With a level time of 1.5, the added
        // points would be 4.5, 7.5 and 10.5.
        var added = tasks.NeedsQueues[0].settings.points.Skip(points.Count).Select(p => p.time).ToArray();
        Assert.Equal(new[] { now + 3, now + 6, now + 9 }, added);
        Assert.Equal(left, LevelController.Instance.levelTimer.timeLeft);
        Assert.False(tasks.gameOver);
        // Four seconds pass the point at +3 but not the one at +6, so one new need is placed.
        // Together with the first Short that makes two, which also shows that the skipped Late
        // need was not placed.
        fixture.StepSeconds(4);
        Assert.Equal("Short", tasks.PlacedNeeds[^1].Name);
        Assert.Equal(2, tasks.PlacedNeeds.Count);
    }

    [Fact]
    public void AContinueAfterAnExtraGoalFailedArmsTheExtraGoalsAgainFromZero()
    {
        level.mainTarget = Goal<NoTarget>();
        var all = Goal<AllNeedsTarget>();
        level.additionalTargets.Add(all);
        level.settings.Add(FlowFixture.Schedule("Husband", (0, fixture.Template("A", "Husband")), (0, fixture.Template("Short", "Husband", duration: 1))));
        level.settings.Add(FlowFixture.Schedule("Daughter", (0, fixture.Template("B", "Daughter", duration: 1)), (30, fixture.Template("C", "Daughter", duration: 1))));
        var tasks = fixture.Play(level);
        Assert.True(fixture.StepUntil(() => tasks.PlacedNeeds.Count == 2 && tasks.PlacedNeeds[0].started));
        // Serving one need raises the extra goal's score to 1, which gives the reset after
        // Continue something to clear. Another need then runs out unserved and fails the goal.
        tasks.PlacedNeeds[0].FinishNow(true);
        Assert.Equal(1, all.score);
        Assert.True(fixture.StepUntil(Decided, 600));
        Assert.Equal(1, fixture.Sent(GameActions.Fail).Single()!.Get<int>("Reason"));
        // Counted before Continue, so the last wait sees a new GameOver and not an old one.
        var overs = fixture.Sent(GameActions.GameOver).Count;

        fixture.Bus.Signal(GameActions.Continue, new DataBox("Reason", 1, "TimeIsOver", false));

        Assert.Equal(0, all.score);
        // With a score of zero the goal still counts as met: it is lost when a need is missed, not
        // earned by reaching a number.
        Assert.True(all.IsAccomplished());
        Assert.True(all.initialized);
        // Armed again: the next need to end unserved ends the level again.
        Assert.True(fixture.StepUntil(() => fixture.Sent(GameActions.GameOver).Count > overs, 900));
    }
}
