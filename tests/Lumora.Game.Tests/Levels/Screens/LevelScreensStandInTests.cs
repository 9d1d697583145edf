/*
 * Plays the road into and out of a level on the shipped scene and checks the order and times of
 * the signals along it. The constructor resets the process state, loads the scene and records the
 * bus's GameActions with their times; the tests then step the host and press the panels' buttons
 * by direct calls. A finished level loads and starts again, so a second GameStarted shows that the
 * whole circle was closed.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The shipped scene's road into and out of a level while the screens are stood in for: the start, the win, the loss and the second chance.</summary>
public sealed class LevelScreensStandInTests : IDisposable
{
    /// <summary>
    /// Created before the host and disposed after it, so messages from the host's start and end are
    /// captured too.
    /// </summary>
    private readonly LogCapture log = new();
    /// <summary>
    /// The settings live in memory and pass through WatchedStory.Seen first, so the run does not
    /// depend on stored progress.
    /// </summary>
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly List<(GameActions action, float at)> signals = new();
    private readonly IDataBus bus;

    public LevelScreensStandInTests()
    {
        // The game keeps state in statics such as GameState.restart, which outlives a test. It is
        // cleared here and again in Dispose, so neither an earlier nor a later test is affected.
        AssemblerFixture.ResetProcessState();
        // Content is attached before the scene is loaded, since loading reads from it.
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        // The bus belongs to the Assembler in the loaded scene, so it can be fetched only after
        // LoadNow.
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            bus.OnSignal(action, (a, _) => signals.Add((a, host.App.Time.Time)));
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    private int Count(GameActions action) => signals.Count(s => s.action == action);

    /// <summary>
    /// Gives the time of the latest such signal and throws if there was none, so check Count or
    /// wait for the signal first.
    /// </summary>
    private float At(GameActions action) => signals.Last(s => s.action == action).at;

    [Fact]
    public void ALevelStartsByItselfTheGoalsShowForAMomentAndTheRestartFlagIsUsedUp()
    {
        // Set before the first step, so the start of the level finds it; the test later checks
        // that it was cleared.
        GameState.restart = true;

        Assert.True(host.StepUntil(() => Count(GameActions.GameStarted) == 1, 600), "the level never started");

        // Leaves out all other signals and keeps these five in the order they came. A repeated or
        // swapped one makes the comparison fail.
        var road = signals.Select(s => s.action).Where(a => a is GameActions.AllModulesInitialized or GameActions.DialogsFinished or GameActions.StartGame or GameActions.StartingGame or GameActions.GameStarted);
        Assert.Equal(new[] { GameActions.AllModulesInitialized, GameActions.DialogsFinished, GameActions.StartGame, GameActions.StartingGame, GameActions.GameStarted }, road);
        // The banner shows the goals first; the clock starts a moment after their icons fly.
        Assert.True(At(GameActions.GameStarted) - At(GameActions.StartingGame) > GameplayPanelControl.GameStartDelay);
        Assert.False(GameState.restart);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AWinEndsInTheSoftResetWhenTheWinnerPanelIsClosed()
    {
        Assert.True(host.StepUntil(() => Count(GameActions.GameStarted) == 1, 600));
        // House 1 has one level so far: the progress the win stores is put back, so the reset loads it again.
        bus.OnSignal(GameActions.Finish, (_, _) => LevelController.Instance.SetCurrentLevel(1, 0));
        bus.Signal(GameActions.Win);
        var winner = host.Scene.FindFirst<WinnerPanelControl>()!;
        Assert.True(host.StepUntil(() => winner.IsOpen, 300));
        // The winner panel waits DELAY seconds after the win and may be at most 0.05 seconds late.
        Assert.InRange(host.App.Time.Time - At(GameActions.Win), WinnerPanelControl.DELAY, WinnerPanelControl.DELAY + 0.05f);
        winner.ContinueButtonClick();
        // The finish comes from closing the panel and not from the win. Only then does the reset
        // follow, seen as the second GameStarted.
        Assert.True(host.StepUntil(() => Count(GameActions.Finish) == 1, 300));
        Assert.True(host.StepUntil(() => Count(GameActions.GameStarted) == 2, 600), "the next play did not start");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFailOpensTheSecondChanceWhosePlayOnKeepsTheLevelAndWhoseExitEndsThroughTheLosePanel()
    {
        Assert.True(host.StepUntil(() => Count(GameActions.GameStarted) == 1, 600));
        var secondChance = host.Scene.FindFirst<SecondChancePanelControl>()!;
        var lose = host.Scene.FindFirst<LosePanel>()!;
        bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1, "TimeIsOver", true));
        Assert.True(host.StepUntil(() => secondChance.IsOpen, 300));
        secondChance.ContinueBtnClick();
        // Two seconds are given for a wrong exit or finish to appear before the counts are read.
        host.StepSeconds(2);
        Assert.Equal(1, Count(GameActions.Continue));
        Assert.Equal(0, Count(GameActions.SecondChanceExit));
        Assert.Equal(0, Count(GameActions.Finish));

        // Fails the same play a second time, which shows that the second chance opens again after
        // it was used to play on.
        bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1));
        Assert.True(host.StepUntil(() => secondChance.IsOpen, 300));
        secondChance.ExitButtonClick();
        Assert.True(host.StepUntil(() => lose.IsOpen, 300));
        Assert.Equal(1, Count(GameActions.SecondChanceExit));
        // Leaving the second chance has only opened the lose panel; the level finishes once that
        // panel is closed as well.
        lose.EndGameBtnClick();
        Assert.True(host.StepUntil(() => Count(GameActions.Finish) == 1, 600));
        Assert.True(host.StepUntil(() => Count(GameActions.GameStarted) == 2, 600), "the level did not start again");
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
