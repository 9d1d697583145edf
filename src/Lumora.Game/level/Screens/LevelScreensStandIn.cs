using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// Plays the part of the screens around a level until they exist, with their signals and their
/// waits, so a level can be started, won or lost and followed by the soft reset, headless and in
/// the window. It is an implementer of the "Implementations" group; its listeners last the scene
/// load, and a reset stops what is still pending.
/// <list type="bullet">
/// <item>the level's dialogue phase: on <see cref="GameActions.AllModulesInitialized"/> the level's
/// resetter runs, and a frame later <see cref="GameActions.DialogsFinished"/> (no dialogues yet);</item>
/// <item>the main menu: on <see cref="GameActions.DialogsFinished"/> a level to play starts at once
/// (there is no Play button yet), which also uses up the restart flag; the stand-by level signals
/// <see cref="GameActions.NoMoreLevels"/>;</item>
/// <item>the goals banner and the HUD: <see cref="GameActions.StartGame"/> is answered with
/// <see cref="GameActions.StartingGame"/> and, <see cref="GoalsShowSeconds"/> later,
/// <see cref="GameActions.GameStarted"/>;</item>
/// </list>
/// The result panels answer the win and the loss themselves (<see cref="WinnerPanelControl"/>,
/// <see cref="SecondChancePanelControl"/>, <see cref="LosePanel"/>).
/// Every wait is in engine time, which runs on while the level flow holds the game loop at 0.
/// </summary>
public sealed class LevelScreensStandIn : ImplementerBase
{
    /// <summary>Seconds from the goals shown to the start of the level clock.</summary>
    public const float GoalsShowSeconds = 1.25f;

    private static readonly WaitSeconds goalsShow = new(GoalsShowSeconds);

    private IDataBus? bus;
    private RoutineHandle pending;

    public override void Implement(IDataBus dataBus, Action<bool> onFinish)
    {
        if (bus is null)
        {
            bus = dataBus;
            dataBus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
            dataBus.OnSignal(GameActions.DialogsFinished, OnDialogsFinished);
            dataBus.OnSignal(GameActions.StartGame, OnStartGame);
        }
        onFinish?.Invoke(true);
    }

    public override void Reset(Action<bool> onFinish)
    {
        Stop();
        onFinish?.Invoke(true);
    }

    protected override void OnDestroy()
    {
        if (bus is null) return;
        bus.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        bus.RemoveListener(GameActions.DialogsFinished, OnDialogsFinished);
        bus.RemoveListener(GameActions.StartGame, OnStartGame);
    }

    private void Stop()
    {
        StopRoutine(pending);
        pending = default;
    }

    private void Run(IEnumerator steps)
    {
        Stop();
        pending = StartRoutine(steps);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        // No one waits for the resetter's report.
        if (LevelController.Instance.loadedLevel?.resetter is { } resetter && resetter.IsAlive()) resetter.Implement(bus!, static _ => { });
        Run(After(null, GameActions.DialogsFinished));
    }

    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        var tasks = TasksModule.instance;
        var level = tasks?.loadedLevel;
        if (level is null || tasks!.IsEmptyLevel(level))
        {
            bus!.Signal(GameActions.NoMoreLevels);
            return;
        }
        bus!.Signal(GameActions.StartGame);
        GameState.restart = false;
    }

    private void OnStartGame(GameActions action, IDataProvider? data)
    {
        bus!.Signal(GameActions.StartingGame);
        Run(After(goalsShow, GameActions.GameStarted));
    }

    private IEnumerator After(WaitSeconds? wait, GameActions signal)
    {
        yield return wait;
        pending = default;
        bus?.Signal(signal);
    }
}
