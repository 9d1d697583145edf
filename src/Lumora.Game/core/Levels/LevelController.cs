using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Data;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Singletons;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Core.Levels;

/// <summary>
/// The program-wide record of progress and of the level being played: the stored progress keys
/// (current house, next level of each house, opened houses), the level the level flow reported
/// with its house number and countdown, and <see cref="onInited"/> for those waiting for it. It
/// lives for the whole program, across scene reloads. Main thread only.
/// <para>
/// Subscriptions are accepted only between <see cref="AllowSubscription"/> (the assembler, at the
/// start of each scene load) and the end of that scene load (<see cref="GameActions.RestarScene"/>
/// or the scene's unloading): a subscription outside that window is dropped and never called, and
/// the unloading empties the waiting list, so no component of an unloaded scene is called back.
/// </para>
/// <para>Progress is read from and written to the stored settings of the running application at once, key by key.</para>
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    /// <summary>The named event <see cref="Pause"/> raises, with "State" = the pause state.</summary>
    public const string TimerPausedEvent = "OnLevelTimerPaused";

    private readonly List<Action> waiting = new();
    private bool canSubscribe;
    private bool levelCurrent;
    private SceneManager? watchedScenes;

    /// <summary>
    /// Calls back once with the loaded level: at once when a level is current, otherwise when the
    /// level flow reports one (then the waiting list is cleared). Removing drops a waiting callback.
    /// </summary>
    public event Action onInited
    {
        add => Subscribe(value);
        remove => waiting.Remove(value);
    }

    /// <summary>Starts a wait for the loaded level through <see cref="onInited"/>, for a routine to poll.</summary>
    public LevelWait WaitForLevel()
    {
        var wait = new LevelWait(this);
        onInited += wait.Receive;
        return wait;
    }

    /// <summary>The level's countdown (<see cref="UpdateType.Normal"/>); the level flow registers it with the game loop when the level starts.</summary>
    public Timer levelTimer { get; private set; } = new(0f, UpdateType.Normal, 0f);

    /// <summary>The level last reported by the level flow; kept after <see cref="Reset"/> until the next report.</summary>
    public Level? loadedLevel { get; private set; }

    /// <summary>The house number reported with <see cref="loadedLevel"/>.</summary>
    public int loadedHouseInd { get; private set; }

    /// <summary>The bus given with the last report.</summary>
    public IDataBus? dataBus { get; private set; }

    /// <summary>True while a reported level is current.</summary>
    public bool IsLevelCurrent => levelCurrent;

    /// <summary>The number of callbacks waiting for the loaded level.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>The number of houses of the game; they count from 1.</summary>
    public const int Houses = 2;

    /// <summary>The current house number (stored "CurrentHouseInd", default 1; houses count from 1; a house the game lacks counts as the nearest it has).</summary>
    public int currentHouseInd => Storage is { } storage ? StoredInt.Read(storage, "CurrentHouseInd", 1, 1, Houses, "[LevelController]", "house") : 1;

    private static IStoredSettings? Storage => Application.Current?.Settings;

    /// <summary>
    /// Lets components subscribe to <see cref="onInited"/>; the assembler calls it at the start of
    /// every scene load. From here on the unloading of the running application's scene ends the
    /// window again.
    /// </summary>
    public void AllowSubscription()
    {
        canSubscribe = true;
        var scenes = Application.Current?.Scenes;
        if (scenes is null || ReferenceEquals(scenes, watchedScenes)) return;
        if (watchedScenes is not null) watchedScenes.SceneUnloaded -= OnSceneUnloaded;
        watchedScenes = scenes;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>
    /// The level flow's report that <paramref name="level"/> of house <paramref name="houseInd"/>
    /// is loaded: a new level timer of <paramref name="time"/> seconds, then the waiting callbacks
    /// in subscription order. A callback that subscribes again from here is called at once.
    /// </summary>
    public void Initialize(float time, Level? level, int houseInd, IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus?.RemoveListener(GameActions.RestarScene, OnRestartScene);
        dataBus = bus;
        bus.OnSignal(GameActions.RestarScene, OnRestartScene);
        levelTimer = new Timer(time, UpdateType.Normal, 0f);
        CustomDebug.LogError("[LevelController] Initialize " + level?.Name + " " + level?.levelNumber + " " + (levelCurrent ? "True" : "False"));
        var callbacks = waiting.ToArray();
        waiting.Clear();
        loadedLevel = level;
        loadedHouseInd = houseInd;
        levelCurrent = true;
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[LevelController] A listener of the loaded level failed");
            }
        }
    }

    /// <summary>Forgets that a level is current (the level flow calls it on Finish); the waiting list is dropped.</summary>
    public void Reset()
    {
        CustomDebug.LogError("[LevelController] Reset");
        dataBus?.RemoveListener(GameActions.RestarScene, OnRestartScene);
        waiting.Clear();
        levelCurrent = false;
    }

    /// <summary>Pauses or resumes the level timer and raises "OnLevelTimerPaused" with "State" = <paramref name="p"/>.</summary>
    public void Pause(bool p)
    {
        levelTimer.Pause(p);
        // Looked up when raised: a scene reload clears the named events, and an event kept from
        // before would no longer reach the listeners of the new scene.
        RaiseTimerPaused(p);
    }

    /// <summary>Seconds left on the level timer.</summary>
    public float TimeLeft() => levelTimer.timeLeft;

    /// <summary>Seconds played of the level timer.</summary>
    public float CurrentTime() => levelTimer.time - levelTimer.timeLeft;

    /// <summary>The part of the level time left: 1 for a fresh timer, below 0 after expiry.</summary>
    public float TimeLeftPercent() => 1f - levelTimer.progress;

    /// <summary>
    /// The index (from 0) of the next level of a house (stored "CurrentLevel_" + house, default 0);
    /// its file is numbered one higher. A negative index counts as 0; the level flow brings one past
    /// the house's levels back to the end.
    /// </summary>
    public int CurrentLevelIndex(int houseInd) =>
        Storage is { } storage ? StoredInt.Read(storage, LevelKey(houseInd), 0, 0, int.MaxValue, "[LevelController]", "level index") : 0;

    /// <summary>The content path of a house's level by index from 0: "House" + house + "/Levels/Level" + (index + 1) + ".asset".</summary>
    public static string LevelPath(int houseInd, int levelInd) =>
        "House" + houseInd.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Levels/Level"
        + (levelInd + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".asset";

    /// <summary>The content path of the next level of a house (from its stored index).</summary>
    public string NextLevelPath(int houseInd) => LevelPath(houseInd, CurrentLevelIndex(houseInd));

    /// <summary>Stores the index of the next level of a house.</summary>
    public void SetCurrentLevel(int houseInd, int levelInd)
    {
        CustomDebug.LogError("[Level] Set level " + levelInd + " | " + houseInd);
        Write(LevelKey(houseInd), levelInd);
    }

    /// <summary>Stores the current house number.</summary>
    public void SetCurrentHouseInd(int houseInd)
    {
        CustomDebug.LogError("[Level] set current house " + houseInd);
        Write("CurrentHouseInd", houseInd);
    }

    /// <summary>Marks a house opened; with <paramref name="setCurrent"/> also makes it the current house.</summary>
    public void OpenHouse(int houseInd, bool setCurrent)
    {
        Write(OpenedKey(houseInd), 1);
        if (setCurrent) Write("CurrentHouseInd", houseInd);
    }

    /// <summary>True for houses 1 and below; otherwise whether the house was opened (stored "HouseOpened" + house = 1).</summary>
    public bool IsHouseOpened(int houseInd) => houseInd <= 1 || (Storage?.GetInt(OpenedKey(houseInd), 0) ?? 0) == 1;

    /// <summary>Whether <paramref name="houseInd"/> is the last house: the game has two.</summary>
    public bool IsLastHouse(int houseInd) => houseInd > 1;

    /// <summary>Whether the current house is the last one.</summary>
    public bool IsLastHouse() => IsLastHouse(currentHouseInd);

    protected override void Init()
    {
        levelCurrent = false;
        levelTimer = new Timer(0f, UpdateType.Normal, 0f);
        base.Init();
    }

    private static void RaiseTimerPaused(bool p)
    {
        EventDelegate.GetEvent(TimerPausedEvent).Trigger(new DataBox("State", p));
    }

    private static string LevelKey(int houseInd) => "CurrentLevel_" + houseInd.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string OpenedKey(int houseInd) => "HouseOpened" + houseInd.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Write(string key, int value)
    {
        if (Storage is { } storage) storage.SetInt(key, value);
        else Log.Warning($"[LevelController] No application is running; '{key}' was not stored.");
    }

    private void Subscribe(Action? callback)
    {
        if (callback is null) return;
        if (!canSubscribe)
        {
            CustomDebug.LogError("[LevelController] Skip");
            return;
        }
        if (levelCurrent)
        {
            callback();
            return;
        }
        CustomDebug.LogError("[LevelController] Add");
        waiting.Add(callback);
    }

    // Components of the scene being unloaded must not subscribe; the next assembler allows it again.
    private void OnRestartScene(GameActions action, IDataProvider? data) => EndSceneLoad();

    // A scene can go without RestarScene being heard (no level was ever reported, or it was
    // loaded from elsewhere); what waits for the level then belongs to destroyed objects.
    private void OnSceneUnloaded(Scene scene) => EndSceneLoad();

    private void EndSceneLoad()
    {
        Reset();
        canSubscribe = false;
    }
}
