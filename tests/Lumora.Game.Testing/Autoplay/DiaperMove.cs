/*
 * Each call re-reads the game and returns the first step still undone, so the chain resumes
 * wherever it stands, even after the baby or the diaper has moved.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="DiaperNeed"/>: the baby onto the changing table, a diaper from the box, the diaper to her.</summary>
public sealed class DiaperMove : BabyMove
{
    public override bool Knows(Need need) => need is DiaperNeed;

    /// <summary>
    /// Counting any diaper as wanted keeps FreeHand from dropping one while this need is open.
    /// </summary>
    public override bool Wants(Need need, Item item) => base.Wants(need, item) || item is Diaper;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        var baby = BabyOf(need);
        if (baby is null) return PlayerAction.Wait("no baby");
        // Checked first, so a running change gets no further taps, whatever the mother holds.
        if (((DiaperNeed)need).changing) return PlayerAction.Wait("changing the diaper");
        var bring = Bring(baby, Baby.State.OnTable, ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName), mother, view);
        if (bring is { } step) return step;
        if (mother.IsHandsContainsItemOfType<Diaper>()) return TapBaby(baby, view, "change the baby's diaper");
        var box = need.Scene!.FindFirst<DiapersBox>();
        if (!box.IsAlive()) return PlayerAction.Wait("no diapers");
        // With two unwanted items in hand, one call drops the left and a later one taps the box.
        return FreeHand(mother, view) ?? PlayerAction.Tap(view.TapPoint(box.SceneObject), "fetch a diaper");
    }
}
