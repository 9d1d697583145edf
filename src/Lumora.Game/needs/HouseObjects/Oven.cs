using System.Collections;
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.Processes;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The oven turns raw food in the mother's hand into a dish: she stands at it while the dial over
/// it fills (a process of the process clock), then the raw item in her hand becomes the dish. The
/// first recipe whose ingredients are exactly what is cooked names the dish and gives its pictures;
/// without one the dish is "Cooked" followed by the raw type ("CookedApple"). When she has already
/// queued another tap on the oven and holds more raw food, the next dish follows without her
/// leaving. The workshop's "Oven" upgrade sets the cooking time and the pictures; "InstantWork"
/// divides the time once.
/// </summary>
public class Oven : Item, IApplyItem, IModifiable
{
    public const string UpgradeId = "Oven";
    public const string CookingSound = "mechanics_cooking_oven_loop";
    public const float DefaultPrepareTime = 3f;

    /// <summary>The first level number on which the oven can be tapped.</summary>
    public int openFromDay = 5;

    /// <summary>The recipes, the earlier winning.</summary>
    public List<OvenReceipt> receipts = new();

    /// <summary>The template every dish is copied from.</summary>
    public Food? cookedFoodPrefab;

    public TimerUI? cookTimerUI;

    public SkeletalSequenceSettings? useAnimation;

    /// <summary>Where the mother stands while cooking, and where a finished dish waits on top of the oven.</summary>
    public SceneObject? standPoint, placePoint;

    /// <summary>Shown while a dish cooks (the glowing window).</summary>
    public SceneObject? cookingAnimation;

    /// <summary>The oven's two pictures, changed by its upgrade.</summary>
    public SpriteRenderer? ovenImage, ovenDrawingImage;

    /// <summary>The food types of the dish in progress.</summary>
    [NonSerialized] public List<string> nowCooking = new();

    /// <summary>The raw item being cooked.</summary>
    [NonSerialized] public Item? cookingItem;

    /// <summary>Every dish made since the last reset.</summary>
    [NonSerialized] public List<Food> allCoockedFood = new();

    private readonly WorkTime work = new(DefaultPrepareTime, 1f);
    private readonly ApplianceDialSignals signals;
    private SkeletalSequence? currentAnimation;
    private bool wait;
    private Engine.Routines.RoutineHandle? routine;
    private Action<ICommand>? watchQueue;
    private Timer? timer;
    private Action<bool>? pendingFinish;

    public Oven() => signals = new ApplianceDialSignals("Oven", () => cookTimerUI);

    public bool cooking { get; private set; }

    public List<string> NowCooking => nowCooking;

    /// <summary>The cooking time of one dish, after the upgrade and the booster.</summary>
    public float prepareTime => work.PrepareTime;

    public bool instantWork => work.instantWork;

    public float workSpeed => work.workSpeed;

    /// <summary>Always tappable; the level gate is the tap area.</summary>
    public override bool isActive => true;

    public override void OnStart()
    {
        CustomDebug.LogError("[Oven] Start");
        signals.Start();
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    /// <summary>Whether <paramref name="item"/> is raw, clean food; with <paramref name="add"/> its type joins the dish in progress.</summary>
    public bool IsAppropriateForCooking(Item? item, bool add)
    {
        if (!item.IsAlive() || item is not Food food) return false;
        if (DirtyComponent.IsDirty(food) || food.cooked) return false;
        if (add) nowCooking.Add(food.foodType);
        return true;
    }

    /// <summary>Starts cooking raw food from the hands of <paramref name="item"/>'s carrier (she need not have offered that very item).</summary>
    public bool Apply(Item? item, Action<bool> onFinish)
    {
        if (!item.IsAlive() || cooking) return false;
        var mother = item.owner;
        if (!mother.IsAlive() || (mother.leftHand is null && mother.rightHand is null)) return false;
        nowCooking.Clear();
        cookingItem = null;
        // An apple waits: whatever else she carries is cooked first.
        var (first, second) = mother.leftHand is Apple ? (mother.rightHand, mother.leftHand) : (mother.leftHand, mother.rightHand);
        foreach (var hand in new[] { first, second })
        {
            if (!IsAppropriateForCooking(hand, true)) continue;
            cookingItem = hand;
            hand!.canBeDroped = false;
            CustomDebug.Log("[Oven] Add " + nowCooking[^1]);
            break;
        }
        if (cookingItem is null) return false;
        CustomDebug.Log("[Oven] Apply " + nowCooking.Count);
        cooking = true;
        inUse = true;
        pendingFinish = onFinish;
        routine = StartRoutine(Cook(mother));
        return true;
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The raw item stays in the hand; the oven swaps it for the dish itself.</summary>
    public bool RemoveItem() => false;

    public void Apply(IModifier upgrade)
    {
        if (work.ApplyInstantWork(upgrade)) return;
        if (upgrade.ID != UpgradeId) return;
        work.ApplyOwn(upgrade);
        CustomDebug.LogError("[Oven] " + this + " " + prepareTime);
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        ChangeImage(ovenImage, UpgradeTransition.Sprite(upgrade, Core.ParameterLists.Parameter.Image), animate);
        ChangeImage(ovenDrawingImage, UpgradeTransition.Sprite(upgrade, Core.ParameterLists.Parameter.Image1), animate);
    }

    /// <summary>The level's number: below <see cref="openFromDay"/> the oven's tap area is off.</summary>
    public void ApplyLevlNumber(int level)
    {
        CustomDebug.LogWarning("Apply " + level);
        if (GetComponent<Collider2D>() is { } area) area.Enabled = level >= openFromDay;
    }

    /// <summary>
    /// Back to the built-in oven: a dish in progress is abandoned (its routine stopped, the raw item
    /// droppable again, its interaction failed), and every dish made is destroyed, taken out of the mother's hands first so
    /// she never holds a destroyed item.
    /// </summary>
    public override void Reset()
    {
        CustomDebug.LogError("[Oven] Reset");
        base.Reset();
        if (routine is { } running) StopRoutine(running);
        routine = null;
        EndCooking();
        // The interaction waiting on an abandoned dish fails rather than holding up her queue.
        Finish(false);
        if (cookingAnimation.IsAlive()) cookingAnimation.SetActive(false);
        currentAnimation?.Exit();
        currentAnimation = null;
        work.Reset();
        if (cookTimerUI.IsAlive()) cookTimerUI.Hide();
        SFXPlayer.Stop(SFXLibrary.GetClip(CookingSound));
        wait = false;
        foreach (var dish in allCoockedFood)
        {
            if (!dish.IsAlive()) continue;
            var holder = Player.instance;
            if (holder.IsAlive() && (ReferenceEquals(holder.leftHand, dish) || ReferenceEquals(holder.rightHand, dish))) holder.RemoveItem(dish);
            dish.Scene?.Destroy(dish.SceneObject);
        }
        allCoockedFood.Clear();
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    protected override void OnDestroy()
    {
        StopWatchingQueue();
        RemoveTimer();
        signals.Disconnect();
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    /// <summary>Makes the dish of what is cooking now: the first recipe of exactly those ingredients, else "Cooked" + the raw types.</summary>
    public Food? GetCookedFood()
    {
        if (!cookedFoodPrefab.IsAlive() || Scene is not { } scene) return null;
        var dish = scene.Instantiate(cookedFoodPrefab.SceneObject, cookedFoodPrefab.SceneObject.Parent).GetComponent<Food>()!;
        var match = receipts.FirstOrDefault(r => r.ingredients.Count == nowCooking.Count && nowCooking.All(r.ingredients.Contains));
        if (match is not null)
        {
            dish.foodType = match.foodName;
            dish.icon = match.resultFood;
            dish.inHandIcon = match.inHandFood;
        }
        else
        {
            dish.foodType = "Cooked" + string.Concat(nowCooking);
        }
        dish.SceneObject.Name = dish.foodType;
        dish.cooked = true;
        allCoockedFood.Add(dish);
        return dish;
    }

    private IEnumerator Cook(Player mother)
    {
        var chained = ShouldCookNextDish(mother);
        if (!chained && CommandBuffer.Instance is { } buffer)
        {
            watchQueue = _ =>
            {
                if (!chained) chained = ShouldCookNextDish(mother);
                if (chained) StopWatchingQueue();
            };
            buffer.OnNewCommand += watchQueue;
        }
        SFXPlayer.Play(CookingSound, true, true, 1f, 0);
        wait = true;
        var dish = GetCookedFood();
        if (dish.IsAlive()) dish.SceneObject.SetActive(false);
        var facing = mother.GetComponent<ICharacterFacing>();
        facing?.Look(-1);
        if (standPoint.IsAlive()) mother.Transform.Position = standPoint.Transform.Position;
        if (useAnimation is not null && currentAnimation is null)
            mother.PlayAnimation(useAnimation, running => currentAnimation = running, () => { wait = false; currentAnimation = null; });
        else if (useAnimation is null)
            wait = false;

        var time = prepareTime;
        if (time > 0f)
        {
            if (cookingAnimation.IsAlive()) cookingAnimation.SetActive(true);
            if (cookTimerUI.IsAlive()) cookTimerUI.Show(dish.IsAlive() ? dish.icon : null, 1f);
            var running = new Timer(time);
            timer = running;
            running.onUpdate += () => { if (cookTimerUI.IsAlive()) cookTimerUI.progress.Value = running.progress; };
            running.onTimeIsUp += RemoveTimer;
            ProcessUpdater.Add(running, time);
            while (timer is not null) yield return null;
        }
        if (cookingAnimation.IsAlive()) cookingAnimation.SetActive(false);
        if (cookTimerUI.IsAlive()) cookTimerUI.Hide();
        if (dish.IsAlive() && placePoint.IsAlive()) dish.Transform.Position = placePoint.Transform.Position;
        nowCooking.Clear();
        if (!chained) chained = ShouldCookNextDish(mother);
        if (!chained)
        {
            currentAnimation?.Exit();
            while (wait) yield return null;
            facing?.Look(1);
            SFXPlayer.Stop(SFXLibrary.GetClip(CookingSound));
        }

        var raw = cookingItem;
        var hand = raw.IsAlive() && ReferenceEquals(mother.leftHand, raw) ? 0 : 1;
        if (raw.IsAlive())
        {
            raw.canBeDroped = true;
            mother.RemoveItem(raw);
        }
        if (dish.IsAlive())
        {
            // The dish shows on the oven until she has it in her hand.
            dish.SceneObject.SetActive(true);
            mother.TakeItem(dish, null, false, hand);
        }
        routine = null;
        EndCooking();
        Finish(true);
    }

    private void Finish(bool result)
    {
        var done = pendingFinish;
        pendingFinish = null;
        done?.Invoke(result);
    }

    /// <summary>Whether the mother's next queued command is at this oven and she holds more raw food (other than the item cooking); that item is kept in her hand.</summary>
    private bool ShouldCookNextDish(Player mother)
    {
        var next = CommandBuffer.Instance?.GetNextCommand();
        if (next?.data is not { } data) return false;
        var target = data.Get<SceneObject>("Object");
        if (!ReferenceEquals(target, SceneObject)) return false;
        foreach (var hand in new[] { mother.leftHand, mother.rightHand })
        {
            if (ReferenceEquals(hand, cookingItem) || !IsAppropriateForCooking(hand, false)) continue;
            hand!.canBeDroped = false;
            return true;
        }
        return false;
    }

    private void EndCooking()
    {
        StopWatchingQueue();
        RemoveTimer();
        if (cookingItem.IsAlive()) cookingItem.canBeDroped = true;
        cookingItem = null;
        nowCooking.Clear();
        cooking = false;
        inUse = false;
    }

    private void StopWatchingQueue()
    {
        if (watchQueue is not null && CommandBuffer.Instance is { } buffer) buffer.OnNewCommand -= watchQueue;
        watchQueue = null;
    }

    private void RemoveTimer()
    {
        if (timer is null) return;
        ProcessUpdater.Remove(timer);
        timer = null;
    }

    private static void ChangeImage(SpriteRenderer? renderer, Sprite? sprite, bool animate)
    {
        if (!renderer.IsAlive() || sprite is null) return;
        if (animate) UpgradeTransition.Run(renderer, sprite, true, () => renderer.Sprite = sprite, null);
        else renderer.Sprite = sprite;
    }
}
