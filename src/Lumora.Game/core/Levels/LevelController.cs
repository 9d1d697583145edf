using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Core.Levels;

/// <summary>
/// The least stand-in for the level controller until the level data lands: the level that the
/// level flow reports as loaded, and <see cref="onInited"/> for those waiting for it. The stored
/// progress keys, the level timer and its pause event come with the level data.
/// <para>
/// Subscriptions are accepted only between <see cref="AllowSubscription"/> (the assembler, at the
/// start of each scene load) and the next <see cref="GameActions.RestarScene"/>; a subscription
/// outside that window is dropped and never called.
/// </para>
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    private readonly List<Action> waiting = new();
    private bool canSubscribe;
    private bool levelCurrent;
    private IDataBus? dataBus;

    /// <summary>
    /// Calls back once with the loaded level: at once when a level is current, otherwise when the
    /// level flow reports one (then the waiting list is cleared). Removing drops a waiting callback.
    /// </summary>
    public event Action onInited
    {
        add => Subscribe(value);
        remove => waiting.Remove(value);
    }

    /// <summary>The level last reported by the level flow; kept after <see cref="Reset"/> until the next report.</summary>
    public Level? loadedLevel { get; private set; }

    /// <summary>The house number reported with <see cref="loadedLevel"/>.</summary>
    public int loadedHouseInd { get; private set; }

    /// <summary>True while a reported level is current.</summary>
    public bool IsLevelCurrent => levelCurrent;

    /// <summary>Lets components subscribe to <see cref="onInited"/>; called by the assembler at the start of every scene load.</summary>
    public void AllowSubscription() => canSubscribe = true;

    /// <summary>The level flow's report that <paramref name="level"/> of house <paramref name="houseInd"/> is loaded.</summary>
    public void Initialize(float time, Level? level, int houseInd, IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus?.RemoveListener(GameActions.RestarScene, OnRestartScene);
        dataBus = bus;
        bus.OnSignal(GameActions.RestarScene, OnRestartScene);
        CustomDebug.LogError("[LevelController] Initialize " + level?.Name + " " + level?.levelNumber + " " + (levelCurrent ? "True" : "False"));
        var callbacks = waiting.ToArray();
        waiting.Clear();
        loadedLevel = level;
        loadedHouseInd = houseInd;
        levelCurrent = true;
        // A callback that subscribes again from here is called at once: the level is current.
        foreach (var callback in callbacks) callback();
    }

    /// <summary>Forgets that a level is current (the level flow calls it on Finish); the waiting list is dropped.</summary>
    public void Reset()
    {
        CustomDebug.LogError("[LevelController] Reset");
        dataBus?.RemoveListener(GameActions.RestarScene, OnRestartScene);
        waiting.Clear();
        levelCurrent = false;
    }

    protected override void Init()
    {
        levelCurrent = false;
        base.Init();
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
    private void OnRestartScene(GameActions action, IDataProvider? data)
    {
        Reset();
        canSubscribe = false;
    }
}
