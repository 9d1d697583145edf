using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Processes;

namespace Lumora.Game.Core.Loop;

/// <summary>
/// The game loop: a module that ticks its registered updatables once per engine frame, in
/// registration order, <see cref="UpdateType.Normal"/> ones with the engine's frame time × its own
/// <see cref="TimeScale"/> and <see cref="UpdateType.Unscaled"/> ones with the unscaled frame
/// time; <see cref="UpdateType.Fixed"/> ones tick in the engine's fixed step with the fixed-step
/// time. Frame ticks wait for <c>AllModulesInitialized</c> and stop again at <c>Finish</c> and at
/// the soft reset; fixed ticks run from <see cref="ModuleBase.Initialize"/> on. A pause stops both.
/// <para>Published on the bus as "UpdaterModule" (<see cref="IUpdater"/>) and in the controller
/// slot of <see cref="IUpdater"/>. An updatable added during a tick is ticked in the same frame; one
/// removed during a tick never makes the next one miss its frame.</para>
/// </summary>
public sealed class UpdaterModule : ModuleBase, IUpdater
{
    private readonly List<IUpdatable> updatables = new();
    private bool allmodulesready;
    private bool paused;

    // Positions of the running walks, moved back when an entry at or before them is removed.
    private int frameWalk = -1;
    private int fixedWalk = -1;

    /// <summary>Traces the loop's state every frame (developer switch).</summary>
    public bool log;

    public float TimeScale { get; set; } = 1f;

    /// <summary>The registered updatables in tick order.</summary>
    public IReadOnlyList<IUpdatable> Updatables => updatables;

    /// <summary>True from <c>AllModulesInitialized</c> until <c>Finish</c> or the soft reset: frame ticks run.</summary>
    public bool AllModulesReady => allmodulesready;

    public bool IsPaused => paused;

    public void AddUpdatable(IUpdatable updatable)
    {
        if (updatable is null || updatables.Contains(updatable)) return;
        updatables.Add(updatable);
    }

    public void RemoveUpdatable(IUpdatable updatable)
    {
        if (updatable is null) return;
        var index = updatables.IndexOf(updatable);
        if (index < 0) return;
        updatables.RemoveAt(index);
        if (index <= frameWalk) frameWalk--;
        if (index <= fixedWalk) fixedWalk--;
    }

    public void Pause(bool state) => paused = state;

    /// <summary>
    /// Hands the bus to the process clock, fills the controller slot of <see cref="IUpdater"/>
    /// (whose waiting callbacks receive the loop now), publishes "UpdaterModule" and starts
    /// listening for the signals that open and close the frame tick.
    /// </summary>
    public override void Connect(IDataBus bus)
    {
        ProcessUpdater.databus = bus;
        ControllerBase<IUpdater>.Init(this);
        base.Connect(bus);
        Set<IUpdater>("UpdaterModule", this);
        bus.AddDataProvider<IUpdater>("UpdaterModule", this);
        bus.OnSignal<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        bus.OnSignal<GameActions>(GameActions.Finish, OnFinish);
    }

    /// <summary>The soft reset: unpaused, frame ticks stop until the next <c>AllModulesInitialized</c>; the updatables and <see cref="TimeScale"/> stay.</summary>
    public override void Reset()
    {
        paused = false;
        allmodulesready = false;
        ready = true;
    }

    protected override void Update()
    {
        if (log) CustomDebug.Log("Update " + allmodulesready + " " + paused + " " + updatables.Count);
        if (!allmodulesready || paused) return;
        var time = Time;
        var scaled = TimeScale * time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        for (frameWalk = 0; frameWalk < updatables.Count; frameWalk++)
        {
            var u = updatables[frameWalk];
            switch (u.UpdateType)
            {
                case UpdateType.Normal: Tick(u, scaled); break;
                case UpdateType.Unscaled: Tick(u, unscaled); break;
            }
        }
        frameWalk = -1;
    }

    protected override void FixedUpdate()
    {
        if (!ready || paused) return;
        var step = Time.FixedDeltaTime;
        for (fixedWalk = 0; fixedWalk < updatables.Count; fixedWalk++)
        {
            var u = updatables[fixedWalk];
            if (u.UpdateType == UpdateType.Fixed) Tick(u, step);
        }
        fixedWalk = -1;
    }

    protected override void OnDestroy()
    {
        if (dataBus is not { } bus) return;
        bus.RemoveListener<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        bus.RemoveListener<GameActions>(GameActions.Finish, OnFinish);
    }

    private static void Tick(IUpdatable u, float deltaTime)
    {
        // One faulty updatable must not stop the rest of the game for the frame.
        try
        {
            u.OnUpdate(deltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[UpdaterModule] " + u);
        }
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => allmodulesready = true;

    // The soft reset closes the gate too, but late in the frame; closing it here already keeps the
    // loop still between the end of the level and that reset.
    private void OnFinish(GameActions action, IDataProvider? data) => allmodulesready = false;
}
