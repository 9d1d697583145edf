using System.Collections;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// A character sits down at one of its meal places (marked with its name and "Food"), waits for a
/// dish whose <see cref="Food.foodType"/> is exactly <see cref="foodName"/>, eats it on the place's
/// plate and gets up again. The countdown only runs once the character sits (1.5 s with a sit-down
/// animation), so a 20 s need lasts 21.5 s from the arrival. A service by magic (the lollipop)
/// skips the eating. The waiting time of the seats is the dining table's upgrade ("DiningTable"),
/// the reward the oven's ("Oven"), times <see cref="mult"/>.
/// </summary>
public partial class FoodNeed : ItemNeed
{
    /// <summary>The sound of eating that always plays beside <see cref="eatingSFX"/>.</summary>
    public const string PlateSound = "mechanics_eating_plate";

    /// <summary>How far (horizontally, world units) the mother may stand from the character to hand over the dish.</summary>
    public const float HandOverReach = 1.2f;

    private static readonly WaitSeconds sitDown = new(1.5f);
    private static readonly WaitSeconds eating = new(1.5f);
    private static readonly WaitSeconds standUp = new(1f);

    /// <summary>The <see cref="Food.foodType"/> the character wants.</summary>
    public string foodName = "";

    /// <summary>The extra reward factor applied when the need is served.</summary>
    public int mult = 1;

    /// <summary>Sitting down, eating and getting up; each optional.</summary>
    public SkeletalSequenceSettings? animation, eatAnimation, endAnimation;

    /// <summary>The sound-library name of the eating sound.</summary>
    public string eatingSFX = PlateSound;

    /// <summary>Names of needs right after which this one may not be drawn.</summary>
    public List<string> cantBeNext = new();

    private bool jobStarted;

    /// <summary>True while the routine waits for the dish or for an animation to end.</summary>
    public bool waiting { get; protected set; }

    /// <summary>True when the service skips the eating (a service by magic).</summary>
    public bool skipEating { get; private set; } = true;

    /// <summary>The seat's stand point; its local scale mirrors the sitting character.</summary>
    public SceneObject? seatPoint { get; private set; }

    /// <summary>The plate shown while eating.</summary>
    public SpriteRenderer? plate { get; private set; }

    /// <summary>Whether the dish asked for is apple puree.</summary>
    public bool IsFoodApplePuree => foodName == "CookedApple";

    public override string WaitTimeUpgradeName => "DiningTable";

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is FoodNeed food && !ReferenceEquals(food, this))
        {
            food.animation = animation;
            food.eatAnimation = eatAnimation;
            food.endAnimation = endAnimation;
            food.foodName = foodName;
            food.mult = mult;
            food.cantBeNext = new List<string>(cantBeNext);
            food.eatingSFX = eatingSFX;
            food.PlaceMark = Character + "Food";
        }
        return instance;
    }

    public override bool CanBeNext(string? prev) => prev != Name && (prev is null || !cantBeNext.Contains(prev));

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        CustomDebug.LogError("[Need] apply target point " + parameters + " for " + this);
        base.ApplyTargetPointParameters(parameters);
        if (parameters is null) return;
        seatPoint = parameters.GetParameterValue<SceneObject?>(Parameter.StandPoint, null);
        plate = parameters.GetParameterValue<SpriteRenderer?>(Parameter.Data, null);
        if (plate.IsAlive() && settings.icon is { } icon)
        {
            plate.Sprite = icon;
            // The dish stands on the plate: its pivot's height above its bottom edge.
            plate.Transform.LocalPosition = new Vector3(0f, icon.Pivot.Y * icon.Rect.Height / icon.PixelsPerUnit, 0f);
        }
        // The instance's own settings: the seat never changes the template or the next instance.
        settings.duration = parameters.GetParameterValue(Parameter.WaitTime, settings.duration);
    }

    public override bool CanApplyItem(Item item, Vector3 fromPoint)
    {
        if (!item.IsAlive() || !started) return false;
        if (MathF.Abs(Transform.Position.X - fromPoint.X) > HandOverReach) return false;
        return item is Lollipop || IsWanted(item);
    }

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        if (!item.IsAlive() || !started || !IsWanted(item)) return false;
        skipEating = false;
        StartSatisfying();
        SatisfyNeed(false);
        onFinish?.Invoke(true);
        return true;
    }

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        happiness *= mult;
        Satisfy(true, lollipop);
        SetWaitForTake(true);
        waiting = false;
        skipEating = lollipop;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == "Oven" && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void Remove()
    {
        base.Remove();
        SetWaitForTake(false);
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

    /// <summary>Shows the dial and runs the countdown (the routine calls it once the character sits).</summary>
    protected void StartCountdown() => base.OnShouldStart();

    /// <summary>The character, its animator and the sequence it plays, shared by the steps of a meal.</summary>
    protected sealed class Meal
    {
        public Character? character;
        public SkeletalAnimator? animator;
        public SkeletalSequence? handle;

        // Where the lift put the character, to set it back down when the meal is over.
        public Vector3 lifted;
        public float rise;
    }

    /// <summary>
    /// The common course of the meals: the character is lifted by <paramref name="rise"/> onto its
    /// seat and sits down (1.5 s), the countdown runs until the dish or the time-out, an unserved
    /// character gets up (1.5 s), a served one eats for <paramref name="eatTime"/> unless served by magic.
    /// </summary>
    protected IEnumerator SitWaitAndEat(Meal meal, float rise, WaitSeconds eatTime)
    {
        var character = meal.character;
        if (character.IsAlive())
        {
            character.Transform.Position += new Vector3(0f, rise, 0f);
            meal.lifted = character.Transform.Position;
            meal.rise = rise;
        }
        var animator = meal.animator = character.IsAlive() ? character.animator : null;
        if (animator.IsAlive() && animation is not null)
        {
            // The seat only mirrors the character: its own size stays (the baby is half the figure's).
            var mirrored = seatPoint.IsAlive() && seatPoint.Transform.LocalScale.X < 0;
            if (character.IsAlive()) character.Look(mirrored ? 1 : -1);
            meal.handle = animator.Play(animation, null);
            yield return sitDown;
        }

        StartCountdown();
        waiting = true;
        while (waiting) yield return null;

        if (!satisfied && meal.handle is not null)
        {
            meal.handle.Exit();
            yield return sitDown;
        }
        if (satisfied && !skipEating)
        {
            if (animator.IsAlive() && eatAnimation is not null) meal.handle = animator.Play(eatAnimation, null) ?? meal.handle;
            if (plate.IsAlive()) plate.SceneObject.SetActive(true);
            var first = SFXPlayer.Play(eatingSFX, false, true, 1f, 0);
            var second = SFXPlayer.Play(PlateSound, false, true, 1f, 0);
            yield return eatTime;
            while (pause) yield return null;
            first.Stop();
            second.Stop();
        }
    }

    /// <summary>The meal: sit down, wait for the dish (the countdown runs), eat, get up, finalize.</summary>
    protected virtual IEnumerator Job()
    {
        yield return null;
        var meal = new Meal { character = GetComponent<Character>() };
        yield return SitWaitAndEat(meal, 0.01f, eating);
        var animator = meal.animator;
        var handle = meal.handle;
        if (satisfied)
        {
            if (handle is not null)
            {
                Lumora.Engine.Diagnostics.Log.Warning("Exit ");
                var eaten = !skipEating;
                void Ended()
                {
                    if (eaten && animator.IsAlive() && endAnimation is not null && animator.Play(endAnimation, () => waiting = false) is not null) return;
                    Lumora.Engine.Diagnostics.Log.Warning("witing false");
                    waiting = false;
                }
                // A sequence already over raises no end any more: it is answered after the pause instead.
                var over = handle.outdated;
                if (!over) handle.onFinish += Ended;
                waiting = true;
                yield return standUp;
                HidePlate();
                handle.Exit();
                if (over) Ended();
                while (waiting) yield return null;
            }
            else HidePlate();
        }
        Lower(meal);
        FinalizeNeed(satisfied);
        SetWaitForTake(false);
    }

    /// <summary>
    /// Ends the lift of the meal: a character who stays seated (the baby on her chair) would
    /// otherwise rise a little with every meal. One that was moved meanwhile keeps its new place.
    /// </summary>
    protected static void Lower(Meal meal)
    {
        if (meal.character.IsAlive() && meal.character.Transform.Position == meal.lifted)
            meal.character.Transform.Position -= new Vector3(0f, meal.rise, 0f);
    }

    private bool IsWanted(Item item) => item is Food food && string.Equals(food.foodType, foodName, StringComparison.Ordinal);

    protected void HidePlate()
    {
        if (plate.IsAlive()) plate.SceneObject.SetActive(false);
    }

    // The baby is carriable: while it eats the mother must not take it away.
    private void SetWaitForTake(bool value)
    {
        if (GetComponent<Item>() is { } item) item.waitForTake = value;
    }
}
