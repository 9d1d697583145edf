/*
 * Picks the next tap for a baby's milk need from the bottle in the mother's hands, then the
 * dispenser, then the rack. Nothing is remembered between calls, so each call finds the current
 * stage anew, and the first stage that matches decides.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="MilkNeed"/>: an empty bottle from the rack onto the dispenser, the full bottle off it, the baby on her high chair, the bottle to her.</summary>
public sealed class MilkMove : BabyMove
{
    public override bool Knows(Need need) => need is MilkNeed;

    /// <summary>
    /// Full and empty bottles both count, so she also keeps an empty one on its way to the
    /// dispenser.
    /// </summary>
    public override bool Wants(Need need, Item item) => base.Wants(need, item) || item is MilkBottle;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        var baby = BabyOf(need);
        if (baby is null) return PlayerAction.Wait("no baby");
        var scene = need.Scene!;
        var dispenser = scene.FindFirst<MilkDispenser>();
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        var bottle = mother.GetItemsInHands<MilkBottle>() is { Count: > 0 } held ? held[0] : null;
        // Bring yields null once it has no step left, and only then is the baby tapped.
        if (bottle is { full: true })
            return Bring(baby, Baby.State.OnChair, chair, mother, view) ?? TapBaby(baby, view, "give the baby her milk");
        if (bottle is not null)
            return dispenser.IsAlive() && dispenser.currentBottle is null
                ? PlayerAction.Tap(view.TapPoint(dispenser.SceneObject), "put the bottle on the dispenser")
                : PlayerAction.Wait("the dispenser is busy");
        // Tested before the check for any standing bottle, which would otherwise report a full one
        // as still filling.
        if (dispenser.IsAlive() && dispenser.CheckBottleIsFull())
            return FreeHand(mother, view) ?? PlayerAction.Tap(view.TapPoint(dispenser.SceneObject), "take the full bottle");
        // The filling time is used to get the baby onto her chair.
        if (dispenser.IsAlive() && dispenser.currentBottle is not null)
            return Bring(baby, Baby.State.OnChair, chair, mother, view) ?? PlayerAction.Wait("the bottle is filling");
        var rack = scene.FindFirst<Bottles>();
        if (!rack.IsAlive()) return PlayerAction.Wait("no bottles");
        return FreeHand(mother, view) ?? PlayerAction.Tap(view.TapPoint(rack.SceneObject), "fetch an empty bottle");
    }
}
