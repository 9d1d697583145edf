/*
 * Plays tutorials made of Step records and checks the traces they leave: stored flags, forbidden
 * actions, awaited signals and log messages. Tutorial hands the records to the fixture,
 * DialogsFinished sends the signal that sets them going, and host steps then carry them from
 * record to record. Jumps name a record by its zero-based index. Permissions and TutorialHolds are
 * reached statically and not through a fixture, so what one level leaves there can be seen by the
 * next.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Tutorials;
using static Lumora.Game.Tutorials.TutorialSettings;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>The data-driven tutorial: records played in order with jumps, stored flags, forbidders by name, waits for signals and the check of its records.</summary>
public sealed class TutorialSettingsTests
{
    private const string Flag = "SampleTutorialSeen";
    private const string Forbidden = "OpenPanel";

    private static OverlayFixture Level() => OverlayFixture.WithLevelFlow();

    private static TutorialSettings Tutorial(OverlayFixture f, params Step[] records) => f.DataDriven("SampleTutorial", records);

    /// <summary>
    /// Preparing a tutorial does not play it; the records start to run after this signal, and after
    /// a Reset it has to be sent again.
    /// </summary>
    private static void DialogsFinished(OverlayFixture f) => f.Bus.Signal(GameActions.DialogsFinished, new DataBox());

    // Seen once: the forbidder stands while the tutorial waits, the flag is stored, the
    // forbidder lifted. Seen before: the check jumps past the lesson to the end.
    private static Step[] LessonOnce() =>
    [
        new() { name = "seen?", type = StepType.CheckPlayerPrefs, playerPrefsName = Flag, stepTrue = 4, stepFalse = -1 },
        new() { type = StepType.AddForbidder, actionName = Forbidden },
        new() { type = StepType.WaitTime, waitTime = 1f },
        new() { type = StepType.SetPlayerPrefs, playerPrefsName = Flag, playerPrefsVal = true },
        new() { type = StepType.RemoveForbidder, actionName = Forbidden },
    ];

    [Fact]
    public void ATutorialWithAJumpAFlagAndAForbidderRunsToItsEndAndAfterARestartResumesFromItsFlag()
    {
        var f = Level();
        // Kept outside the using block because the flag is read again after the first level has
        // been disposed.
        var stored = f.Stored;
        // The first level ends here, before the second fixture is built, so that its tutorial
        // cannot take part in the replay.
        using (f)
        {
            var t = Tutorial(f, LessonOnce());
            DialogsFinished(f);
            f.Host.Step(3);
            Assert.False(Permissions.IsActionAllowed(Forbidden));
            // The one-second wait is still running after three frames, so the forbidder can be
            // seen standing.
            Assert.Contains(Forbidden, t.ForbiddenActions);
            f.Host.StepUntil(() => t.tutorialFinished, 200);
            Assert.True(t.tutorialFinished);
            Assert.Equal(1, stored.GetInt(Flag));
            Assert.True(Permissions.IsActionAllowed(Forbidden));
        }

        using var again = new OverlayFixture();
        // Carries the saved flag into the new fixture as a restart would. This has to come before
        // the replay starts, since its first record reads the flag.
        foreach (var key in new[] { Flag }) again.Stored.SetInt(key, stored.GetInt(key));
        TutorialHolds.Clear();
        var tasks = again.Host.Scene.CreateObject("Tasks").AddComponent<TasksModule>();
        tasks.Connect(again.Bus);
        tasks.Initialize();
        var replay = Tutorial(again, LessonOnce());
        DialogsFinished(again);
        // Sampled after each frame, because a forbidder that came and went would not show in a
        // check at the end.
        var everForbidden = false;
        for (var i = 0; i < 60 && !replay.tutorialFinished; i++)
        {
            again.Host.Step();
            everForbidden |= !Permissions.IsActionAllowed(Forbidden);
        }
        Assert.True(replay.tutorialFinished);
        Assert.False(everForbidden);
    }

    /// <summary>
    /// With true the flag is 1 and the check goes to record 2, which stores Took. With false it is
    /// 0 and the check goes to record 3, past that write, so Took stays 0; an expectedFlag of 2
    /// stands for that case.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void AStoredFalseIsZeroAndTheCheckOfItTakesTheFalseJump(bool stored, int expectedFlag)
    {
        using var f = Level();
        var t = Tutorial(f,
            new Step { type = StepType.SetPlayerPrefs, playerPrefsName = Flag, playerPrefsVal = stored },
            new Step { type = StepType.CheckPlayerPrefs, playerPrefsName = Flag, stepTrue = 2, stepFalse = 3 },
            new Step { type = StepType.SetPlayerPrefs, playerPrefsName = "Took", playerPrefsVal = true },
            new Step { type = StepType.WaitTime, waitTime = 0f });
        DialogsFinished(f);
        f.Host.StepUntil(() => t.tutorialFinished, 60);
        Assert.Equal(stored ? 1 : 0, f.Stored.GetInt(Flag));
        Assert.Equal(expectedFlag == 1 ? 1 : 0, f.Stored.GetInt("Took"));
    }

    /// <summary>
    /// The long wait keeps the tutorial from finishing, so the forbidder can only be lifted by
    /// Reset or Dispose.
    /// </summary>
    [Fact]
    public void AForbidderAddedTwiceIsOneCheckerAndResetAndDisposeLiftWhatTheStepsForbade()
    {
        using var f = Level();
        var t = Tutorial(f,
            new Step { type = StepType.AddForbidder, actionName = Forbidden },
            new Step { type = StepType.AddForbidder, actionName = Forbidden },
            new Step { type = StepType.WaitTime, waitTime = 100f });
        DialogsFinished(f);
        f.Host.Step(5);
        Assert.Single(t.ForbiddenActions);
        Assert.False(Permissions.IsActionAllowed(Forbidden));

        t.Reset(_ => { });
        Assert.True(Permissions.IsActionAllowed(Forbidden));
        // Played again after the Reset, the same records must forbid again; that also gives
        // Dispose something to lift.
        DialogsFinished(f);
        f.Host.Step(5);
        Assert.False(Permissions.IsActionAllowed(Forbidden));

        t.Dispose();
        Assert.True(Permissions.IsActionAllowed(Forbidden));
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox()));
    }

    /// <summary>
    /// Waits marked any listen from the moment the tutorial is prepared, so a signal sent before
    /// DialogsFinished already satisfies both. The plain one counts only signals that come during
    /// its own turn.
    /// </summary>
    [Fact]
    public void TwoAnyWaitsOfOneSignalExpectItOnceAndASignalBeforeTheirTurnEndsBothWhileAPlainWaitWaitsForTheNext()
    {
        using var f = Level();
        var t = Tutorial(f,
            new Step { type = StepType.WaitEvent, gameActions = GameActions.StartingGame, any = true },
            new Step { type = StepType.WaitEvent, gameActions = GameActions.StartingGame, any = true },
            new Step { type = StepType.WaitEvent, gameActions = GameActions.StartingGame });
        // Two records wait for the same signal, but it is listed once.
        Assert.Single(t.WaitingActions);
        f.Bus.Signal(GameActions.StartingGame, new DataBox());
        Assert.Empty(t.WaitingActions);
        DialogsFinished(f);
        f.Host.Step(10);
        // Records 0 and 1 were passed on the early signal; record 2 did not accept it and holds
        // the tutorial.
        Assert.Equal(2, t.CurrentStep);
        f.Bus.Signal(GameActions.StartingGame, new DataBox());
        f.Host.Step(2);
        Assert.True(t.tutorialFinished);
    }

    /// <summary>
    /// Each Reset prepares the records anew. One signal must still clear the list, which fails if
    /// an earlier preparation leaves an entry behind.
    /// </summary>
    [Fact]
    public void AResetPreparesTheStepsAgainWithoutListeningTwice()
    {
        using var f = Level();
        var t = Tutorial(f, new Step { type = StepType.WaitEvent, gameActions = GameActions.StartingGame, any = true });
        t.Reset(_ => { });
        t.Reset(_ => { });
        f.Bus.Signal(GameActions.StartingGame, new DataBox());
        Assert.Empty(t.WaitingActions);
    }

    /// <summary>
    /// Record 0 lacks the flag name its type needs, and 99 is given as a type that no record kind
    /// answers to. The third record proves that play went past both.
    /// </summary>
    [Fact]
    public void ARecordThatCannotPlayIsLoggedWithItsIndexAndSkippedAndTheOthersPlay()
    {
        using var f = Level();
        // Opened before the tutorial is made, so errors logged during its preparation are caught
        // as well as those logged in play.
        using var log = new LogCapture();
        var t = Tutorial(f,
            new Step { name = "no flag", type = StepType.SetPlayerPrefs },
            new Step { name = "odd", type = (StepType)99 },
            new Step { type = StepType.SetPlayerPrefs, playerPrefsName = Flag, playerPrefsVal = true });
        DialogsFinished(f);
        f.Host.StepUntil(() => t.tutorialFinished, 60);
        Assert.True(t.tutorialFinished);
        Assert.Equal(1, f.Stored.GetInt(Flag));
        var errors = log.Messages(LogLevel.Error);
        Assert.Contains(errors, m => m.Contains("step 0 (no flag)", StringComparison.Ordinal) && m.Contains("playerPrefsName", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("step 1 (odd)", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no records there is nothing to wait for, so two frames after the signal must be enough
    /// to finish.
    /// </summary>
    [Fact]
    public void AnEmptyTutorialStartsAndFinishesAtOnce()
    {
        using var f = Level();
        var t = Tutorial(f);
        DialogsFinished(f);
        f.Host.Step(2);
        Assert.True(t.tutorialFinished);
    }

    /// <summary>
    /// The tutorial is never started: the searcher reads the records themselves. The HideHint
    /// record at index 1 is passed over but still counted, so the second find is step 2 and not 1.
    /// </summary>
    [Fact]
    public void TheSearcherTracesEveryStepOfItsKindWithItsOwnIndex()
    {
        using var f = Level();
        using var log = new LogCapture();
        var t = Tutorial(f,
            new Step { name = "a", type = StepType.WaitTime },
            new Step { name = "b", type = StepType.HideHint },
            new Step { name = "c", type = StepType.WaitTime });
        var searcher = f.Host.Scene.CreateObject("Searcher").AddComponent<StepsSearcher>();
        searcher.tutorials.Add(t);
        searcher.stepType = StepType.WaitTime;
        searcher.Search();
        // Other messages may be captured too, so only those with the searcher's prefix are
        // compared, in the order they were logged.
        var found = log.AllMessages.Where(m => m.StartsWith("Found at", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Found at SampleTutorial step 0 a", "Found at SampleTutorial step 2 c" }, found);
    }
}
