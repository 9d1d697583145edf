using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs;

/// <summary>
/// The courier's order: the courier walks in to the place marked "RunnerWaitPoint", waits for a
/// dish whose <see cref="Food.foodType"/> is exactly <see cref="foodName"/>, thanks the mother when
/// served and leaves the house either way. The reward is the need's own (the oven's upgrade sets
/// it), with no factor of its own.
/// </summary>
public class RunnerNeed : ItemNeed
{
    /// <summary>The mark of the courier's waiting place.</summary>
    public const string WaitPointMark = "RunnerWaitPoint";

    private static readonly WaitSeconds arriving = new(0.5f);
    private static readonly WaitSeconds thanking = new(1.75f);
    private static readonly WaitSeconds leaving = new(0.5f);

    /// <summary>The <see cref="Food.foodType"/> the courier came for.</summary>
    public string foodName = "";

    /// <summary>On arrival, and when served; each optional.</summary>
    public SkeletalSequenceSettings? animation, thanksAnimation;

    /// <summary>Names of needs right after which this one may not be drawn.</summary>
    public List<string> cantBeNext = new();

    private bool jobStarted;

    /// <summary>True while the routine waits for the dish or for the thanks to end.</summary>
    public bool waiting { get; private set; }

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is RunnerNeed runner && !ReferenceEquals(runner, this))
        {
            runner.animation = animation;
            runner.thanksAnimation = thanksAnimation;
            runner.foodName = foodName;
            runner.cantBeNext = new List<string>(cantBeNext);
            runner.PlaceMark = WaitPointMark;
            // The courier walks in to its place by its wandering.
            if (owner!.GetComponent<RandomWalk>() is { } walk) walk.Enabled = true;
            CustomDebug.LogError("[Courier] New need");
        }
        return instance;
    }

    public override bool CanBeNext(string? prev) => prev != Name && (prev is null || !cantBeNext.Contains(prev));

    public override bool CanApplyItem(Item item, Vector3 fromPoint)
    {
        if (!item.IsAlive() || !started) return false;
        if (MathF.Abs(Transform.Position.X - fromPoint.X) > FoodNeed.HandOverReach) return false;
        return item is Lollipop || IsWanted(item);
    }

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        if (!item.IsAlive() || !started || done || !IsWanted(item)) return false;
        StartSatisfying();
        SatisfyNeed(false);
        onFinish?.Invoke(true);
        return true;
    }

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        Satisfy(true, lollipop);
        waiting = false;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == "Oven" && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    protected override void OnTimeIsUp()
    {
        Satisfy(false, false);
        waiting = false;
    }

    protected override void OnShouldStart()
    {
        if (jobStarted) return;
        jobStarted = true;
        StartRoutine(Job());
    }

    /// <summary>Arrive, wait for the dish (the countdown runs), thank when served, leave.</summary>
    private IEnumerator Job()
    {
        CustomDebug.LogError("[Courier] Start need");
        yield return null;
        var character = GetComponent<Character>();
        if (character.IsAlive()) character.Transform.Position += new Vector3(0f, 0.009f, 0f);
        var animator = character.IsAlive() ? character.animator : null;
        if (animator.IsAlive() && animation is not null)
        {
            animator.Play(animation, null);
            yield return arriving;
        }

        base.OnShouldStart();
        waiting = true;
        while (waiting) yield return null;

        if (GetComponent<RandomWalk>() is { } walk) walk.Enabled = false;
        CustomDebug.LogError("[Courier] Stop need " + (satisfied ? "True" : "False"));
        if (satisfied)
        {
            CustomDebug.LogWarning("[Courier] Thanks");
            if (animator.IsAlive() && thanksAnimation is not null)
            {
                waiting = true;
                if (animator.Play(thanksAnimation, () => waiting = false) is null) waiting = false;
                yield return thanking;
            }
        }
        CustomDebug.LogWarning("[Courier] Wait");
        yield return leaving;
        CustomDebug.LogWarning("[Courier] Finalize");
        FinalizeNeed(satisfied);
        CustomDebug.LogWarning("[Courier] should go out");
        if (character is Courier courier) courier.GoOut();
    }

    private bool IsWanted(Item item) => item is Food food && string.Equals(food.foodType, foodName, StringComparison.Ordinal);
}
