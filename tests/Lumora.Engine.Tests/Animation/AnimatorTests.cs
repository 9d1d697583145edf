/*
 * Drives an Animator through a headless host and checks its states, transitions, triggers, tracks
 * and events. Most tests build a controller from the small factory methods, put it on an object
 * with MakePanel, and step the host by a known time. PanelScript sits beside the animator and
 * records each event call in order, so a test can compare what fired as well as which state is
 * current. Frame counts matter: the default host runs 30 frames a second, and several tests stop
 * just before or just after an event.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>The operations a panel binds to its animation events.</summary>
    private sealed class PanelScript : Component
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// When set, the handler deactivates the animator's own object while the animator is still
        /// delivering the event.
        /// </summary>
        public bool HideOnDisappeared;

        public void Appeared() => Calls.Add("Appeared");

        public void Disappeared()
        {
            Calls.Add("Disappeared");
            if (HideOnDisappeared) SceneObject.SetActive(false);
        }

        public void Tick() => Calls.Add("Tick");

        /// <summary>
        /// Taking the whole event lets a handler see the state that fired it as well as the
        /// argument.
        /// </summary>
        public void OnEvent(AnimationEvent e) => Calls.Add($"OnEvent {e.IntParameter} {e.StateName}");

        public void Say(string text) => Calls.Add("Say " + text);

        public void Weigh(float value) => Calls.Add(FormattableString.Invariant($"Weigh {value}"));

        public void Count(int value) => Calls.Add($"Count {value}");

        /// <summary>
        /// Calls back into the animator from inside one of its events, which changes the state in
        /// the middle of a step. It records nothing in Calls.
        /// </summary>
        public void JumpTo(string state) => GetComponent<Animator>()!.Play(state);
    }

    private static AnimatorState State(string name, float length, bool loop = false) => new() { name = name, length = length, loop = loop };

    private static AnimationEventKey Event(float time, string operation) => new() { time = time, operation = operation };

    /// <summary>
    /// Has no conditions: reaching the end of the state is enough to take it.
    /// </summary>
    private static AnimatorTransition OnEnd(string to) => new() { to = to, onEnd = true };

    private static AnimatorTransition OnTrigger(string trigger, string to) => new()
    {
        to = to,
        conditions = { new AnimatorCondition { parameter = trigger, mode = AnimatorConditionMode.Trigger } },
    };

    /// <summary>A panel: hidden by default, appearing on "Show", idling, disappearing on "Hide".</summary>
    private static AnimatorController PanelController()
    {
        var hided = State("Hided", 0);
        var appear = State("Appear", 0.5f);
        // The event sits exactly at the state's end, the same moment as the end transition, so it
        // must fire before Idle takes over.
        appear.events.Add(Event(0.5f, "Appeared"));
        appear.transitions.Add(OnEnd("Idle"));
        var idle = State("Idle", 1f, loop: true);
        var disappear = State("Disappear", 0.5f);
        disappear.events.Add(Event(0.5f, "Disappeared"));
        disappear.transitions.Add(OnEnd("Hided"));
        // The triggers hang on any-state transitions, so Show and Hide work from whichever state
        // is current. UnknownNamesAndMissingObjectsWarnAndChangeNothing replaces the state at
        // index 2, so the order of the states matters too.
        return new AnimatorController
        {
            name = "Panel",
            defaultState = "Hided",
            parameters =
            {
                new AnimatorParameter { name = "Show", kind = AnimatorParameterKind.Trigger },
                new AnimatorParameter { name = "Hide", kind = AnimatorParameterKind.Trigger },
                new AnimatorParameter { name = "Open", kind = AnimatorParameterKind.Bool },
            },
            states = { hided, appear, idle, disappear },
            anyStateTransitions = { OnTrigger("Show", "Appear"), OnTrigger("Hide", "Disappear") },
        };
    }

    /// <summary>
    /// The script goes on the same object as the animator, where the event operations are looked
    /// up. The name also appears in the animator's warnings.
    /// </summary>
    private static (Animator Animator, PanelScript Script) MakePanel(HeadlessHost host, AnimatorController controller, string name = "Panel")
    {
        var o = host.Scene.CreateObject(name);
        var script = o.AddComponent<PanelScript>();
        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, script);
    }

    [Fact]
    public void EventFiresOnceAtItsTimeAndTheEndTransitionHandsOver()
    {
        using var host = new HeadlessHost();
        var (animator, script) = MakePanel(host, PanelController());
        host.Step();
        Assert.Equal("Hided", animator.CurrentStateName);

        animator.Play("Appear");
        Assert.Equal("Appear", animator.CurrentStateName);
        // 14 frames are 0.467 seconds, short of the event at 0.5. Two more make 0.533, past the
        // event and the end of the state.
        host.Step(14);
        Assert.Empty(script.Calls);
        Assert.Equal("Appear", animator.CurrentStateName);
        host.Step(2);
        Assert.Equal(new[] { "Appeared" }, script.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Two seconds are two passes of Idle, enough to show that the event of the state left
        // behind does not fire again.
        host.Step(60);
        Assert.Equal(new[] { "Appeared" }, script.Calls);
    }

    [Fact]
    public void BigFramesFireEveryEventOfEveryPassAndChainEndTransitions()
    {
        // The controller names no default state, so the first in the list starts by itself;
        // nothing here calls Play for it.
        var ticking = State("Ticking", 0.1f, loop: true);
        ticking.events.Add(Event(0.05f, "Tick"));
        var burst = State("Burst", 0.3f);
        burst.events.Add(Event(0.1f, "Say"));
        burst.events.Add(Event(0.2f, "Weigh"));
        burst.transitions.Add(OnEnd("Settle"));
        var settle = State("Settle", 1f);
        settle.events.Add(Event(0f, "Appeared"));
        var still = State("Still", 0f);
        still.events.Add(Event(0f, "Disappeared"));
        var controller = new AnimatorController { states = { ticking, burst, settle, still } };

        // Frames of a third of a second, the longest the engine clock hands out.
        using var host = new HeadlessHost(frameTime: 1f / 3f);
        var (animator, script) = MakePanel(host, controller);
        host.Step();
        // One frame covers 0.333 seconds, with ticks at 0.05, 0.15 and 0.25. The second frame ends
        // at 0.667 and adds those at 0.35, 0.45, 0.55 and 0.65, seven in all.
        Assert.Equal(3, script.Calls.Count(c => c == "Tick"));
        host.Step();
        Assert.Equal(7, script.Calls.Count(c => c == "Tick"));

        script.Calls.Clear();
        animator.Play("Burst");
        host.Step();
        // Burst uses 0.3 of the 0.333 seconds, and the remaining 0.033 is played in Settle within
        // the same frame. That is why Settle's event at time 0 is in the list and its normalized
        // time is about 0.033.
        Assert.Equal(new[] { "Say ", "Weigh 0", "Appeared" }, script.Calls);
        Assert.Equal("Settle", animator.CurrentStateName);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.03f, 0.04f);

        // A state without length fires its events once as it starts, not on every frame it is held.
        script.Calls.Clear();
        animator.Play("Still");
        host.Step(5);
        Assert.Equal(new[] { "Disappeared" }, script.Calls);
        // With no length to divide by, a state counts as finished, so the normalized time is 1.
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void UnscaledAnimatorPlaysWhileTheTimeScaleIsZero()
    {
        using var host = new HeadlessHost();
        var (scaled, scaledScript) = MakePanel(host, PanelController(), "Scaled");
        var (unscaled, unscaledScript) = MakePanel(host, PanelController(), "Unscaled");
        unscaled.updateMode = TimeMode.Unscaled;
        host.Step();
        // Set after the first step, so both animators have started normally before scaled time
        // stops.
        host.App.Time.TimeScale = 0;
        scaled.Play("Appear");
        unscaled.Play("Appear");
        host.StepSeconds(1f);

        Assert.Equal(new[] { "Appeared" }, unscaledScript.Calls);
        Assert.Equal("Idle", unscaled.CurrentStateName);
        // Play still switches the scaled animator to Appear, but its time stays at 0, so neither
        // the event nor the end transition comes.
        Assert.Empty(scaledScript.Calls);
        Assert.Equal("Appear", scaled.CurrentStateName);
        Assert.Equal(0f, scaled.NormalizedTime);
    }

    [Fact]
    public void TriggersWaitForATransitionAndAreConsumedByIt()
    {
        using var host = new HeadlessHost();
        var (animator, script) = MakePanel(host, PanelController());
        host.Step();

        // Set and withdrawn before a step looks at the transitions, so the trigger leaves no
        // trace.
        animator.SetTrigger("Show");
        animator.ResetTrigger("Show");
        host.Step();
        Assert.Equal("Hided", animator.CurrentStateName);

        animator.SetTrigger("Show");
        // Setting a trigger moves nothing by itself. It stays set until a step takes a transition
        // that asks for it, and that transition clears it, so one request can't open the panel
        // twice.
        Assert.True(animator.IsTriggerSet("Show"));
        host.Step();
        Assert.Equal("Appear", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Show"));
        host.StepSeconds(0.6f);
        Assert.Equal("Idle", animator.CurrentStateName);

        // A trigger can be set by hash as well as by name. The 0.6 seconds cover the 0.5 of
        // Disappear and its end transition back to Hided.
        animator.SetTrigger(Animator.StringToHash("Hide"));
        host.StepSeconds(0.6f);
        Assert.Equal("Hided", animator.CurrentStateName);
        Assert.Equal(new[] { "Appeared", "Disappeared" }, script.Calls);
    }

    [Fact]
    public void BoolConditionsMoveBetweenStatesBothWays()
    {
        // Both states have length 0, so the test also shows that conditions are checked in a state
        // that only holds.
        var hidden = State("Hidden", 0);
        hidden.transitions.Add(new AnimatorTransition { to = "Shown", conditions = { new AnimatorCondition { parameter = "Show", mode = AnimatorConditionMode.IsTrue } } });
        var shown = State("Shown", 0);
        shown.transitions.Add(new AnimatorTransition { to = "Hidden", conditions = { new AnimatorCondition { parameter = "Show", mode = AnimatorConditionMode.IsFalse } } });
        var controller = new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "Show", kind = AnimatorParameterKind.Bool } },
            states = { hidden, shown },
        };
        using var host = new HeadlessHost();
        var (animator, _) = MakePanel(host, controller);
        host.Step();
        animator.SetBool("Show", true);
        Assert.True(animator.GetBool("Show"));
        host.Step();
        Assert.Equal("Shown", animator.CurrentStateName);
        // A bool is not consumed as a trigger is: Show stays true, and Shown is left only when it
        // turns false.
        host.Step(3);
        Assert.Equal("Shown", animator.CurrentStateName);
        animator.SetBool("Show", false);
        host.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);
    }

    [Fact]
    public void TracksDriveActivityPositionScaleOpacityAndFloatFields()
    {
        var appear = State("Appear", 1f);
        // Activity is a curve like the others: 0 means inactive and 1 active. Constant keys make
        // it switch at 0.25 seconds without values in between.
        appear.tracks.Add(new AnimationTrack { path = "Body/Icon", kind = AnimationTrackKind.Active, curve = new AnimationCurve(Keyframe.Constant(0, 0), Keyframe.Constant(0.25f, 1)) });
        appear.tracks.Add(new AnimationTrack { path = "Body", kind = AnimationTrackKind.PositionX, curve = AnimationCurve.Linear(0, 0, 1, 10) });
        appear.tracks.Add(new AnimationTrack { path = "Body", kind = AnimationTrackKind.ScaleY, curve = AnimationCurve.Linear(0, 1, 1, 3) });
        appear.tracks.Add(new AnimationTrack { path = "Body", kind = AnimationTrackKind.Alpha, curve = AnimationCurve.Linear(0, 0, 1, 1) });
        appear.tracks.Add(new AnimationTrack { path = "", kind = AnimationTrackKind.Float, componentType = nameof(LerpProbe), field = "lerp", curve = AnimationCurve.Linear(0, 0, 1, 2) });
        // Hided comes first and is the default, so no track touches the objects before Play asks
        // for Appear.
        var controller = new AnimatorController { states = { State("Hided", 0), appear } };

        using var host = new HeadlessHost(frameTime: 0.125f);
        var (animator, _) = MakePanel(host, controller);
        var lerper = animator.SceneObject.AddComponent<LerpProbe>();
        var body = host.Scene.CreateObject("Body", animator.SceneObject);
        // The Y of 5 is there to show that a track for X leaves the other axes as they were.
        body.Transform.LocalPosition = new Vector3(0, 5, 0);
        var group = body.AddComponent<AlphaProbe>();
        var icon = host.Scene.CreateObject("Icon", body);
        icon.SetActive(false);
        host.Step();

        animator.Play("Appear");
        host.Step();
        Assert.False(icon.ActiveSelf);
        // After 0.125 seconds the curve from 0 to 10 gives 1.25. The scale gives 1.25 as well, as
        // 1 + 2 · 0.125, because it starts at 1.
        Assert.Equal(1.25f, body.Transform.LocalPosition.X, 4);
        Assert.Equal(5f, body.Transform.LocalPosition.Y);
        Assert.Equal(1.25f, body.Transform.LocalScale.Y, 4);
        Assert.Equal(0.125f, group.Alpha, 4);
        Assert.Equal(0.25f, lerper.lerp, 4);
        // The second step lands exactly on 0.25, the time of the key that activates the icon. An
        // eighth of a second has an exact float value, so no rounding blurs this.
        host.Step();
        Assert.True(icon.ActiveSelf);
        // Twelve steps make 1.5 seconds, past the length of 1. The state has no transition, so the
        // tracks hold their end values.
        host.Step(10);
        Assert.Equal(10f, body.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(2f, lerper.lerp, 4);
    }

    [Fact]
    public void UnknownNamesAndMissingObjectsWarnAndChangeNothing()
    {
        var state = State("Idle", 1, loop: true);
        state.tracks.Add(new AnimationTrack { path = "Nowhere", kind = AnimationTrackKind.Active, curve = AnimationCurve.Constant(0, 1, 1) });
        state.tracks.Add(new AnimationTrack { kind = AnimationTrackKind.Float, componentType = "NoSuchComponent", field = "x", curve = AnimationCurve.Constant(0, 1, 1) });
        state.events.Add(Event(0.5f, "NobodyListens"));
        var controller = PanelController();
        // Nothing enters Broken, yet its missing target is reported below, so the warning does not
        // wait for the transition to be taken.
        controller.states.Add(State("Broken", 0));
        controller.states[^1].transitions.Add(OnEnd("Missing"));
        // Puts the faulty state in the place of the normal Idle. Hided stays first and remains the
        // default.
        controller.states[2] = state;

        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var (animator, _) = MakePanel(host, controller);
        host.Step();
        animator.Play("Nope");
        animator.Play(12345);
        animator.SetTrigger("Nope");
        Assert.False(animator.GetBool("Nope"));
        // Show exists but is a Trigger. The call warns and sets nothing, where a set trigger would
        // later start Appear.
        animator.SetBool("Show", true);
        Assert.Equal("Hided", animator.CurrentStateName);

        animator.Play("Idle");
        // Three seconds pass the event about three times and apply the tracks on some 90 frames.
        // The Assert.Single checks below demand one warning for each fault, not one per frame or
        // pass.
        host.StepSeconds(3f);
        Assert.Equal("Idle", animator.CurrentStateName);
        var warnings = log.Messages(LogLevel.Warning);
        Assert.Contains("[Animator] 'Panel' has no state 'Nope'.", warnings);
        Assert.Contains("[Animator] 'Panel' has no state with hash 12345.", warnings);
        Assert.Contains("[Animator] 'Panel' has no parameter 'Nope'.", warnings);
        Assert.Contains("[Animator] Parameter 'Show' of 'Panel' is a Trigger, not a Bool.", warnings);
        Assert.Single(warnings, w => w.Contains("'Missing'"));
        Assert.Single(warnings, w => w.Contains("'Nowhere'"));
        Assert.Single(warnings, w => w.Contains("NoSuchComponent.x"));
        Assert.Single(warnings, w => w.Contains("'NobodyListens'"));
    }

    [Fact]
    public void DisablingGoesBackToTheDefaultStateAndKeepsWhatWasAskedWhileDisabled()
    {
        using var host = new HeadlessHost();
        var (animator, script) = MakePanel(host, PanelController());
        host.Step();
        animator.Play("Idle");
        animator.SetBool("Open", true);
        host.Step();

        // The reset happens at once, without a step: the state returns to the default and Open
        // loses its value.
        animator.Enabled = false;
        Assert.Equal("Hided", animator.CurrentStateName);
        Assert.False(animator.GetBool("Open"));
        // A request made while disabled comes after that reset, so it is kept. Its time doesn't
        // run, which is why a full second fires nothing.
        animator.Play("Appear");
        host.StepSeconds(1f);
        Assert.Equal("Appear", animator.CurrentStateName);
        Assert.Empty(script.Calls);

        animator.Enabled = true;
        // Appear plays from its beginning once enabled, so its event at 0.5 falls inside these 0.6
        // seconds and fires once.
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "Appeared" }, script.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void HandlerThatHidesThePanelEndsTheStepAndTheNextShowStartsFresh()
    {
        using var host = new HeadlessHost();
        var (animator, script) = MakePanel(host, PanelController());
        // The event deactivates the panel in the middle of the animator's step. The animator must
        // stop there and go back to its default state, so that the next Play does not resume
        // Disappear.
        script.HideOnDisappeared = true;
        host.Step();
        animator.Play("Disappear");
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "Disappeared" }, script.Calls);
        Assert.False(animator.SceneObject.ActiveSelf);
        Assert.Equal("Hided", animator.CurrentStateName);

        animator.SceneObject.SetActive(true);
        animator.Play("Appear");
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "Disappeared", "Appeared" }, script.Calls);

        // A handler that plays another state: the rest of the frame belongs to the new state.
        var jump = State("Jump", 0.2f);
        jump.events.Add(new AnimationEventKey { time = 0.1f, operation = "JumpTo", stringArgument = "Disappear" });
        jump.events.Add(Event(0.15f, "Appeared"));
        var controller = PanelController();
        controller.states.Add(jump);
        // The new controller is given to an animator already in use, and Play below finds Jump in
        // it.
        animator.controller = controller;
        script.HideOnDisappeared = false;
        script.Calls.Clear();
        animator.Play("Jump");
        // Jump hands over at 0.1 seconds, so its own event at 0.15 must not fire. Disappear then
        // has only about 0.2 of its 0.5 seconds, too little for its event, which leaves the list
        // empty.
        host.StepSeconds(0.3f);
        Assert.Equal("Disappear", animator.CurrentStateName);
        Assert.Empty(script.Calls);
    }

    [Fact]
    public void EventArgumentsReachMethodsByTheirParameterType()
    {
        var state = State("Talk", 1f);
        state.events.Add(new AnimationEventKey { time = 0.1f, operation = "Say", stringArgument = "hello" });
        state.events.Add(new AnimationEventKey { time = 0.2f, operation = "Count", intArgument = 3 });
        state.events.Add(new AnimationEventKey { time = 0.3f, operation = "Weigh", floatArgument = 1.5f });
        state.events.Add(new AnimationEventKey { time = 0.4f, operation = "OnEvent", intArgument = 2 });
        // Added last but due first: the calls come in order of time, not in the order of the list.
        state.events.Add(Event(0f, "Tick"));
        using var host = new HeadlessHost();
        var (animator, script) = MakePanel(host, new AnimatorController { states = { state } });
        host.StepSeconds(1f);
        // Each method gets the argument that fits its parameter: text, whole number, float, the
        // event itself, or nothing for Tick.
        Assert.Equal(new[] { "Tick", "Say hello", "Count 3", "Weigh 1.5", "OnEvent 2 Talk" }, script.Calls);
        Assert.Equal(1f, animator.NormalizedTime, 1);
    }

    [Fact]
    public void StateInfoGivesNameLengthAndNormalizedTime()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var (animator, _) = MakePanel(host, PanelController());
        host.Step();
        animator.Play(Animator.StringToHash("Idle"));
        host.Step(6);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Idle"), info.NameHash);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);
        // Six steps of 0.25 are 1.5 seconds of a one-second loop. The value counts passes as well
        // as the position in them, so it is 1.5 and not 0.5.
        Assert.Equal(1.5f, info.NormalizedTime, 4);
        // A layer that doesn't exist gives an invalid info instead of an exception.
        Assert.False(animator.GetCurrentAnimatorStateInfo(1).IsValid);

        // The start offset is a fraction of the state, not seconds: 0.5 puts Appear at 0.25 of its
        // 0.5 seconds. It applies at once, without a step.
        animator.Play("Appear", 0, 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.True(animator.HasState("Disappear"));
        Assert.False(animator.HasState("Gone"));
    }

    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("Show", -1780770210)]
    [InlineData("Appear", 580992650)]
    [InlineData("ShopPanel_Appear", 1141785807)]
    public void StringToHashNeverChanges(string name, int expected)
    {
        // Content and code keep these numbers; a different hash would silently break every lookup.
        Assert.Equal(expected, Animator.StringToHash(name));
    }
}
