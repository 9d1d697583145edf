/*
 * Each call derives one step afresh from where the baby is and what the mother holds. The crib
 * goes through the shared Bring, while the bath has its own take-then-tap order.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="BabySleepNeed"/> by putting the baby into her crib, and a <see cref="WashNeed"/> by carrying her to the bath.</summary>
public sealed class CribAndBathMove : BabyMove
{
    public override bool Knows(Need need) => need is BabySleepNeed or WashNeed;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        var baby = BabyOf(need);
        if (baby is null) return PlayerAction.Wait("no baby");
        // Bring gives null only once her state is OnCrib, so this wait lasts until the need
        // closes.
        if (need is BabySleepNeed)
            return Bring(baby, Baby.State.OnCrib, ItemsManager.Instance.Get<Crib>(Crib.RegistryName), mother, view) ?? PlayerAction.Wait("the baby falls asleep");
        var bath = need.Scene!.FindFirst<Bath>();
        if (!bath.IsAlive()) return PlayerAction.Wait("no bath");
        // No baby state is compared here: while she is held, each call answers with this same tap.
        if (Holds(mother, baby)) return PlayerAction.Tap(view.TapPoint(bath.SceneObject), "bathe the baby");
        return FreeHand(mother, view) ?? TapBaby(baby, view, "take the baby to the bath");
    }
}
