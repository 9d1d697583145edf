using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Data;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// The level implementer of the tap chain: it lets taps reach the game between the start (or a
/// continue) of a level and its end, turns each object chosen by a tap ("OnObjectClicked") into a
/// queued "Walk to" and "Interact with" pair, and runs the interaction through the
/// <see cref="AbilitiesSystem"/>. An impossible interaction shows the mother's quandary and still
/// completes, so the queue moves on. Commands in progress are never cancelled here; a walk cut
/// short by the end of a level goes on when a second chance continues it. Main thread only.
/// </summary>
public sealed partial class PlayerMovement : ImplementerBase
{
    /// <summary>The named event raised by the tap handler for the chosen object, with the clickable under "Object".</summary>
    public const string ObjectClickedEventName = "OnObjectClicked";

    /// <summary>A tap is dropped when this many commands are already queued.</summary>
    public const int QueueLimit = 8;

    private const string TaskVoice = "character_mother_task";

    /// <summary>The mother; taken from her global slot on the first click when unset.</summary>
    public Player? player;

    /// <summary>The mother's facing, found on her object with her.</summary>
    public ICharacterFacing? character;

    public AbilitiesSystem? abilitiesSystem;

    public IInput? input;

    public IDataBus? databus;

    /// <summary>Where the tap handler leaves the chosen clickable under "Object".</summary>
    public readonly DataContainer dataProvider = new();

    /// <summary>World point of the last tap.</summary>
    public Vector3 lastClick;

    /// <summary>The voice line's chance per tap: the game's shared source unless one is set.</summary>
    public Random random
    {
        get => ownRandom ?? LibraryRandom.Source;
        set => ownRandom = value;
    }

    private Random? ownRandom;

    private EventDelegate? newCommandAdded;
    private EventDelegate? commandsOverflow;
    private EventDelegate? objectClicked;
    private MyAudioSource? taskVoice;
    private bool tapsSubscribed;
    private bool signalsHeard;
    private SceneObject? walkTarget;
    private bool walkFollows;
    private Action? walkArrived;

    /// <summary>Starts the set-up: reports true once the abilities system and the input are found and the listeners are in place, false when either provider is absent.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        StartRoutine(SetUp(bus, onFinish));
    }

    /// <summary>Stops taps from reaching the game and forgets the walk under way; the click listener stays.</summary>
    public override void Reset(Action<bool> onFinish)
    {
        UnsubscribeTaps();
        walkArrived = null;
        pendingShrug = null;
        walkTarget = null;
        onFinish?.Invoke(true);
    }

    /// <summary>The listener of "OnObjectClicked": queues a walk to the chosen object and an interaction with it, unless the queue is full.</summary>
    public void OnObjectClicked(string eventName, IDataProvider? data)
    {
        if (player is null)
        {
            player = Player.instance;
            character = player?.SceneObject.GetComponent<ICharacterFacing>();
        }
        var clickable = data?.Get<IClickable>("Object");
        clickable?.Clicked();
        PlayTaskVoice();
        var target = clickable?.SceneObject;

        var buffer = CommandBuffer.Instance;
        var queued = buffer?.NumCommands() ?? 0;
        if (player is not null && buffer is not null && queued < QueueLimit)
        {
            var walk = new Command(done => WalkTo(target, done)) { info = "Walk to " + target?.Name, data = new DataBox("Object", target) };
            if (!buffer.Add(walk)) CustomDebug.Log("???");
            // The wish the tap was made for: when it is over by the time the mother gets there,
            // she shrugs instead of doing something else with the character (taking up the baby).
            var wish = LiveWish(target);
            var interact = new Command(done => StartRoutine(Interact(player.SceneObject, target, wish, done))) { info = "Interact with " + target?.Name, data = new DataBox("Object", target) };
            if (buffer.Add(interact))
                newCommandAdded?.Trigger(new DataBox("Target", target?.Transform, "Command", interact));
        }
        else if (queued >= QueueLimit)
        {
            commandsOverflow?.Trigger(new DataBox());
        }
    }

    /// <summary>
    /// The interaction of <paramref name="actor"/> with <paramref name="target"/>; waits across
    /// frames until the interaction reports, after the quandary when it was impossible, and passes
    /// its result to <paramref name="onFinish"/>.
    /// </summary>
    public IEnumerator Interact(SceneObject? actor, SceneObject? target, Action<bool> onFinish) => Interact(actor, target, null, onFinish);

    /// <summary>
    /// The interaction of a tap made while <paramref name="wish"/> was the target's live need: when
    /// that wish has ended by now and no other has taken its place, nothing is started and the
    /// mother shrugs, as for a refused interaction, and the result is false.
    /// </summary>
    public IEnumerator Interact(SceneObject? actor, SceneObject? target, Need? wish, Action<bool> onFinish)
    {
        var state = new InteractionState();
        CustomDebug.Log("[Command] Interact with " + target);
        var started = false;
        if (wish is not null && LiveWish(target) is null)
        {
            state.info = "The wish is over";
            state.result = false;
        }
        else started = StartInteraction(actor, target, state);
        if (!started)
        {
            CustomDebug.LogWarning("[Command] quandary " + state.info);
            var waiting = true;
            if (player is not null) player.Quandary(() => waiting = false);
            else waiting = false;
            while (waiting) yield return null;
        }
        while (state.result is null) yield return null;
        CustomDebug.LogWarning("[Command] finish command " + state.result);
        onFinish?.Invoke(state.result.Value);
    }

    /// <summary>The started, unfinished need of the character at <paramref name="target"/>, or none.</summary>
    public static Need? LiveWish(SceneObject? target)
    {
        if (!target.IsAlive() || target.GetComponent<Character>() is not { } character) return null;
        return character.GetComponent<Need>() is { started: true, done: false } need ? need : null;
    }

    /// <summary>Orders clickables by priority, highest first.</summary>
    public static int CompareByPriority(IClickable a, IClickable b) => b.priority.CompareTo(a.priority);

    protected override void OnDestroy()
    {
        UnsubscribeTaps();
        objectClicked?.RemoveListener(OnObjectClicked);
        if (signalsHeard && databus is not null)
        {
            databus.RemoveListener<GameActions>(GameActions.GameStarted, OnGameAction);
            databus.RemoveListener<GameActions>(GameActions.Continue, OnGameAction);
            databus.RemoveListener<GameActions>(GameActions.Win, OnGameAction);
            databus.RemoveListener<GameActions>(GameActions.Fail, OnGameAction);
            databus.RemoveListener<GameActions>(GameActions.GameOver, OnGameAction);
        }
    }

    private IEnumerator SetUp(IDataBus bus, Action<bool> onFinish)
    {
        databus = bus;
        yield return null;

        var answered = false;
        bus.GetProviderAsync<AbilitiesSystem>(AbilitiesModule.ProviderName, p =>
        {
            abilitiesSystem = p.Get<AbilitiesSystem>(AbilitiesModule.ProviderName);
            answered = true;
        });
        while (!answered) yield return null;
        if (abilitiesSystem is null)
        {
            onFinish?.Invoke(false);
            yield break;
        }

        answered = false;
        bus.GetProviderAsync<IInput>(UserInputModule.ProviderName, p =>
        {
            input = p.Get<IInput>(UserInputModule.ProviderName);
            answered = true;
        });
        while (!answered) yield return null;
        if (input is null)
        {
            onFinish?.Invoke(false);
            yield break;
        }

        if (!signalsHeard)
        {
            bus.OnSignal<GameActions>(GameActions.GameStarted, OnGameAction);
            bus.OnSignal<GameActions>(GameActions.Continue, OnGameAction);
            bus.OnSignal<GameActions>(GameActions.Win, OnGameAction);
            bus.OnSignal<GameActions>(GameActions.Fail, OnGameAction);
            bus.OnSignal<GameActions>(GameActions.GameOver, OnGameAction);
            signalsHeard = true;
        }

        newCommandAdded = EventDelegate.GetEvent(ImplementCommandsStepsUI.NewCommandEventName);
        commandsOverflow = EventDelegate.GetEvent(ImplementCommandsStepsUI.OverflowEventName);
        taskVoice = null;
        objectClicked = EventDelegate.GetEvent(ObjectClickedEventName);
        objectClicked.AddListener(OnObjectClicked);
        onFinish?.Invoke(true);
    }

    private void OnGameAction(GameActions action, IDataProvider? data)
    {
        switch (action)
        {
            case GameActions.GameStarted:
                CustomDebug.Log("Subscribe");
                SubscribeTaps();
                break;
            case GameActions.Continue:
                SubscribeTaps();
                ResumeWalk();
                break;
            case GameActions.Win:
            case GameActions.Fail:
            case GameActions.GameOver:
                UnsubscribeTaps();
                break;
        }
    }

    // A second start or continue must not make one tap queue two pairs.
    private void SubscribeTaps()
    {
        if (tapsSubscribed || input is null) return;
        input.OnClick += OnClick;
        tapsSubscribed = true;
    }

    private void UnsubscribeTaps()
    {
        if (!tapsSubscribed) return;
        if (input is not null) input.OnClick -= OnClick;
        tapsSubscribed = false;
    }

    private void PlayTaskVoice()
    {
        var idle = taskVoice is null || !taskVoice.IsAlive() || !taskVoice.isPlaying;
        if (!idle || random.NextSingle() >= 0.1f) return;
        taskVoice = SFXPlayer.Play(TaskVoice, false, true, 1f, 0);
    }

    private void WalkTo(SceneObject? target, Action<bool> done)
    {
        CustomDebug.Log("[Command] Walk to " + target?.Name);
        var agent = player?.agent;
        if (!agent.IsAlive())
        {
            CustomDebug.LogWarning("[Command] The mother has no agent");
            done(true);
            return;
        }
        var follow = target.IsAlive() && target.GetComponent<FollowTarget>() is not null;
        Action? arrived = null;
        arrived = () =>
        {
            if (ReferenceEquals(walkArrived, arrived)) walkArrived = null;
            if (target.IsAlive() && player is not null)
            {
                var dx = target.Transform.Position.X - player.SceneObject.Transform.Position.X;
                if (MathF.Abs(dx) > 0.02f) character?.Look(dx > 0 ? 1 : -1);
            }
            done(true);
        };
        walkTarget = target;
        walkFollows = follow;
        walkArrived = arrived;
        agent.SetDestination(target, arrived, follow);
    }

    // A lost level stops the mother where she stands, and with her the walk the queue waits for:
    // the second chance sends her on, or no command after it would ever run.
    private void ResumeWalk()
    {
        var agent = player?.agent;
        if (walkArrived is not { } arrived || !agent.IsAlive() || ReferenceEquals(agent.onReached, arrived)) return;
        CustomDebug.Log("[Command] Walk on to " + walkTarget?.Name);
        agent.SetDestination(walkTarget, arrived, walkFollows);
    }

    private bool StartInteraction(SceneObject? actor, SceneObject? target, InteractionState state)
    {
        void Interacted(bool result)
        {
            CustomDebug.Log("[Command] !!!!Interacted " + result + " " + state.info);
            state.result = result;
        }
        if (abilitiesSystem is null)
        {
            state.info = "No abilities";
            Interacted(false);
            return false;
        }
        var info = state.info;
        var started = abilitiesSystem.Interact(actor, target, Interacted, ref info);
        state.info = info;
        return started;
    }

    private sealed class InteractionState
    {
        public bool? result;
        public string info = "Not inited";
    }
}
