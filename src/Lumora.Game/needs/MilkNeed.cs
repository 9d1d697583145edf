using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Needs;

/// <summary>
/// The baby wants milk: a full, clean bottle from the milk dispenser, given while the baby sits on
/// the high chair, is drunk and the need finalized when the drinking ends. An empty or dirty
/// bottle is refused and stays in the mother's hand. While it runs, the mother is pointed to the
/// next step each time she arrives somewhere.
/// </summary>
public class MilkNeed : BabyItemNeed
{
    private MotherArrivals? arrivals;
    private Baby? baby;
    private BabyChair? babyChair;
    private Bottles? bottles;
    private MilkDispenser? milkDispenser;

    protected override string IconUpgradeName => Bottles.UpgradeName;

    protected override bool Serves(Item item) => item is MilkBottle { full: true } && !DirtyComponent.IsDirty(item);

    protected override void OnShouldStart()
    {
        Lumora.Engine.Diagnostics.Log.Info("Should start milk need");
        base.OnShouldStart();
    }

    public override void StartHints()
    {
        baby = GetComponent<Baby>();
        babyChair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        bottles = Scene?.FindFirst<Bottles>();
        milkDispenser = ItemsManager.Instance.Get<MilkDispenser>(MilkDispenser.RegistryName);
        arrivals ??= new MotherArrivals(OnTargetReached);
        arrivals.Listen();
    }

    public override void StopHints()
    {
        arrivals?.Stop();
    }

    /// <summary>Where the mother's walk ended: points her to the bottles, the dispenser, the baby or the chair.</summary>
    public void OnTargetReached(SceneObject? target)
    {
        var player = arrivals?.Mother;
        if (!target.IsAlive() || !player.IsAlive() || player.IsHandsContainsItemOfType<Lollipop>()) return;
        var held = player.GetItemsInHands<MilkBottle>();
        var hints = HintsManager.Instance;
        if (bottles.IsAlive() && ReferenceEquals(target, bottles.SceneObject) && player.IsHandsFull) hints.HintOnMothersHands();
        if (milkDispenser.IsAlive() && ReferenceEquals(target, milkDispenser.SceneObject))
        {
            if (milkDispenser.CheckBottleIsFull())
            {
                if (player.IsHandsFull) hints.HintOnMothersHands();
            }
            else if (held.Count == 0) HintAt(bottles);
            else if (held.Exists(b => b.full)) HintAt(baby);
        }
        if (baby.IsAlive() && ReferenceEquals(target, baby.SceneObject))
        {
            var away = baby.state == Baby.State.Walking || baby.state == Baby.State.OnTable;
            if (!away && held.Count == 0) HintAt(bottles);
            else if (!away && held.Exists(b => !b.full)) HintAt(milkDispenser);
            else if (away && player.IsHandsFull)
            {
                if (babyChair.IsAlive()) hints.Hint(babyChair.SceneObject, new Vector2(0f, 1f));
                hints.HintOnMothersHands();
            }
        }
    }

    private static void HintAt(Lumora.Engine.Scenes.Component? target)
    {
        if (target.IsAlive()) HintsManager.Instance.Hint(target.SceneObject, Vector2.Zero);
    }
}
