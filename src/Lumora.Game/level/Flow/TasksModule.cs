using System.Collections;
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Rules.Common;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Levels.Flow;

/// <summary>
/// The level flow: the module that owns the level being played. It finds and loads the current
/// house's level (or the stand-by level when there is none left), reports it to the
/// <see cref="LevelController"/>, places the level's needs on the characters over level time
/// (<c>TasksModule.Scheduling.cs</c>) and decides between win and loss (<c>TasksModule.Outcome.cs</c>).
/// <para>
/// Life cycle: loading (until <see cref="ModuleBase.Ready"/>) → waiting for a start (a level is
/// loaded, none runs) → prepared (<see cref="GameActions.StartingGame"/>: queues and counters) →
/// running (<see cref="GameActions.GameStarted"/>: the level clock ticks) → deciding
/// (<see cref="GameActions.GameOver"/>) → decided (<see cref="GameActions.Win"/> or
/// <see cref="GameActions.Fail"/>, and after a fail possibly <see cref="GameActions.Continue"/>
/// back to running). <see cref="GameActions.Finish"/> makes the level controller forget the level;
/// the soft reset that follows runs <see cref="Reset"/>, which loads the level that is current now.
/// </para>
/// <para>
/// It is ticked by the game loop as a <see cref="UpdateType.Normal"/> updatable, so level time
/// stands still while the loop's time scale is 0. The signal handlers are subscribed once, at the
/// end of the first initialisation, and stay for the life of the scene. Main thread only.
/// </para>
/// </summary>
public sealed partial class TasksModule : ModuleBase, IUpdatable
{
    /// <summary>The stored one-shot override of the next level's name, written by the developer cheat panels.</summary>
    public const string CheatLevelKey = "CheatPanelLevel";

    /// <summary>The module's own stand-by level: used when neither the house's level nor the house's stand-by level exists.</summary>
    public Level? emptyLevel;

    /// <summary>Extra tracing of the scheduler.</summary>
    public bool log;

    private IResourcesProvider? resources;
    private IUpdater? updater;
    private RoutineHandle lifeRoutine;
    private bool listening;
    private Timer? subscribedTimer;
    private Level? noLevel;

    /// <summary>The module of the current scene load; set when its initialisation starts.</summary>
    public static TasksModule? instance { get; private set; }

    /// <summary>The level that stands for "no level to play" in this run: <see cref="emptyLevel"/>, or the stand-by level a failed look-up used.</summary>
    public Level? currEmptyLevel { get; private set; }

    /// <summary>The level found by the last look-up (or the stand-by level); null before the first.</summary>
    public Level? loadedLevel { get; private set; }

    /// <summary>The level being played: set on <see cref="GameActions.GameStarted"/>, cleared by a reset; null while none runs.</summary>
    public Level? currLevel { get; private set; }

    /// <summary>House number of the loaded level (houses count from 1).</summary>
    public int currentHouseInd { get; private set; }

    /// <summary>Index from 0 of the loaded level within its house.</summary>
    public int currentLevelInd { get; private set; }

    /// <summary>The bus the module was connected to.</summary>
    public IDataBus DataBus => dataBus;

    public UpdateType UpdateType => UpdateType.Normal;

    /// <summary>The last frame time handed in by the game loop.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>True when <paramref name="level"/> is the stand-by level of this run (two missing levels compare equal too).</summary>
    public bool IsEmptyLevel(Level? level) => ReferenceEquals(level, currEmptyLevel);

    public override void Initialize()
    {
        ready = false;
        instance = this;
        Restart(InitializeRoutine());
    }

    public override void Reset()
    {
        // The ready flag stays: during the reload the module counts as not ready only while its
        // bus requests are outstanding.
        Restart(ResetRoutine());
    }

    /// <summary>Diagnostic: traces whether the level timer is paused and its seconds left.</summary>
    public void Check()
    {
        var timer = LevelController.Instance.levelTimer;
        CustomDebug.Log("[Tasks] Level timer paused " + timer.paused + " left " + timer.timeLeft.ToString(CultureInfo.InvariantCulture));
    }

    private void Restart(IEnumerator steps)
    {
        StopRoutine(lifeRoutine);
        lifeRoutine = StartRoutine(steps);
    }

    private IEnumerator InitializeRoutine()
    {
        yield return null;
        Request<IResourcesProvider>("ResourcesProvider", found => resources = found);
        while (resources is null) yield return null;
        Request<IUpdater>("UpdaterModule", found => updater = found);
        while (updater is null) yield return null;
        updater.AddUpdatable(this);
        currEmptyLevel = emptyLevel;

        yield return LoadAndApply();

        if (!listening) Listen();
        gameOver = false;
        ready = true;
    }

    private IEnumerator ResetRoutine()
    {
        CustomDebug.LogError("[Tasks] Reset " + loadedLevel?.Name);
        currLevel ??= loadedLevel;
        ResetGoals(currLevel);
        currLevel = null;
        paused = false;
        gameOver = false;
        ClearOutcome();
        ClearQueues();

        var controller = LevelController.Instance;
        controller.Pause(false);
        controller.levelTimer.Reset();
        updater?.RemoveUpdatable(controller.levelTimer);
        if (updater is not null) updater.TimeScale = 1f;

        yield return LoadAndApply();
        ready = true;
    }

    private IEnumerator LoadAndApply()
    {
        Level? found = null;
        var answered = false;
        yield return GetCurrentLevel(resources!, level =>
        {
            found = level;
            answered = true;
        });
        while (!answered) yield return null;
        loadedLevel = found;
        if (found is not null) yield return ApplyCurrentLevel(resources!, found);
    }

    /// <summary>
    /// The level look-up, a routine across frames: the house number, the stored index of its next
    /// level, a one-shot override by name (stored <see cref="CheatLevelKey"/>, read and emptied; it
    /// must read "Level" and digits), the bus's "TestLevel" (used when no override was taken), the
    /// level file, the standard file once more (neither asked for when the loader says it lacks the
    /// standard file), the file of the house's last level (after a stored index past its levels is
    /// brought back to it), and at last the house's or the module's stand-by level, which becomes
    /// <see cref="currEmptyLevel"/>. Calls back once.
    /// </summary>
    public IEnumerator GetCurrentLevel(IResourcesProvider provider, Action<Level?> onFound)
    {
        currentHouseInd = 0;
        var houseAnswered = false;
        Request<int>("CurrentHouseInd", house =>
        {
            currentHouseInd = house;
            houseAnswered = true;
        });
        while (!houseAnswered) yield return null;

        var houseFolder = "House" + currentHouseInd.ToString(CultureInfo.InvariantCulture);
        currentLevelInd = LevelController.Instance.CurrentLevelIndex(currentHouseInd);
        var standardName = "Level" + (currentLevelInd + 1L).ToString(CultureInfo.InvariantCulture);
        var name = standardName;
        var cheat = TakeCheatLevel();
        var overridden = cheat is not null;
        if (cheat is not null) name = cheat;

        Level? test = null;
        var testAnswered = false;
        dataBus.GetProviderAsync<Level>("TestLevel", p =>
        {
            test = p.Get<Level?>("TestLevel");
            testAnswered = true;
        });
        while (!testAnswered) yield return null;

        Level? level = null;
        if (!overridden && test is not null)
        {
            level = test;
        }
        else
        {
            // A level the loader says it lacks is not asked for: the failed load would be reported as
            // an error, when past the house's levels is where a player who finished it stands.
            var standardPath = houseFolder + "/Levels/" + standardName + ".asset";
            var lacksStandard = provider.Holds(standardPath) == false;
            if (overridden || !lacksStandard) yield return Load(provider, houseFolder + "/Levels/" + name + ".asset", l => level = l);
            if (level is null && !lacksStandard) yield return Load(provider, standardPath, l => level = l);
            if (level is null && !overridden && currentLevelInd > 0)
            {
                var stored = currentLevelInd;
                yield return KeepIndexWithinHouse(provider, houseFolder);
                if (currentLevelInd != stored)
                {
                    standardName = "Level" + (currentLevelInd + 1L).ToString(CultureInfo.InvariantCulture);
                    yield return Load(provider, houseFolder + "/Levels/" + standardName + ".asset", l => level = l);
                }
            }
        }

        while (!House.instance.IsAlive()) yield return null;
        if (level is null)
        {
            level = House.instance!.emptyLevel ?? emptyLevel;
            if (level is null)
            {
                // Without any stand-by level nothing would report a level and loading would never end.
                Log.Warning("[Tasks] Neither the house nor the level flow has a stand-by level; an empty one stands in.");
                level = noLevel ??= new Level { Name = "NoLevel" };
            }
            currEmptyLevel = level;
            Log.Info("[Tasks] " + houseFolder + " has no " + standardName + "; the stand-by level " + level.Name + " is loaded.");
        }
        onFound(level);
    }

    // The override is a level name the developer panels write; anything else would reach a content
    // path unchecked, so it is logged and dropped (and emptied all the same: it is one-shot).
    private string? TakeCheatLevel()
    {
        if (Application.Current?.Settings is not { } settings) return null;
        var stored = settings.GetString(CheatLevelKey, string.Empty);
        if (string.IsNullOrEmpty(stored)) return null;
        settings.SetString(CheatLevelKey, string.Empty);
        if (!IsLevelName(stored))
        {
            Log.Warning("[Tasks] The stored " + CheatLevelKey + " \"" + stored + "\" is not \"Level\" and a number; it is ignored.");
            return null;
        }
        return stored;
    }

    /// <summary>True for "Level" followed by one to six ASCII digits.</summary>
    internal static bool IsLevelName(string text)
    {
        const string prefix = "Level";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var digits = text.Length - prefix.Length;
        if (digits is < 1 or > 6) return false;
        for (var i = prefix.Length; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        return true;
    }

    // One past the last level is where a player who finished the house stands; further than that
    // only a damaged save goes, and it is brought back to the house's last level, the nearest it
    // has. A house whose levels cannot be listed (none, or their content failed) keeps what is stored.
    private IEnumerator KeepIndexWithinHouse(IResourcesProvider provider, string houseFolder)
    {
        List<Level?>? levels = null;
        provider.LoadAllAsync<Level>(houseFolder + "/Levels", list => levels = list ?? new List<Level?>());
        while (levels is null) yield return null;
        var count = levels.Count(l => l is not null);
        if (count == 0 || count >= currentLevelInd) yield break;
        Log.Warning("[Tasks] The stored level index " + currentLevelInd.ToString(CultureInfo.InvariantCulture) + " of " + houseFolder + " lies past its " +
            count.ToString(CultureInfo.InvariantCulture) + " levels; it counts as its last, Level" + count.ToString(CultureInfo.InvariantCulture) + ".");
        currentLevelInd = count - 1;
        LevelController.Instance.SetCurrentLevel(currentHouseInd, currentLevelInd);
    }

    private static IEnumerator Load(IResourcesProvider provider, string path, Action<Level?> onLoaded)
    {
        var answered = false;
        provider.LoadAsync<Level>(path, l =>
        {
            onLoaded(l);
            answered = true;
        });
        while (!answered) yield return null;
    }

    /// <summary>
    /// The level application, a routine across frames: the need templates the level may use (its
    /// own pool, or the house's "Needs" group when it has none, plus every need named at a time
    /// point), then the <see cref="LevelController"/> report, which makes a fresh level timer whose
    /// expiry signals <see cref="GameActions.GameOver"/> with "TimeIsOver".
    /// </summary>
    public IEnumerator ApplyCurrentLevel(IResourcesProvider provider, Level level)
    {
        needsPool.Clear();
        allNeeds.Clear();
        if (level.needsPool.Count > 0)
        {
            foreach (var need in level.needsPool)
            {
                if (!need.IsAlive()) continue;
                needsPool.Add(need);
                if (!allNeeds.Contains(need)) allNeeds.Add(need);
            }
        }
        else if (!IsEmptyLevel(level))
        {
            var houseAnswered = false;
            Request<int>("CurrentHouseInd", house =>
            {
                currentHouseInd = house;
                houseAnswered = true;
            });
            while (!houseAnswered) yield return null;
            List<Need?>? loaded = null;
            var group = "House" + currentHouseInd.ToString(CultureInfo.InvariantCulture) + "/Needs";
            provider.LoadAllAsync<Need>(group, list => loaded = list ?? new List<Need?>());
            while (loaded is null) yield return null;
            // The content is local: an empty group stays empty, and waiting for it would keep the
            // game loading for ever. The level then draws only on the needs its points name.
            if (loaded.Count == 0) Log.Warning("[Tasks] The group \"" + group + "\" holds no needs; the random points of " + level.Name + " can only pick the needs its points name.");
            foreach (var need in loaded)
                if (need.IsAlive()) allNeeds.Add(need);
            CustomDebug.Log("[TasksModule] Loaded " + allNeeds.Count + " needs");
        }
        foreach (var settings in level.settings)
        {
            if (settings is null) continue;
            foreach (var point in settings.points)
                if (point?.need is { } need && need.IsAlive() && !allNeeds.Contains(need)) allNeeds.Add(need);
        }

        var controller = LevelController.Instance;
        controller.Initialize(level.levelTime, level, currentHouseInd, dataBus);
        if (subscribedTimer is not null) subscribedTimer.onTimeIsUp -= OnLevelTimeIsUp;
        subscribedTimer = controller.levelTimer;
        subscribedTimer.onTimeIsUp += OnLevelTimeIsUp;
    }

    private void OnLevelTimeIsUp() => dataBus.Signal(GameActions.GameOver, new DataBox("TimeIsOver", true));

    private void Listen()
    {
        listening = true;
        dataBus.OnSignal(GameActions.StartingGame, OnStartingGame);
        dataBus.OnSignal(GameActions.GameStarted, OnGameStarted);
        dataBus.OnSignal(GameActions.Finish, OnFinish);
        dataBus.OnSignal(GameActions.RestarScene, OnRestartScene);
        dataBus.OnSignal(GameActions.Win, OnWin);
        dataBus.OnSignal(GameActions.Fail, OnFail);
        dataBus.OnSignal(GameActions.GamePaused, OnGamePaused);
        dataBus.OnSignal(GameActions.GameUnpaused, OnGameUnpaused);
        dataBus.OnSignal(GameActions.GameOver, OnGameOver);
        dataBus.OnSignal(GameActions.Continue, OnContinue);
    }

    private void OnStartingGame(GameActions action, IDataProvider? data)
    {
        if (loadedLevel is not null && !IsEmptyLevel(loadedLevel)) StartLevel();
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        currLevel = loadedLevel;
        updater?.AddUpdatable(LevelController.Instance.levelTimer);
    }

    private void OnFinish(GameActions action, IDataProvider? data) => LevelController.Instance.Reset();

    // The assembler empties the named events and the permissions before the reload; the sounds
    // of the level must not play on into the next scene load.
    private void OnRestartScene(GameActions action, IDataProvider? data)
    {
        SFXPlayer.StopAll();
        // The named actions point into this scene's objects, which the reload destroys.
        ActionDelegate.Clear();
    }

    private void OnGamePaused(GameActions action, IDataProvider? data) => SetTimeScales(0f);

    private void OnGameUnpaused(GameActions action, IDataProvider? data) => SetTimeScales(1f);

    private void SetTimeScales(float scale)
    {
        if (updater is not null) updater.TimeScale = scale;
        Time.TimeScale = scale;
    }

    private void SetLoopTimeScale(float scale)
    {
        if (updater is not null) updater.TimeScale = scale;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (subscribedTimer is not null) subscribedTimer.onTimeIsUp -= OnLevelTimeIsUp;
        updater?.RemoveUpdatable(this);
    }
}
