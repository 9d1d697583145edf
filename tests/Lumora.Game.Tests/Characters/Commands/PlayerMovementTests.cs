/*
 * Checks how a tap becomes a walk and an interaction in the command queue, and what the mother
 * does when she arrives. The nested Taps fixture adds abilities, input and a movable mother to
 * CommandsFixture, then sets up PlayerMovement over the data bus. Tests enter at one of two
 * points: Click raises the object-clicked event directly, while SimulateClick on the test input
 * goes through the whole tap path and needs a started game. Picking tests also use TwoUnderOneTap
 * for a camera and colliders. Permissions are static state, so they are cleared around the tests
 * that use them.
 */
using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Tests.Characters.Abilities;
using Lumora.Game.Tests.Characters.Navigation;

namespace Lumora.Game.Tests.Characters.Commands;

public class PlayerMovementTests
{
    private sealed class Taps : IDisposable
    {
        /// <summary>
        /// Each flag leaves out one of the providers that PlayerMovement's set-up needs, so that
        /// its failure can be tested.
        /// </summary>
        public Taps(bool withAbilities = true, bool withInput = true)
        {
            Commands = new CommandsFixture();
            System = Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
            if (withAbilities) Commands.Bus.AddDataProvider<AbilitiesSystem>(AbilitiesModule.ProviderName, new DataBox(AbilitiesModule.ProviderName, System));
            if (withInput) Commands.Bus.AddDataProvider<IInput>("UserInputModule", new DataBox("UserInputModule", (IInput)Input));
            Mother = Scene.CreateObject("Mother").AddComponent<TestPlayer>();
            Mother.agent = Mother.SceneObject.AddComponent<Agent>();
            Mother.agent.navigator = new StraightNavigator();
            Mother.agent.speed = 10;
            Facing = Mother.SceneObject.AddComponent<Facing>();
            Mother.SceneObject.AddComponent<AbilityCollect>();
            Commands.Host.Step();
            Movement = Scene.CreateObject("PlayerMovement").AddComponent<PlayerMovement>();
            // The result arrives through the callback, possibly frames later. The constructor
            // steps at most 10 frames for it and goes on without an answer if none has come.
            Movement.Implement(Commands.Bus, ok => SetUp = ok);
            Commands.Host.StepUntil(() => SetUp is not null, 10);
            Commands.Bus.OnSignal<GameActions>(GameActions.Tap, (_, _) => TapSignals++);
        }

        public CommandsFixture Commands { get; }

        public Scene Scene => Commands.Scene;

        public AbilitiesSystem System { get; }

        public TestInput Input { get; } = new();

        public TestPlayer Mother { get; }

        public Facing Facing { get; }

        public PlayerMovement Movement { get; }

        /// <summary>
        /// Null until the set-up has reported, then its result; a failed set-up is false, not null.
        /// </summary>
        public bool? SetUp { get; private set; }

        /// <summary>
        /// Counts the Tap signals that come out on the bus, not the clicks that go into the input.
        /// </summary>
        public int TapSignals { get; private set; }

        public void Signal(GameActions action) => Commands.Bus.Signal(action);

        /// <summary>
        /// Places an object on the x axis, where the mother starts at 0. With fake set to false it
        /// offers nothing to interact with, which leads the mother into her quandary.
        /// </summary>
        public TestClickable Object(string name, float x, bool fake = true)
        {
            var o = Scene.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            if (fake)
            {
                // A disabled taker refuses first; the fake then stands in for it.
                var spoofed = o.AddComponent<InterfaceCollect>();
                spoofed.Enabled = false;
                o.AddComponent<FakeInterface>().spoofedInterface = spoofed;
            }
            return o.AddComponent<TestClickable>();
        }

        /// <summary>
        /// Starts after the picking step, so it needs no camera, collider, permission or started
        /// game.
        /// </summary>
        public void Click(IClickable clickable) =>
            EventDelegate.GetEvent(PlayerMovement.ObjectClickedEventName).Trigger(new DataBox("Object", clickable));

        public void Dispose()
        {
            Commands.Dispose();
        }
    }

    /// <summary>
    /// Buttons and axes stay idle; a test can only send clicks, and a click without a subscriber
    /// does nothing.
    /// </summary>
    internal sealed class TestInput : IInput
    {
        public bool GetButton(string name) => false;
        public bool GetButtonDown(string name) => false;
        public bool GetButtonUp(string name) => false;
        public void SetButton(string name, bool value) { }
        public float GetAxis(string name) => 0;
        public void SetAxis(string name, float value) { }
        public Vector3 Position => default;
        public event Action<Vector3>? OnClick;
        public void SimulateClick(Vector3 position) => OnClick?.Invoke(position);
    }

    internal sealed class Facing : Component, ICharacterFacing
    {
        /// <summary>
        /// The sides in the order they were asked for: 1 is right, -1 is left.
        /// </summary>
        public readonly List<int> looks = new();

        public void Look(int side) => looks.Add(side);
    }

    internal sealed class TestClickable : Component, IClickable
    {
        public int clicks;
        public int priority => 0;
        public void Clicked() => clicks++;
        public bool isActive => true;
        public string clickableID => Name;
    }

    [Fact]
    public void Two_taps_on_one_object_queue_two_pairs_and_both_interactions_run_in_order()
    {
        using var t = new Taps();
        Assert.True(t.SetUp);
        var sofa = t.Object("Sofa", 3);
        var interactions = new List<string>();
        // Noting where the mother stands at the moment of the interaction shows that the walk
        // ended before it began.
        t.System.OnInteracted += (i, _) => interactions.Add(((Component)i).Name + "@" + t.Mother.Transform.Position.X.ToString(System.Globalization.CultureInfo.InvariantCulture));

        t.Click(sofa);
        t.Click(sofa);

        // Each click queues a walk and an interaction, and the count includes the first walk,
        // which is already executing.
        Assert.Equal(4, t.Commands.Buffer.NumCommands());
        Assert.Equal(2, sofa.clicks);
        Assert.Equal(new[] { "Walk to Sofa", "Interact with Sofa", "Walk to Sofa", "Interact with Sofa" }, t.Commands.Buffer.buffer.Select(c => c.info));
        Assert.Same(sofa.SceneObject, t.Commands.Buffer.GetNextCommand()!.data!.Get<SceneObject>("Object"));
        // Three commands are waiting but only two numbers appear: the interactions are numbered,
        // the walk between them is not.
        Assert.Equal(new[] { "1+2" }, t.Commands.Texts());

        t.Commands.Host.StepUntil(() => t.Commands.Buffer.NumCommands() == 0, 200);
        Assert.Equal(new[] { "Sofa@3", "Sofa@3" }, interactions);
        Assert.Empty(t.Commands.Steps!.activeUIs);
    }

    /// <summary>
    /// With 7 queued the test passes and both commands go in, giving 9, one above the limit of 8.
    /// With 8 queued neither goes in and the overflow event is raised once.
    /// </summary>
    [Theory]
    [InlineData(7, 9, false)]
    [InlineData(8, 8, true)]
    public void The_queue_limit_is_tested_once_before_the_pair(int queued, int expected, bool overflow)
    {
        using var t = new Taps();
        for (var i = 0; i < queued; i++) t.Commands.Buffer.Add(new TestCommand("busy" + i).Command);
        var overflows = 0;
        EventDelegate.GetEvent(ImplementCommandsStepsUI.OverflowEventName).AddListener((_, _) => overflows++);

        t.Click(t.Object("Oven", 2));

        Assert.Equal(expected, t.Commands.Buffer.NumCommands());
        Assert.Equal(overflow ? 1 : 0, overflows);
    }

    /// <summary>
    /// An offset of 2 puts the target at 7, to her right, and -2 puts it at 3, behind her after the
    /// walk. The two tiny offsets fall within the tolerance and cause no turn.
    /// </summary>
    [Theory]
    [InlineData(0.01f, new int[0])]
    [InlineData(-0.015f, new int[0])]
    [InlineData(2f, new[] { 1 })]
    [InlineData(-2f, new[] { -1 })]
    public void On_arrival_the_mother_turns_to_the_target_unless_it_is_almost_straight_ahead(float offset, int[] looks)
    {
        using var t = new Taps();
        // She stops at the stand point, 5 to the right of where she starts; the target is off it by the offset.
        var target = t.Object("Target", 5 + offset);
        var stand = t.Scene.CreateObject("Stand");
        stand.Transform.Position = new Vector3(5, 0, 0);
        target.SceneObject.AddComponent<StandPoints>().points.Add(stand);

        t.Click(target);
        t.Commands.Host.StepUntil(() => t.Commands.Buffer.NumCommands() == 0, 200);

        Assert.Equal(5f, t.Mother.Transform.Position.X, 3);
        // The whole list is compared, so an extra turn on the way would fail as well.
        Assert.Equal(looks, t.Facing.looks);
    }

    [Fact]
    public void A_moving_target_marked_to_be_followed_is_followed_until_reached()
    {
        using var t = new Taps();
        // The lower speed keeps her on her way to 6 when the baby jumps to -3, on the other side
        // of her start.
        t.Mother.agent!.speed = 2;
        var baby = t.Object("Baby", 6);
        baby.SceneObject.AddComponent<FollowTarget>();

        t.Click(baby);
        t.Commands.Host.Step(10);
        baby.Transform.Position = new Vector3(-3, 0, 0);
        t.Commands.Host.StepUntil(() => t.Commands.Buffer.NumCommands() == 0, 300);

        Assert.Equal(-3f, t.Mother.Transform.Position.X, 1);
    }

    [Fact]
    public void An_impossible_interaction_completes_false_only_after_the_quandary()
    {
        using var t = new Taps();
        // The wall is where the mother already stands, so its walk is over quickly and the
        // interaction that can't succeed becomes the head.
        var wall = t.Object("Wall", 0, fake: false);
        var next = t.Object("Next", 0);
        t.Click(wall);
        t.Click(next);

        t.Commands.Host.Step(5);
        Assert.Equal(new[] { "quandary" }, t.Mother.calls);
        // Of the four commands only the wall's walk is gone; its interaction stays at the head and
        // holds back the pair for the next object.
        Assert.Equal(3, t.Commands.Buffer.NumCommands());
        t.Commands.Host.Step(5);
        Assert.Equal(3, t.Commands.Buffer.NumCommands());

        // The test ends the quandary by hand. Only then does the interaction complete, and its
        // failure does not stop the commands behind it.
        t.Mother.pendingQuandary!();
        t.Commands.Host.StepUntil(() => t.Commands.Buffer.NumCommands() == 0, 100);
        Assert.Equal(new[] { "quandary" }, t.Mother.calls);
    }

    [Fact]
    public void Taps_reach_the_game_only_between_a_start_or_continue_and_the_end_and_never_twice()
    {
        using var t = new Taps();
        t.Input.SimulateClick(default);
        Assert.Equal(0, t.TapSignals);

        // Three opening signals in a row must still leave one subscription: the click below gives
        // one Tap signal, not three.
        t.Signal(GameActions.GameStarted);
        t.Signal(GameActions.GameStarted);
        t.Signal(GameActions.Continue);
        t.Input.SimulateClick(default);
        Assert.Equal(1, t.TapSignals);

        foreach (var end in new[] { GameActions.Win, GameActions.Fail, GameActions.GameOver })
        {
            // Taps are opened again before each end signal, as otherwise only Win would be tested
            // against an open state.
            t.Signal(GameActions.Continue);
            t.Signal(end);
            t.Input.SimulateClick(default);
        }
        Assert.Equal(1, t.TapSignals);

        t.Signal(GameActions.Continue);
        // Reset comes while taps are open, so it has to close them itself without an end signal.
        t.Movement.Reset(ok => Assert.True(ok));
        t.Input.SimulateClick(default);
        Assert.Equal(1, t.TapSignals);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_missing_provider_fails_the_set_up(bool withAbilities, bool withInput)
    {
        using var t = new Taps(withAbilities, withInput);
        // The provider now exists but its box is empty, so the set-up gets an answer without a
        // value and has to report failure.
        if (!withAbilities) t.Commands.Bus.AddDataProvider<AbilitiesSystem>(AbilitiesModule.ProviderName, new DataBox());
        if (!withInput) t.Commands.Bus.AddDataProvider<IInput>("UserInputModule", new DataBox());
        t.Commands.Host.Step(3);

        // Null would not pass here, so the set-up must really have called back with false.
        Assert.False(t.SetUp);
    }

    /// <summary>
    /// Unlike TestClickable, its priority and active state can be set by the test, for choosing
    /// between overlapping objects.
    /// </summary>
    internal sealed class PickedClickable : Component, IClickable
    {
        public int clicks;
        public int order;
        public bool active = true;
        public int priority => order;
        public void Clicked() => clicks++;
        public bool isActive => active;
        public string clickableID => Name;
    }

    /// <summary>
    /// Its priority of 10 is above the 5 and 2 of the other clickables under the tap.
    /// </summary>
    internal sealed class ButtonClickable : Component, IClickable, ISpriteButton
    {
        public int clicks;
        public int priority => 10;
        public void Clicked() => clicks++;
        public bool isActive => true;
        public string clickableID => Name;
    }

    private sealed class ForbidClicksOn : IAllowanceChecker
    {
        private readonly string name;

        public ForbidClicksOn(string name) => this.name = name;

        /// <summary>
        /// Without data or an object the ID is null, which differs from the name, so the action is
        /// allowed.
        /// </summary>
        public bool IsAllowed(string action, IDataProvider? data) => data?.Get<IClickable>("Object")?.clickableID != name;
    }

    // Two clickables under one spot of the house, with priorities 5 and 2, and a camera looking at them.
    private static (Taps taps, PickedClickable high, PickedClickable low, Vector2 screen) TwoUnderOneTap()
    {
        // Forbidders are static and could remain from another test, so they go before the scene is
        // built.
        Permissions.Clear();
        var t = new Taps();
        var eye = t.Scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>().OrthographicSize = 5;
        PickedClickable Clickable(string name, int order)
        {
            var o = t.Scene.CreateObject(name);
            o.Transform.Position = new Vector3(2, 1, 0);
            // Both boxes are 1 by 1 around (2, 1), so they overlap fully and only priority,
            // permission and activity can decide between them.
            o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            // The clickable may sit on a child of the collider's object.
            var child = t.Scene.CreateObject(name + "Clicks");
            child.SetParent(o);
            // The clickable's ID is the child's name, so the tests see HighClicks and LowClicks
            // rather than High and Low.
            var c = child.AddComponent<PickedClickable>();
            c.order = order;
            return c;
        }
        var low = Clickable("Low", 2);
        var high = Clickable("High", 5);
        t.Commands.Host.Step();
        t.Signal(GameActions.GameStarted);
        // The point lies inside both boxes but off their centre, so a check on it can tell the
        // tapped point from the object's position.
        return (t, high, low, t.Scene.MainCamera!.WorldToScreenPoint(new Vector2(2.05f, 1.1f)));
    }

    /// <summary>
    /// High wins with 5 against 2 until it is forbidden or inactive, then Low is taken. In the last
    /// case each is ruled out for a different reason and nothing is picked.
    /// </summary>
    [Theory]
    [InlineData("", "High")]
    [InlineData("forbid High", "Low")]
    [InlineData("inactive High", "Low")]
    [InlineData("forbid High, inactive Low", "")]
    public void A_tap_picks_the_highest_priority_clickable_that_is_allowed_and_active(string setting, string picked)
    {
        var (t, high, low, screen) = TwoUnderOneTap();
        using var _ = t;
        if (setting.Contains("forbid High")) Permissions.AddForbider(PlayerMovement.ClickPermission, new ForbidClicksOn("HighClicks"));
        if (setting.Contains("inactive High")) high.active = false;
        if (setting.Contains("inactive Low")) low.active = false;
        var taps = new List<string>();
        // The event is raised even when nothing is picked, then with no object, which is noted as
        // an empty ID. Its coordinate is the screen point, not the world point.
        EventDelegate.GetEvent(PlayerMovement.TapEventName).AddListener((_, d) => taps.Add((d!.Get<IClickable>("Object")?.clickableID ?? "") + "@" + d.Get<Vector3>("Coord").X.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var clickedSignals = 0;
        t.Commands.Bus.OnSignal<GameActions>(GameActions.ObjectClicked, (_, _) => clickedSignals++);

        t.Input.SimulateClick(new Vector3(screen, 0));
        // Cleared before the assertions, so a failing one can't leave the forbidder behind for
        // other tests.
        Permissions.Clear();

        Assert.Equal(1, t.TapSignals);
        Assert.Equal(new[] { (picked == "" ? "" : picked + "Clicks") + "@" + screen.X.ToString(System.Globalization.CultureInfo.InvariantCulture) }, taps);
        // Unlike the Tap signal, this one is sent only when an object was picked.
        Assert.Equal(picked == "" ? 0 : 1, clickedSignals);
        Assert.Equal((picked == "High" ? 1 : 0, picked == "Low" ? 1 : 0), (high.clicks, low.clicks));
        // A tap that only a forbidden object could take leaves the mother's shrug, and no walk.
        Assert.Equal(picked == "" ? 1 : 2, t.Commands.Buffer.NumCommands());
        Assert.Equal(picked == "" ? "Shrug" : "Walk to " + picked + "Clicks", t.Commands.Buffer.buffer[0].info);
        // lastClick is in world coordinates. It has been to screen space and back, so it is
        // compared with a tolerance.
        Assert.Equal(new Vector2(2.05f, 1.1f), new Vector2(t.Movement.lastClick.X, t.Movement.lastClick.Y), new Vector2Comparer());
    }

    [Fact]
    public void A_sprite_button_under_the_tap_is_pressed_and_nothing_is_queued()
    {
        var (t, high, _, screen) = TwoUnderOneTap();
        using var _t = t;
        // The button goes on the collider's own object while High sits on its child, so the same
        // tap can reach both.
        var button = high.SceneObject.Parent!.AddComponent<ButtonClickable>();

        t.Input.SimulateClick(new Vector3(screen, 0));

        Assert.Equal(1, button.clicks);
        Assert.Equal(0, high.clicks);
        Assert.Equal(0, t.Commands.Buffer.NumCommands());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(PlayerMovement.DontBlockLayer, false)]
    public void A_tap_over_the_ui_only_signals_the_tap_unless_the_ui_is_on_the_layer_that_does_not_block(int layer, bool blocked)
    {
        var (t, high, _, screen) = TwoUnderOneTap();
        using var _t = t;
        var canvas = t.Scene.CreateObject("Panel");
        canvas.Layer = layer;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        canvas.AddComponent<Image>();
        // The test input carries only the click, so the host's pointer has to be moved over the
        // panel separately and given a frame.
        t.Commands.Host.Input.MovePointer(screen);
        t.Commands.Host.Step();

        t.Input.SimulateClick(new Vector3(screen, 0));

        Assert.Equal(1, t.TapSignals);
        Assert.Equal(blocked ? 0 : 1, high.clicks);
        // An unblocked tap queues the usual walk and interaction; a blocked one leaves the queue
        // empty although the Tap signal was sent.
        Assert.Equal(blocked ? 0 : 2, t.Commands.Buffer.NumCommands());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
