using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Core.States;

/// <summary>
/// The module that owns the game's state machine and publishes it on the bus as "GameState"
/// (type <see cref="IFiniteStateMachine"/>). It is ready once the game loop ("UpdaterModule") has
/// been found and it has registered with it. It never polls the machine: the machine's
/// transitions fire as their conditions change. A soft reset leaves the machine as it is.
/// </summary>
public sealed class GameStateModule : ModuleBase, IUpdatable
{
    /// <summary>The provider name of the machine on the bus.</summary>
    public const string ProviderName = "GameState";

    /// <summary>Optional: shows the current state's text form ("Menu State"), "null" without a state.</summary>
    public Text? lblState;

    private readonly IFiniteStateMachine fsm = new FinitStateMachine();
    private IUpdater? updater;
    private bool initialized;

    /// <summary>The machine this module publishes.</summary>
    public IFiniteStateMachine Machine => fsm;

    public float DeltaTime { get; private set; }

    public UpdateType UpdateType => UpdateType.Normal;

    public override void Initialize()
    {
        // The assembler initialises a module once per scene load; a second call must not register twice.
        if (initialized) return;
        initialized = true;
        dataBus.AddDataProvider<IFiniteStateMachine>(ProviderName, new DataBox(ProviderName, fsm));
        Request<IUpdater>("UpdaterModule", found =>
        {
            updater = found;
            found.AddUpdatable(this);
            ready = true;
        });
        dataBus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        fsm.OnStateChanged += ShowState;
    }

    public override void Reset() => ready = true;

    public void OnUpdate(float deltaTime) => DeltaTime = deltaTime;

    protected override void OnDestroy()
    {
        updater?.RemoveUpdatable(this);
        fsm.OnStateChanged -= ShowState;
        if (initialized) dataBus.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => Log.Info("All modules initialized");

    private void ShowState(IState? previous, IState? next)
    {
        if (lblState.IsAlive()) lblState.Value = next?.ToString() ?? "null";
    }
}
