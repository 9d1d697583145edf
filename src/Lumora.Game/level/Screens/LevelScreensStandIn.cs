using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// Plays the level's dialogue phase until the story's director exists, so the main menu is
/// released and a level can be started, headless and in the window. It is an implementer of the "Implementations" group; its listeners last the scene
/// load, and a reset stops what is still pending.
/// <list type="bullet">
/// <item>the level's dialogue phase: on <see cref="GameActions.AllModulesInitialized"/> the level's
/// resetter runs, and a frame later <see cref="GameActions.DialogsFinished"/> (no dialogues yet);</item>
/// </list>
/// The panels answer the rest themselves: the main menu, the start panel, the goals banner and the
/// HUD lead into the level, the result panels (<see cref="WinnerPanelControl"/>,
/// <see cref="SecondChancePanelControl"/>, <see cref="LosePanel"/>) out of it.
/// Every wait is in engine time, which runs on while the level flow holds the game loop at 0.
/// </summary>
public sealed class LevelScreensStandIn : ImplementerBase
{
    private IDataBus? bus;
    private RoutineHandle pending;

    public override void Implement(IDataBus dataBus, Action<bool> onFinish)
    {
        if (bus is null)
        {
            bus = dataBus;
            dataBus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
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

    private IEnumerator After(WaitSeconds? wait, GameActions signal)
    {
        yield return wait;
        pending = default;
        bus?.Signal(signal);
    }
}
