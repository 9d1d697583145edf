using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Levels.Flow;

/// <summary>
/// The least stand-in for the level flow until it lands: at start and at every soft reset it
/// loads the current house's next level ("House" + house + "/Levels/Level" + (stored index + 1) +
/// ".asset") and reports it to the <see cref="LevelController"/>, which releases whoever waits for
/// the level; on <see cref="GameActions.Finish"/> it makes the level controller forget the level.
/// Needs, the timer, the outcome and the screens come with the level flow.
/// </summary>
public sealed class TasksModule : ModuleBase
{
    private IResourcesProvider? resources;
    private int house = 1;
    private RoutineHandle routine;

    /// <summary>The level reported last, or null.</summary>
    public Level? CurrentLevel { get; private set; }

    public override void Connect(IDataBus bus)
    {
        base.Connect(bus);
        bus.OnSignal(GameActions.Finish, OnFinish);
    }

    public override void Initialize()
    {
        ready = false;
        Request<IResourcesProvider>("ResourcesProvider", found => resources = found);
        Request<int>("CurrentHouseInd", found => house = found);
        Restart();
    }

    public override void Reset()
    {
        ready = false;
        // The house may have changed: the provider's box holds the new number.
        Request<int>("CurrentHouseInd", found => house = found);
        Restart();
    }

    private void Restart()
    {
        StopRoutine(routine);
        routine = StartRoutine(ReportLevel());
    }

    private IEnumerator ReportLevel()
    {
        while (resources is null) yield return null;
        var path = LevelController.Instance.NextLevelPath(house);
        var answered = false;
        Level? level = null;
        resources.LoadAsync<Level>(path, loaded =>
        {
            level = loaded;
            answered = true;
        });
        while (!answered) yield return null;
        if (level is null) Log.Warning("[Tasks] No level at " + path + "; the level scripts wait for none.");
        CurrentLevel = level;
        LevelController.Instance.Initialize(level?.levelTime ?? 0f, level, house, dataBus);
        ready = true;
    }

    private void OnFinish(GameActions action, IDataProvider? data) => LevelController.Instance.Reset();
}
