using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Core.States;

/// <summary>
/// Fills the game's state machine (the bus value "GameState") from the state components on the
/// authored <see cref="states"/> objects, in list order, and wires it: the machine enters
/// "Initialize" at once, goes to "Menu" at every <c>AllModulesInitialized</c>, and goes from
/// "Gameplay" to "Pause" when the virtual button "BtnPause" is pressed while in "Gameplay". It
/// reports success once wired, failure when the bus answers without a machine; it waits (and
/// set-up with it) while no "GameState" provider is registered. A soft reset leaves the wiring.
/// </summary>
public sealed class ImplementGameStates : ImplementerBase
{
    /// <summary>The virtual button that pauses.</summary>
    public const string PauseButton = "BtnPause";

    /// <summary>Objects that carry the state components; an object without one (or an empty entry) is skipped.</summary>
    public List<SceneObject?> states = new();

    /// <summary>Where "BtnPause" is read; without it the button is never seen pressed.</summary>
    public IButtonInput? buttons;

    private readonly List<IState> _states = new();
    private readonly ComplexCondition paused = new();
    private readonly Condition btnPausePressed = new();
    private IFiniteStateMachine? machine;
    private IState? menu;
    private IDataBus? bus;

    /// <summary>The states found on <see cref="states"/>, in order.</summary>
    public IReadOnlyList<IState> States => _states;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        bus.GetProviderAsync<IFiniteStateMachine>(GameStateModule.ProviderName, provider =>
        {
            var found = provider.Get<IFiniteStateMachine>(GameStateModule.ProviderName);
            if (found is null)
            {
                onFinish?.Invoke(false);
                return;
            }
            Wire(bus, found);
            onFinish?.Invoke(true);
        });
    }

    protected override void Update()
    {
        // Without an authored source the pause button is the scene's virtual button registry.
        buttons ??= Lumora.Game.Presentation.Input.InputManager.Instance();
        if (buttons.GetButtonDown(PauseButton)) btnPausePressed.Value = true;
        if (buttons.GetButtonUp(PauseButton)) btnPausePressed.Value = false;
    }

    protected override void OnDestroy() => bus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);

    private void Wire(IDataBus bus, IFiniteStateMachine fsm)
    {
        // Implemented once per scene load; wiring twice would add every state and listener again.
        if (machine is not null) return;
        machine = fsm;
        this.bus = bus;
        foreach (var holder in states)
        {
            if (!holder.IsAlive() || holder.GetComponent<IState>() is not { } state) continue;
            fsm.AddState(state);
            _states.Add(state);
        }
        var initialize = fsm.GetState("Initialize");
        menu = fsm.GetState("Menu");
        var gameplay = fsm.GetState("Gameplay");
        var pause = fsm.GetState("Pause");
        fsm.SetState(initialize);
        fsm.AddTransition(gameplay, pause, paused);
        paused.AddAllower(btnPausePressed);
        bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => machine?.SetState(menu);
}
