/*
 * Picks the next tap for a baby's pacifier need by what the mother holds: a clean pacifier goes to
 * the baby, a dirty one to the sink, and with none she fetches one. The stage is read afresh on
 * each call.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="PacifierNeed"/>: a pacifier from the dispenser (washed at the sink when dirty), the baby on her high chair, the pacifier to her.</summary>
public sealed class PacifierMove : BabyMove
{
    public override bool Knows(Need need) => need is PacifierNeed;

    public override bool Wants(Need need, Item item) => base.Wants(need, item) || item is Pacifier;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        var baby = BabyOf(need);
        if (baby is null) return PlayerAction.Wait("no baby");
        var held = mother.GetItemsInHands<Pacifier>();
        // One clean pacifier is enough: with a dirty and a clean one in hand, the baby is served
        // and nothing is washed.
        if (held.Exists(p => !DirtyComponent.IsDirty(p)))
            return Bring(baby, Baby.State.OnChair, ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName), mother, view)
                ?? TapBaby(baby, view, "give the baby her pacifier");
        // Whatever pacifiers she holds here are dirty.
        if (held.Count > 0)
        {
            var sink = ItemsManager.Instance.Get("Sink");
            return sink.IsAlive() ? PlayerAction.Tap(view.TapPoint(sink.SceneObject), "wash the pacifier") : PlayerAction.Wait("no sink");
        }
        var dispenser = need.Scene!.FindFirst<Pacifiers>();
        if (!dispenser.IsAlive()) return PlayerAction.Wait("no pacifiers");
        // A step that frees a hand comes first; the dispenser is tapped only when FreeHand returns
        // null.
        return FreeHand(mother, view) ?? PlayerAction.Tap(view.TapPoint(dispenser.SceneObject), "fetch a pacifier");
    }
}
