using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Levels.Flow;

/// <summary>
/// The least stand-in for the level flow until it lands. At start and at every soft reset it
/// loads the current house's next level ("House" + house + "/Levels/Level" + (stored index + 1) +
/// ".asset") and reports it to the <see cref="LevelController"/>, which releases whoever waits for
/// the level; on <see cref="GameActions.Finish"/> it makes the level controller forget the level.
/// <para>
/// With no menus yet it starts the level itself, one frame after every module is ready
/// (<see cref="GameActions.AllModulesInitialized"/>): it signals <see cref="GameActions.StartingGame"/>,
/// then, <see cref="gameStartDelay"/> seconds later, <see cref="GameActions.GameStarted"/> and
/// <see cref="GameActions.DialogsFinished"/>. Before that, on every
/// <see cref="GameActions.AllModulesInitialized"/>, it runs the level's <see cref="Level.resetter"/>
/// (with no one waiting for its report), as the level's dialogue phase will.
/// From <see cref="GameActions.StartingGame"/> on it keeps one queue per enabled entry of the
/// level's <see cref="Level.settings"/> and, on each tick of the game loop (scaled time), places
/// the next need of a queue whose previous need is gone once the level clock is due: the point's
/// template is copied onto the character named by the need (<see cref="Need.Init(SceneObject)"/>),
/// registered with the game loop and handed over with <see cref="Character.ScheduleNeed"/>
/// ("Need", "Time": seconds until the point, 3 s for an overdue one). Points without a need wait;
/// a missing or inactive character is tried again each tick. The random pool, the goals, the
/// timer, the outcome and the screens come with the level flow. Main thread only.
/// </para>
/// </summary>
public sealed class TasksModule : ModuleBase, IUpdatable
{
    /// <summary>The delay given to a need whose point is already past.</summary>
    public const float OverdueDelay = 3f;

    /// <summary>Seconds between <see cref="GameActions.StartingGame"/> and <see cref="GameActions.GameStarted"/>: the time the goals take to show, in which the mother walks to her place.</summary>
    public float gameStartDelay = 1f;

    private readonly List<NeedsQueue> queues = new();
    private readonly List<Need> placed = new();
    private IResourcesProvider? resources;
    private IUpdater? updater;
    private int house = 1;
    private RoutineHandle routine;
    private RoutineHandle starting;
    private Level? runningLevel;

    /// <summary>The level reported last, or null.</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>Seconds of level time since the level started; stands still while the game loop's time scale is 0.</summary>
    public float timer { get; private set; }

    /// <summary>Whether a level runs (from its start until <see cref="GameActions.Finish"/>).</summary>
    public bool IsLevelRunning => runningLevel is not null;

    /// <summary>Every need placed on a character since the level started, in placing order (finished ones included until the reset).</summary>
    public IReadOnlyList<Need> PlacedNeeds => placed;

    public UpdateType UpdateType => UpdateType.Normal;

    public float DeltaTime { get; private set; }

    public override void Connect(IDataBus bus)
    {
        base.Connect(bus);
        bus.OnSignal(GameActions.Finish, OnFinish);
        bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        bus.OnSignal(GameActions.StartingGame, OnStartingGame);
    }

    public override void Initialize()
    {
        ready = false;
        Request<IResourcesProvider>("ResourcesProvider", found => resources = found);
        Request<int>("CurrentHouseInd", found => house = found);
        // Not a condition of readiness: without a game loop no level time passes, and that is all.
        dataBus.GetProviderAsync<IUpdater>("UpdaterModule", provider =>
        {
            if (updater is not null || provider.Get<IUpdater>("UpdaterModule") is not { } found) return;
            updater = found;
            found.AddUpdatable(this);
        });
        Restart();
    }

    public override void Reset()
    {
        ready = false;
        // The house may have changed: the provider's box holds the new number.
        Request<int>("CurrentHouseInd", found => house = found);
        Restart();
    }

    /// <summary>The scheduler: level time advances and due needs are placed on their characters.</summary>
    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        var level = runningLevel;
        if (level is null) return;
        timer += deltaTime;
        for (var i = 0; i < queues.Count; i++) PlaceNext(queues[i], level);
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

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        // The level's resetter runs as each play of the level begins, before anything is started.
        if (CurrentLevel?.resetter is { } resetter && resetter.IsAlive()) resetter.Implement(dataBus, static _ => { });
        StopRoutine(starting);
        starting = StartRoutine(StartNextFrame());
    }

    // A frame later, so that every listener of the ready signal has heard it before play begins.
    private IEnumerator StartNextFrame()
    {
        yield return null;
        if (CurrentLevel is null) yield break;
        dataBus.Signal(GameActions.StartingGame, new DataBox());
        if (gameStartDelay > 0) yield return new WaitSeconds(gameStartDelay);
        dataBus.Signal(GameActions.GameStarted, new DataBox());
        dataBus.Signal(GameActions.DialogsFinished, new DataBox());
        starting = default;
    }

    private void OnStartingGame(GameActions action, IDataProvider? data)
    {
        var level = CurrentLevel;
        Log.Info("[Tasks] start level " + (level is not null ? "True" : "False"));
        if (level is null) return;
        ClearLevel();
        foreach (var settings in level.settings)
            if (settings is { enabled: true }) queues.Add(new NeedsQueue(settings.Clone()));
        timer = 0f;
        runningLevel = level;
        Log.Info("[Tasks] " + queues.Count + " characters with needs");
    }

    private void PlaceNext(NeedsQueue queue, Level level)
    {
        if (queue.current.IsAlive() || queue.nextInd >= queue.settings.points.Count) return;
        var point = queue.settings.points[queue.nextInd];
        var template = point.need;
        if (!template.IsAlive()) return;
        var delay = point.time - timer;
        if (delay <= 0)
        {
            if (template.skipIfOverdued)
            {
                queue.nextInd++;
                return;
            }
            delay = OverdueDelay;
        }
        var character = CharactersManager.Instance.Get(template.Character);
        if (!character.IsAlive() || !character.SceneObject.ActiveInHierarchy) return;

        var need = template.Init(character.SceneObject);
        need.useLikes = level.useLikes;
        updater?.AddUpdatable(need);
        var leaving = new NeedLeaving(this, need);
        need.OnFinalized += leaving.OnFinalized;
        need.OnDestroyNeed += leaving.OnDestroyed;
        character.ScheduleNeed(new DataBox("Need", need, "Time", delay));
        queue.current = need;
        queue.nextInd++;
        placed.Add(need);
    }

    // The needs still on the characters go with the level; nothing of them is counted.
    private void ClearLevel()
    {
        runningLevel = null;
        foreach (var queue in queues)
            if (queue.current.IsAlive()) queue.current.Remove();
        queues.Clear();
        placed.Clear();
    }

    private void OnFinish(GameActions action, IDataProvider? data)
    {
        StopRoutine(starting);
        starting = default;
        ClearLevel();
        LevelController.Instance.Reset();
    }

    private void Unregister(Need need) => updater?.RemoveUpdatable(need);

    /// <summary>The schedule of one character: a private copy of the level's entry and the need placed from it.</summary>
    private sealed class NeedsQueue(Level.Settings settings)
    {
        public readonly Level.Settings settings = settings;

        public int nextInd;

        public Need? current;
    }

    /// <summary>Takes a placed need out of the game loop when it is over or destroyed.</summary>
    private sealed class NeedLeaving(TasksModule module, Need need)
    {
        public void OnFinalized(bool satisfied) => module.Unregister(need);

        public void OnDestroyed() => module.Unregister(need);
    }
}
