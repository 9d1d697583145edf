using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Needs;

// The kitchen hints: while the need waits, each walk of the mother that ends at the character or
// at a kitchen object without what the meal still needs shows a marker over where to go next.
public partial class FoodNeed
{
    private MotherArrivals? arrivals;

    /// <summary>The mother, while the hints run.</summary>
    protected Player? player { get; private set; }

    /// <summary>The kitchen the hints point to, found when they start.</summary>
    protected Oven? oven { get; private set; }

    protected Item? sink { get; private set; }

    protected Item? apples { get; private set; }

    protected Frige? fridge { get; private set; }

    /// <summary>The tap area of the fridge's result slot.</summary>
    protected Clickable? takeButton { get; private set; }

    /// <summary>The baby's high chair.</summary>
    protected Item? chair { get; private set; }

    /// <summary>The need's character when it is the baby.</summary>
    protected Baby? baby { get; private set; }

    public override void StartHints()
    {
        arrivals ??= new MotherArrivals(OnTargetReached);
        player = arrivals.Listen();
        oven = ItemsManager.Instance.Get(Oven.UpgradeId)?.GetComponent<Oven>();
        sink = ItemsManager.Instance.Get("Sink");
        apples = ItemsManager.Instance.Get(Apples.UpgradeName);
        fridge = Frige.instance;
        takeButton = fridge.IsAlive() && fridge.result.IsAlive() ? fridge.result.GetComponent<Clickable>() : null;
        chair = ItemsManager.Instance.Get(BabyChair.RegistryName);
        baby = GetComponent<Baby>();
    }

    public override void StopHints() => arrivals?.Stop();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHints();
    }

    /// <summary>
    /// Where the mother's walk ended: points her to the fridge, the oven, the apples, the sink or the
    /// baby's chair when she is on the wrong track. A finished dish counts as no ingredient: reaching
    /// the character with it points to the fridge (served, the need has stopped its hints already).
    /// </summary>
    public void OnTargetReached(SceneObject? target)
    {
        if (!target.IsAlive() || !player.IsAlive()) return;
        Hints(target);
    }

    /// <summary>The dispatch by the object reached.</summary>
    protected virtual void Hints(SceneObject target)
    {
        if (ReferenceEquals(target, SceneObject)) AtCharacter();
        else if (oven.IsAlive() && ReferenceEquals(target, oven.SceneObject)) AtOven();
        else if (ReferenceEquals(target, ResultSlot))
        {
            if (player!.IsHandsFull && player.GetItemsInHands<Food>().Count == 0) HintsManager.Instance.HintOnMothersHands();
        }
        else if (IsFoodApplePuree && apples.IsAlive() && ReferenceEquals(target, apples.SceneObject))
        {
            if (player!.IsHandsFull && player.GetItemsInHands<Apple>().Count == 0) HintsManager.Instance.HintOnMothersHands();
        }
        else if (IsFoodApplePuree && sink.IsAlive() && ReferenceEquals(target, sink.SceneObject)) AtSink();
    }

    /// <summary>Where a tap on the result slot walks her: the shelf it stands for, else the slot itself.</summary>
    protected SceneObject? ResultSlot => takeButton.IsAlive() ? ((IClickable)takeButton).SceneObject : null;

    /// <summary>Whether the oven turns <paramref name="foodType"/>, raw, into the dish asked for.</summary>
    protected bool IsRequired(string foodType) => string.Equals("Cooked" + foodType, foodName, StringComparison.Ordinal);

    protected bool HoldsLollipop() => player!.GetItemsInHands<Lollipop>().Count > 0;

    protected static void HintAt(Component? target)
    {
        if (target.IsAlive()) HintsManager.Instance.Hint(target.SceneObject, Vector2.Zero);
    }

    /// <summary>The chair marker and the hands bubble: the baby must be seated, and her hands are full.</summary>
    protected void HintChairAndHands()
    {
        HintAt(chair);
        HintsManager.Instance.HintOnMothersHands();
    }

    private void AtCharacter()
    {
        if (HoldsLollipop()) return;
        if (!baby.IsAlive())
        {
            FoodRouting();
            return;
        }
        switch (baby.state)
        {
            case Baby.State.OnChair:
                FoodRouting();
                if (!player!.IsHandsFull) HintAt(chair);
                break;
            case Baby.State.OnTable or Baby.State.Walking:
                if (player!.IsHandsFull) HintChairAndHands();
                break;
        }
    }

    private void FoodRouting()
    {
        var food = player!.GetItemsInHands<Food>();
        if (food.Count == 0)
        {
            HintAt(IsFoodApplePuree ? apples : fridge);
            return;
        }
        if (!IsFoodApplePuree)
        {
            HintAt(food.Exists(f => IsRequired(f.foodType)) ? oven : fridge);
            return;
        }
        var inHands = player.GetItemsInHands<Apple>();
        if (inHands.Count == 0) HintAt(apples);
        else HintAt(inHands.Exists(a => !DirtyComponent.IsDirty(a)) ? oven : sink);
    }

    private void AtOven()
    {
        if (oven!.cooking && oven.NowCooking.Exists(IsRequired)) return;
        if (IsFoodApplePuree)
        {
            var inHands = player!.GetItemsInHands<Apple>();
            HintAt(inHands.Exists(DirtyComponent.IsDirty) ? sink : apples);
            return;
        }
        if (!player!.GetItemsInHands<Food>().Exists(f => IsRequired(f.foodType))) HintAt(fridge);
    }

    private void AtSink()
    {
        var inHands = player!.GetItemsInHands<Apple>();
        if (inHands.Count == 0) HintAt(apples);
        else if (!inHands.Exists(DirtyComponent.IsDirty)) HintAt(oven);
    }
}
