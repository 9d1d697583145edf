/*
 * Tests the module that owns the game's state machine together with the implementer that fills it
 * with states found on scene objects. The two meet on a data bus: the module publishes its machine
 * there and waits for the updater, while the implementer waits for the machine. The constructor
 * connects the module but leaves Initialize to the tests, so they can control which side arrives
 * first. Scripted buttons and a stepped headless host stand in for real input and frames.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.States;

namespace Lumora.Game.Tests.Core.States;

public sealed class GameStateModuleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DataBus bus = new();
    private readonly ListUpdater updater = new();
    private readonly ScriptedButtons buttons = new();
    private readonly GameStateModule module;
    private readonly Text label;

    public GameStateModuleTests()
    {
        module = host.Scene.CreateObject("GameStateModule").AddComponent<GameStateModule>();
        label = host.Scene.CreateObject("Label").AddComponent<Text>();
        // The module writes the name of its current state to this label, which lets the tests
        // check what is displayed as well as the machine itself.
        module.lblState = label;
        module.Connect(bus);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds an implementer with one scene object for each name, carrying the matching state
    /// component. A null name adds a null entry, and a name missing from the switch, such as
    /// "Plain", gives an object without a state. The caller still has to call Implement.
    /// </summary>
    private ImplementGameStates Implementer(params string?[] holders)
    {
        var implementer = host.Scene.CreateObject("ImplementGameStates").AddComponent<ImplementGameStates>();
        foreach (var holder in holders)
        {
            if (holder is null)
            {
                implementer.states.Add(null);
                continue;
            }
            var o = host.Scene.CreateObject(holder);
            switch (holder)
            {
                case "Initialize": o.AddComponent<InitializeState>(); break;
                case "Menu": o.AddComponent<MenuState>(); break;
                case "Gameplay": o.AddComponent<GameplayState>(); break;
                case "Pause": o.AddComponent<PauseState>(); break;
                case "Win": o.AddComponent<WinState>(); break;
                case "Fail": o.AddComponent<FailState>(); break;
                case "Finish": o.AddComponent<FinishGameState>(); break;
                case "Custom": o.AddComponent<GameStateBase>(); break;
            }
            implementer.states.Add(o);
        }
        implementer.buttons = buttons;
        return implementer;
    }

    /// <summary>
    /// Provides the updater under the name the module asks for; until this happens the module is
    /// not ready.
    /// </summary>
    private void PublishUpdater() => bus.AddDataProvider<IUpdater>("UpdaterModule", new DataBox("UpdaterModule", updater));

    [Fact]
    public void The_machine_is_on_the_bus_at_once_and_the_module_is_ready_once_the_game_loop_has_it()
    {
        module.Initialize();
        // The machine was published by Initialize, so the callback runs during Get and the
        // variable is filled by the next line.
        IFiniteStateMachine? published = null;
        bus.Get<IFiniteStateMachine>("GameState", m => published = m);

        Assert.Same(module.Machine, published);
        Assert.False(module.Ready);

        PublishUpdater();

        Assert.True(module.Ready);
        // The module has put itself into the updater's list, from which the game loop would call
        // it. The test calls OnUpdate by hand, because this updater is just a list.
        Assert.Equal(new IUpdatable[] { module }, updater.Updatables);
        module.OnUpdate(0.25f);
        Assert.Equal(0.25f, module.DeltaTime);
        Assert.Equal(UpdateType.Normal, module.UpdateType);
    }

    [Fact]
    public void The_states_are_wired_initialize_first_then_menu_at_every_all_modules_initialized()
    {
        module.Initialize();
        PublishUpdater();
        // Nine entries give seven states: the object without a state component and the null entry
        // are skipped without failing the whole step.
        var implementer = Implementer("Initialize", "Menu", "Gameplay", "Pause", "Win", "Fail", "Finish", "Plain", null);
        bool? report = null;
        using var log = new LogCapture();

        implementer.Implement(bus, ok => report = ok);

        Assert.True(report);
        Assert.Equal(new[] { "Initialize", "Menu", "Gameplay", "Pause", "Win", "Fail", "Finish" }, implementer.States.Select(s => s.Name));
        Assert.Equal("Initialize", module.Machine.State?.Name);
        Assert.Equal("Initialize State", label.Value);

        // Signalled twice, as happens after a soft reset. The machine is already in Menu the
        // second time, but the two log lines show that the handler still listens.
        bus.Signal(GameActions.AllModulesInitialized);
        bus.Signal(GameActions.AllModulesInitialized);

        Assert.Equal("Menu", module.Machine.State?.Name);
        Assert.Equal("Menu State", label.Value);
        Assert.Equal(2, log.Messages(LogLevel.Log).Count(m => m == "All modules initialized"));
    }

    [Fact]
    public void A_state_object_named_freely_keeps_its_object_name()
    {
        module.Initialize();
        var implementer = Implementer("Custom");

        implementer.Implement(bus, _ => { });

        Assert.Equal("Custom", implementer.States.Single().Name);
        // Without an Initialize state among the holders, Implement leaves the machine without a
        // current state.
        Assert.Null(module.Machine.State);

        module.Machine.SetState(implementer.States[0]);
        module.Machine.SetState(null);
        Assert.Equal("null", label.Value);
    }

    [Fact]
    public void The_implementer_waits_for_the_machine_and_fails_on_an_empty_answer()
    {
        var implementer = Implementer("Initialize");
        var reports = new List<bool>();

        // The module has not been initialized, so no machine is on the bus and the request stays
        // open without any report.
        implementer.Implement(bus, reports.Add);
        Assert.Empty(reports);

        // An empty box answers the open request but holds no machine, which has to be reported as
        // a failure, and just once.
        bus.AddDataProvider<IFiniteStateMachine>("GameState", new DataBox());
        Assert.Equal(new[] { false }, reports);
    }

    [Fact]
    public void Pressing_and_releasing_the_pause_button_in_the_menu_changes_nothing()
    {
        module.Initialize();
        var implementer = Implementer("Initialize", "Menu", "Gameplay", "Pause");
        implementer.Implement(bus, _ => { });
        bus.Signal(GameActions.AllModulesInitialized);
        host.Step();

        Press(true);
        Press(false);

        Assert.Equal("Menu", module.Machine.State?.Name);
    }

    [Fact]
    public void Pressing_the_pause_button_in_gameplay_pauses()
    {
        module.Initialize();
        var implementer = Implementer("Initialize", "Menu", "Gameplay", "Pause");
        implementer.Implement(bus, _ => { });
        // Enters Gameplay directly rather than through the menu, so the test depends on the pause
        // button alone.
        module.Machine.SetState(module.Machine.GetState("Gameplay"));
        host.Step();

        Press(true);
        Assert.Equal("Pause", module.Machine.State?.Name);

        // Releasing the button must not undo the pause.
        Press(false);
        Assert.Equal("Pause", module.Machine.State?.Name);
    }

    [Fact]
    public void A_destroyed_module_leaves_the_game_loop()
    {
        module.Initialize();
        PublishUpdater();

        host.Scene.Destroy(module.SceneObject);
        // The check follows a full frame, so that the destruction has been carried out and the
        // module has left the updater's list.
        host.Step();

        Assert.Empty(updater.Updatables);
    }

    [Fact]
    public void With_the_real_game_loop_the_module_gets_the_scaled_frame_time_after_all_modules_initialized()
    {
        var loop = host.Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>();
        loop.Connect(bus);
        loop.Initialize();
        // Half speed makes the scaled time differ from the plain frame time, so passing on the
        // unscaled value would fail the last assertion.
        loop.TimeScale = 0.5f;
        module.Initialize();
        Assert.True(module.Ready);

        host.Step();
        // The module is registered and ready, but the loop hands out no frame time until all
        // modules are initialized.
        Assert.Equal(0f, module.DeltaTime);

        bus.Signal(GameActions.AllModulesInitialized);
        host.Step();
        Assert.Equal(host.FrameTime * 0.5f, module.DeltaTime, 5);
    }

    /// <summary>
    /// Holds the pause button's down or up event for exactly one frame. Both lists are cleared
    /// afterwards, since an entry left behind would be read as a new press or release in the next
    /// frame.
    /// </summary>
    private void Press(bool down)
    {
        (down ? buttons.Down : buttons.Up).Add(ImplementGameStates.PauseButton);
        host.Step();
        buttons.Down.Clear();
        buttons.Up.Clear();
    }
}
