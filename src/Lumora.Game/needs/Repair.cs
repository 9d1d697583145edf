using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// The husband's repair need: as he is about to take a repair place he breaks the appliance the
/// place names (unless the mother is about to use it), runs there and works on it with his
/// countdown running until the mother brings him the tools from the toolbox. Served or not, he
/// repairs it when the need ends: 2 s for his working animation to end (when he has one), then
/// 0.5 s. The toolbox's upgrade ("Toolbox") sets the waiting time and the reward.
/// </summary>
public class Repair : ItemNeed
{
    /// <summary>The husband's walking speed, given back when he arrives or the need ends.</summary>
    public const float StoredSpeed = 2.9f;

    /// <summary>The sound of the work, looping while he waits.</summary>
    public const string WorkSound = "character_husband_repair_inwork_loop";

    private static readonly WaitSeconds settle = new(1.5f);
    private static readonly WaitSeconds windDown = new(2f);
    private static readonly WaitSeconds beforeTheEnd = new(0.5f);

    /// <summary>The husband's working animation while he waits at the appliance.</summary>
    public SkeletalSequenceSettings? animation;

    /// <summary>His speed while he runs to a broken appliance.</summary>
    public float runSpeed = 6f;

    private Item? toolbox;
    private MotherArrivals? arrivals;
    private bool jobStarted;

    /// <summary>The appliance to break and repair; none when the place names none.</summary>
    public Item? targetItem { get; private set; }

    /// <summary>The side the husband faces while he works (0: as he is).</summary>
    public int direction { get; private set; }

    /// <summary>True while the routine waits for the tools or the time-out.</summary>
    public bool waiting { get; private set; }

    /// <summary>True once the tools (or the lamp) served the need.</summary>
    public bool haveTools { get; private set; }

    public override string WaitTimeUpgradeName => Toolbox.UpgradeName;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is Repair repair && !ReferenceEquals(repair, this))
        {
            repair.animation = animation;
            repair.runSpeed = runSpeed;
        }
        return instance;
    }

    /// <summary>Chooses the place's appliance and breaks it; refuses a place whose appliance cannot break now.</summary>
    public override bool CanStartNeed(PointOfInterest targetPoint)
    {
        CustomDebug.LogError("[Repair] Check can repair " + (targetItem is not null ? "True" : "False"));
        if (targetItem is null)
        {
            var target = targetPoint.IsAlive() ? targetPoint.GetComponent<IHaveParameters<Parameter>>()?.GetParameterValue<SceneObject?>(Parameter.TargetObject, null) : null;
            if (target is null) return true;
            CustomDebug.LogError("[Repair] Repair " + target.Name);
            targetItem = target.GetComponent<Item>();
            if (targetItem is null) return true;
        }
        var brokable = targetItem.GetComponent<Brokable>();
        var accepted = brokable is not null && ((!targetItem.inUse && brokable.canBeBroke) || brokable.isBroken);
        if (!accepted)
        {
            CustomDebug.LogError("[Repair] Prolongate");
            targetItem = null;
            return false;
        }
        CustomDebug.LogError("[Repair] !!!!!!!!!!!!!!!!!!");
        targetItem.inUse = true;
        brokable!.Broke();
        if (GetComponent<Character>() is { } husband)
        {
            if (husband.agent.IsAlive())
            {
                husband.agent.SetPosition(husband.Transform.Position);
                husband.agent.speed = runSpeed;
            }
            husband.walkAnimation = "run";
            husband.AnimationsChanged();
        }
        return true;
    }

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        base.ApplyTargetPointParameters(parameters);
        CustomDebug.LogError("[Repair] Apply parameters");
        if (parameters is null) return;
        if (targetItem is null && parameters.GetParameterValue<SceneObject?>(Parameter.TargetObject, null) is { } target) targetItem = target.GetComponent<Item>();
        direction = parameters.GetParameterValue(Parameter.Direction, 0);
    }

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        CustomDebug.Log("Try to apply " + item + ". " + (started ? "True" : "False"));
        if (!item.IsAlive() || !started || item is not Tools) return false;
        StartSatisfying();
        SatisfyNeed(false);
        onFinish?.Invoke(true);
        return true;
    }

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        Satisfy(true, lollipop);
        haveTools = true;
        CustomDebug.LogError("[Repair] Set waiting false");
        waiting = false;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == Toolbox.UpgradeName && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void StartHints()
    {
        toolbox = ItemsManager.Instance.Get(Toolbox.UpgradeName);
        arrivals ??= new MotherArrivals(OnTargetReached);
        arrivals.Listen();
    }

    public override void StopHints() => arrivals?.Stop();

    /// <summary>Takes the need out of play: the appliance is repaired and free again, the husband walks as before.</summary>
    public override void Remove()
    {
        ReleaseTarget(repair: true);
        RestoreWalk();
        base.Remove();
    }

    protected override void OnTimeIsUp()
    {
        Satisfy(false, false);
        waiting = false;
    }

    protected override void OnShouldStart()
    {
        CustomDebug.LogError("[Repair] Should start " + (jobStarted ? "False" : "True"));
        if (jobStarted) return;
        jobStarted = true;
        StartRoutine(Job());
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHints();
        RestoreWalk();
    }

    private IEnumerator Job()
    {
        yield return null;
        RestoreWalk();
        base.OnShouldStart();
        var husband = GetComponent<Character>();
        var brokable = targetItem.IsAlive() ? targetItem.GetComponent<Brokable>() : null;
        brokable?.StartRepair(husband);
        waiting = true;

        SkeletalSequence? working = null;
        if (husband.IsAlive() && husband.animator.IsAlive() && animation is not null)
        {
            if (direction != 0) husband.Look(direction);
            working = husband.animator.Play(animation, null);
            yield return settle;
        }
        var loop = SFXPlayer.Play(WorkSound, true, true, 1f, 0);

        while (waiting) yield return null;

        if (animation is not null && husband.IsAlive() && husband.animator.IsAlive())
        {
            // Unserved, the work stops at once; served, it goes on while he finishes.
            if (!haveTools) loop.Stop();
            working?.Exit();
            yield return windDown;
        }
        loop.Stop();
        if (brokable.IsAlive()) brokable.Repair();
        yield return beforeTheEnd;
        FinalizeNeed(haveTools);
        CustomDebug.LogError("[Repair] Finish repair " + targetItem);
        ReleaseTarget(repair: false);
    }

    private void ReleaseTarget(bool repair)
    {
        if (!targetItem.IsAlive()) return;
        targetItem.inUse = false;
        if (repair && targetItem.GetComponent<Brokable>() is { } brokable) brokable.Repair();
    }

    private void RestoreWalk()
    {
        if (GetComponent<Character>() is not { } husband) return;
        if (husband.agent.IsAlive()) husband.agent.speed = StoredSpeed;
        if (husband.walkAnimation == "walk") return;
        husband.walkAnimation = "walk";
        husband.AnimationsChanged();
    }

    private void OnTargetReached(SceneObject? target)
    {
        var player = arrivals?.Mother;
        if (!target.IsAlive() || !player.IsAlive()) return;
        var inHands = player.GetItemsInHands();
        if (ReferenceEquals(target, SceneObject))
        {
            if (inHands.Any(i => i is Lollipop)) return;
            if (!inHands.Any(i => i is Tools) && toolbox.IsAlive()) HintsManager.Instance.Hint(toolbox.SceneObject, System.Numerics.Vector2.Zero);
        }
        else if (toolbox.IsAlive() && ReferenceEquals(target, toolbox.SceneObject) && player.IsHandsFull && !inHands.Any(i => i is Tools))
            HintsManager.Instance.HintOnMothersHands();
    }
}
