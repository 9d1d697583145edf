using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Characters;

/// <summary>
/// A household member or visitor. It drives its agent's idle and walk clips, turns a scheduled
/// need into a running one (a place picked by the need's mark, reached in time through the
/// wandering on the same object, the need started on arrival), reacts to the need's end (sound,
/// win or fail sequence, place freed, wandering again after 0.5 s), plays the level-end sequences
/// and the need-done burst with its coins, and answers taps.
/// <para>
/// On start it registers its departure check with the <see cref="Places.RandomWalk"/> on its
/// object. Kinds of characters override <see cref="walkSpeed"/>, <see cref="OnStart"/>,
/// <see cref="OnScheduleNeed"/>, <see cref="GetPointForNeed"/> and <see cref="NewNeed"/>.
/// </para>
/// </summary>
public partial class Character : Component, IClickable, ICharacterWalker, INeedOwner, ICharacterFacing
{
    /// <summary>The sound of a tap on a character.</summary>
    public const string ClickSound = "gameplay_choose_button";

    /// <summary>The sound group of idle chatter: one idle sound at a time.</summary>
    public const int IdleSoundGroup = 9;

    public int _priority;

    /// <summary>The character's name: its key among the characters and in level schedules.</summary>
    public new string Name = "";

    public Agent? agent;

    public SkeletalAnimator? animator;

    /// <summary>Set when the need's place is reached, or when no walk is needed.</summary>
    [NonSerialized]
    public bool targetPointReached;

    /// <summary>The place of the scheduled or running need.</summary>
    [NonSerialized]
    public PointOfInterest? targetPointForNeed;

    /// <summary>The name of the place the schedule asked for.</summary>
    [NonSerialized]
    public string? desiredPointForNeed;

    public string idleAnimation = "idle";

    /// <summary>The clip played while the agent moves; see <see cref="AnimationsChanged"/> after changing it.</summary>
    public string walkAnimation = "walk";

    public List<string> idleAnimations = new();

    public List<string> idleSFXs = new();

    [NonSerialized]
    public int idleCounter;

    /// <summary>Enables the extra idle clips and the idle sounds.</summary>
    public bool randomIdles = true;

    public SkeletalSequenceSettings? winAnimation, failAnimation;

    public string winSFX = "", failSFX = "";

    [NonSerialized]
    public Agent.State prevState = Agent.State.Idle;

    [NonSerialized]
    public bool wasBusy;

    /// <summary>The dial of the character's need countdown; the need-done burst shows where it is.</summary>
    public TimerUI? needTimer;

    /// <summary>The dial of a work process some needs run.</summary>
    public TimerUI? prepareTimer;

    public WishDoneAnimation? wishDoneAnim;

    /// <summary>Play <see cref="winAnimation"/> after each served need.</summary>
    public bool playAnimOnSuccessNeed;

    [NonSerialized]
    public Need? currentNeed;

    [NonSerialized]
    public Need? scheduledNeed;

    /// <summary>Seconds left before the scheduled need may start.</summary>
    [NonSerialized]
    public float needDelayTimer;

    /// <summary>Schedule without waiting for a free animator.</summary>
    public bool skipCheckAnimatorBusy;

    public bool log;

    /// <summary>The running level-end sequence.</summary>
    [NonSerialized]
    public SkeletalSequence? finishAnimation;

    /// <summary>Run, and cleared, when the level-end sequence ends.</summary>
    [NonSerialized]
    public Action? onFinished;

    /// <summary>The coins of the last need-done burst.</summary>
    [NonSerialized]
    public int numCoins;

    /// <summary>The arrival callback of the last need-done burst.</summary>
    [NonSerialized]
    public Action? onCoinsReachedTarget;

    private readonly Func<RandomWalk, bool> goingToTarget;
    private readonly Action targetReached;
    private readonly Action idleClipEnded;
    private readonly Action<bool> needFinalized;

    public Character()
    {
        goingToTarget = CanGoToNeedTargetPoint;
        targetReached = OnTargetPointReached;
        idleClipEnded = () => wasBusy = true;
        needFinalized = OnFinalized;
    }

    /// <summary>Raised on a tap, with the character.</summary>
    public event Action<Character>? onClicked;

    /// <summary>Raised when a scheduled need starts, before the need's own start.</summary>
    public event Action<Need>? onNewNeed;

    /// <summary>Tap priority; writing it changes nothing.</summary>
    public virtual int priority
    {
        get => _priority;
        set { }
    }

    /// <summary>True while the character carries a need that has started.</summary>
    public virtual bool isActive => GetComponent<Need>() is { started: true };

    /// <summary>The same test as <see cref="isActive"/>.</summary>
    public bool IsClickable => isActive;

    public virtual string clickableID => "Character" + Name;

    /// <summary>The time scale of the walk clip and of the skeleton while walking.</summary>
    public virtual float walkSpeed => 1f;

    /// <summary>True while the animator plays a settings-driven sequence.</summary>
    public bool IsAnimatorBusy => animator.IsAlive() && animator.busy;

    TimerUI? INeedOwner.needTimer => needTimer;

    TimerUI? INeedOwner.prepareTimer => prepareTimer;

    /// <summary>Asked by a need before it accepts an item; true in the base.</summary>
    public virtual bool CanApplyItem(Items.Item item) => true;

    /// <summary>Ends the sequence the animator plays, so that it is free again.</summary>
    public void EndAnimation()
    {
        if (animator.IsAlive() && animator.busy) animator.Unfreeze();
    }

    /// <summary>The kind's start hook; empty in the base.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>
    /// Tap reaction: raises <see cref="onClicked"/> and plays the tap sound.
    /// </summary>
    public virtual void Clicked()
    {
        CustomDebug.Log("[" + SceneObject.Name + "] Clicked " + this);
        onClicked?.Invoke(this);
        SFXPlayer.Play(ClickSound, false, true, 1f, 0);
    }

    /// <summary>Plays one of <see cref="idleSFXs"/> when idle sounds are on and no other idle sound plays.</summary>
    public virtual void IdleSFX()
    {
        if (idleSFXs.Count == 0) return;
        var name = idleSFXs[LibraryRandomIndex(idleSFXs.Count)];
        if (string.IsNullOrEmpty(name) || !randomIdles || SFXPlayer.GetNumPlayersInGroup(IdleSoundGroup) > 0) return;
        SFXPlayer.Play(name, false, false, 1f, IdleSoundGroup);
    }

    /// <summary>Turns the skeleton: left for a negative side, right otherwise.</summary>
    public void Look(int side)
    {
        if (!animator.IsAlive()) return;
        var t = animator.Transform;
        var scale = t.LocalScale;
        scale.X = side < 0 ? Math.Abs(scale.X) : -Math.Abs(scale.X);
        t.LocalScale = scale;
    }

    /// <summary>Level reset: the skeleton goes back to the characters' sorting layer and the need's place is released.</summary>
    public virtual void Reset()
    {
        CustomDebug.Log("[" + SceneObject.Name + "] Reset character " + this);
        if (animator.IsAlive() && animator.skeletonAnimation.IsAlive()
            && animator.skeletonAnimation.GetComponent<Lumora.Engine.Rendering.Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Characters";
            renderer.SortingOrder = 0;
        }
        FreeTargetPoint();
    }

    /// <summary>Traces the clickables under the character; a debugging aid.</summary>
    public void Test()
    {
        var clickables = SceneObject.GetComponentsInChildren<IClickable>(true);
        CustomDebug.Log("[" + SceneObject.Name + "] clickables " + clickables.Length);
        foreach (var c in clickables) CustomDebug.Log("[" + SceneObject.Name + "] " + c.clickableID + " active " + c.isActive);
    }

    public override string ToString() => Name;

    protected override void Start()
    {
        // The burst is copied in under the dial as the figure wakes; a document cannot name it.
        if (!wishDoneAnim.IsAlive()) wishDoneAnim = SceneObject.GetComponentInChildren<WishDoneAnimation>(includeInactive: true);
        OnStart();
        if (GetComponent<RandomWalk>() is { } walk) walk.AddOnGoingToTarget(goingToTarget);
    }

    protected override void OnDestroy()
    {
        if (GetComponent<RandomWalk>() is { } walk) walk.RemoveOnGoingToTarget(goingToTarget);
    }

    // Clip switching runs on the engine's own frame, so it follows a paused game loop too.
    protected override void Update()
    {
        if (!animator.IsAlive()) return;
        if (animator.busy)
        {
            wasBusy = true;
            return;
        }
        var state = agent.IsAlive() ? agent.state : Agent.State.Idle;
        if (state == prevState && !wasBusy) return;
        if (state != Agent.State.Idle)
        {
            PlayWalk();
        }
        else
        {
            var clip = idleAnimation;
            if (randomIdles && idleCounter % 2 == 1 && idleAnimations.Count > 0)
                clip = idleAnimations[LibraryRandomIndex(idleAnimations.Count)];
            animator.Play(clip, false, idleClipEnded, 1f);
            idleCounter++;
        }
        prevState = state;
        wasBusy = false;
    }

    /// <summary>Re-applies the walk clip at once after <see cref="walkAnimation"/> changed, when the agent moves.</summary>
    public void AnimationsChanged()
    {
        if (agent.IsAlive() && agent.state != Agent.State.Idle) PlayWalk();
    }

    private void PlayWalk()
    {
        if (!animator.IsAlive()) return;
        animator.Play(walkAnimation, true, null, walkSpeed);
        if (animator.skeletonAnimation.IsAlive()) animator.skeletonAnimation.TimeScale = walkSpeed;
    }

    /// <summary>The random source of idle clips and sounds; tests replace it.</summary>
    public static System.Random RandomSource
    {
        get => ownRandomSource ?? LibraryRandom.Source;
        set => ownRandomSource = value;
    }

    private static System.Random? ownRandomSource;

    private static int LibraryRandomIndex(int count) => RandomSource.Next(count);
}
