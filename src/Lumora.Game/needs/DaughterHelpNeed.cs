using System.Collections;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Needs;

/// <summary>
/// The daughter at her desk asks for help with her homework. It is served by an act: a tap on her
/// starts the mother's help, a process of the process clock <see cref="helpTime"/> s long (2 by
/// default, divided by the "InstantWork" booster's speed) while the mother plays her helping
/// animation, the help sound loops and the daughter's work dial fills; at its end the need is
/// satisfied. Once help has started the countdown can no longer time the need out. The desk's
/// upgrade ("StudentTable") sets the waiting time, the reward and the help's length.
/// </summary>
public class DaughterHelpNeed : Need, INeedHelp
{
    public const string GroupName = "DaughterHelpNeed";
    public const string HelpSound = "character_mother_homework_help";

    private static readonly WaitSeconds sitDown = new(1.5f);

    /// <summary>The mother's helping animation.</summary>
    public SkeletalSequenceSettings? helperAnim;

    /// <summary>The icon of the help dial.</summary>
    public Sprite? helpIcon;

    /// <summary>The daughter's animation while she waits and is helped.</summary>
    public SkeletalSequenceSettings? animation;

    /// <summary>Names of needs right after which this one may not be drawn.</summary>
    public List<string> cantBeNext = new();

    private readonly ApplianceDialSignals signals;
    private SkeletalSequence? currentAnimation;
    private MyAudioSource? sfx;
    private Action<bool>? onFinishHelp;
    private bool finishing;

    public DaughterHelpNeed() => signals = new ApplianceDialSignals(GroupName, () => prepareTimer);

    /// <summary>True while help can start: from the start of the countdown until help starts or the need ends.</summary>
    public bool needHelp { get; private set; }

    /// <summary>The help process; none before help starts.</summary>
    public Timer? helpTimer { get; private set; }

    /// <summary>Seconds of help.</summary>
    public float helpTime { get; private set; } = 2f;

    public bool instantWork { get; private set; }

    public float workSpeed { get; private set; } = 2f;

    /// <summary>The scale of the mother's figure while she helps (x −1 mirrors her).</summary>
    public Vector3 helperDirection { get; private set; } = new(-1f, 1f, 1f);

    /// <summary>True while the countdown runs and the help has not finished.</summary>
    public bool waiting { get; private set; }

    public override string WaitTimeUpgradeName => "StudentTable";

    public bool NeedHelp() => needHelp;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is DaughterHelpNeed help && !ReferenceEquals(help, this))
        {
            help.helperAnim = helperAnim;
            help.helpIcon = helpIcon;
            help.animation = animation;
            help.cantBeNext = new List<string>(cantBeNext);
        }
        return instance;
    }

    public override bool CanBeNext(string? prev) => prev != Name && (prev is null || !cantBeNext.Contains(prev));

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        base.ApplyTargetPointParameters(parameters);
        if (parameters is null) return;
        if (prepareTimer.IsAlive())
        {
            var at = parameters.GetParameterValue<SceneObject?>(Parameter.ProcessTimerPosition, prepareTimer.SceneObject) ?? prepareTimer.SceneObject;
            prepareTimer.Transform.Position = at.Transform.Position;
        }
        helperDirection = helperDirection with { X = parameters.GetParameterValue(Parameter.Direction, -1) };
    }

    /// <summary>A tap on the daughter: the mother's need-serving ability helps through the help interface of her object.</summary>
    public override bool StartInteraction(IAbility ability, Action<bool> onFinish)
    {
        if (ability is not AbilitySatisfyNeed satisfy || GetComponent<InterfaceNeedHelp>() is not { } help) return false;
        satisfy.currNeed = this;
        var accepted = satisfy.Interact(help, onFinish);
        if (!accepted) satisfy.currNeed = null;
        return accepted;
    }

    /// <summary>Starts the help of <paramref name="helper"/>; refused when no help is wanted now or the mother holds the lollipop.</summary>
    public bool StartHelp(AbilityHelp helper, Action<bool> onFinish)
    {
        Lumora.Game.Core.Diagnostics.CustomDebug.LogWarning("Start help " + needHelp);
        if (!needHelp) return false;
        var mother = helper.IsAlive() ? helper.GetComponent<Player>() : null;
        if (mother.IsAlive() && mother.GetItemsInHands<Lollipop>().Count > 0) return false;
        onFinishHelp = onFinish;
        needHelp = false;
        if (mother.IsAlive() && mother.anim.IsAlive()) mother.anim.Transform.LocalScale = helperDirection;
        // The countdown goes on turning yellow and red, but can no longer end the need.
        if (timer is not null) timer.onTimeIsUp -= OnTimeIsUp;
        if (instantWork && workSpeed > 0f) helpTime /= workSpeed;
        StartSatisfying();
        if (!(helpTime > 0f))
        {
            SatisfyNeed(false);
            return true;
        }
        if (mother.IsAlive()) mother.PlayAnimation(helperAnim, running => currentAnimation = running, null);
        helpTimer = new Timer(helpTime, UpdateType.Normal, 0f);
        helpTimer.onUpdate += () =>
        {
            if (prepareTimer.IsAlive() && helpTimer is not null) prepareTimer.progress.Value = helpTimer.progress;
        };
        helpTimer.onTimeIsUp += HelpDone;
        ProcessUpdater.Add(helpTimer, helpTime);
        if (prepareTimer.IsAlive()) prepareTimer.Show(helpIcon, 1f);
        sfx?.Stop();
        sfx = SFXPlayer.Play(HelpSound, true, true, 1f, 0);
        return true;
    }

    public void Aborted() => Lumora.Game.Core.Diagnostics.CustomDebug.Log("Aborted???");

    /// <summary>Served: the help ends (a frame later, the mother's command is finished first), then the reward.</summary>
    public override void SatisfyNeed(bool lollipop)
    {
        if (done || finishing) return;
        finishing = true;
        StartRoutine(Finish(lollipop));
    }

    /// <summary>The need takes no item, not even the lollipop.</summary>
    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        Lumora.Game.Core.Diagnostics.CustomDebug.Log("Apply " + item);
        return false;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade is not IHaveParameters<Parameter> parameters) return;
        if (upgrade.ID == StudentTable.UpgradeName)
        {
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
            helpTime = parameters.GetParameterValue(Parameter.PrepareTime, helpTime);
        }
        else if (upgrade.ID == WorkTime.InstantWorkId)
        {
            instantWork = true;
            workSpeed = parameters.GetParameterValue(Parameter.Speed, 2f);
        }
    }

    /// <summary>Out of play: the help process leaves the process clock, the animations and the sound stop.</summary>
    public override void Remove()
    {
        base.Remove();
        StopHelpProcess();
        SetFigureOrder(0);
        if (currentAnimation is not null) currentAnimation.Exit();
        currentAnimation = null;
        sfx?.Stop();
    }

    protected override void OnStart() => signals.Start();

    protected override void OnTimeIsUp()
    {
        Satisfy(false, false);
        needHelp = false;
        waiting = false;
    }

    protected override void OnShouldStart() => StartRoutine(Job());

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHelpProcess();
        sfx?.Stop();
        // A mother still waiting on this help is let go rather than left stuck in her command.
        var pending = onFinishHelp;
        onFinishHelp = null;
        pending?.Invoke(false);
    }

    private void HelpDone()
    {
        SatisfyNeed(false);
        if (currentAnimation is not null) currentAnimation.Exit();
        currentAnimation = null;
        StopHelpProcess();
    }

    private void StopHelpProcess()
    {
        if (helpTimer is not null) ProcessUpdater.Remove(helpTimer);
    }

    private IEnumerator Finish(bool lollipop)
    {
        yield return null;
        var pending = onFinishHelp;
        onFinishHelp = null;
        pending?.Invoke(true);
        Satisfy(true, lollipop);
        if (prepareTimer.IsAlive()) prepareTimer.SceneObject.SetActive(false);
        waiting = false;
        needHelp = false;
    }

    private IEnumerator Job()
    {
        yield return null;
        Transform.Position += new Vector3(0f, 0.02f, 0f);
        SetFigureOrder(-2);
        var animator = GetComponent<Character>()?.animator;
        SkeletalSequence? own = null;
        if (animator.IsAlive() && animation is not null)
        {
            animator.Transform.LocalScale = Vector3.One;
            own = animator.Play(animation, null);
            yield return sitDown;
        }
        needHelp = true;
        base.OnShouldStart();
        waiting = true;
        while (waiting) yield return null;
        sfx?.Stop();
        if (own is not null)
        {
            own.Exit();
            yield return sitDown;
        }
        SetFigureOrder(0);
        FinalizeNeed(satisfied);
    }

    private void SetFigureOrder(int order) => CharacterFigure.SetOrder(this, order);
}
