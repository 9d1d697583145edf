using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Needs;

/// <summary>
/// The baby wants a bath: served and finalized the moment the mother puts it into the bath. No item
/// serves it; the lamp serves and finalizes it at once.
/// </summary>
public class WashNeed : Need
{
    /// <summary>The bath was used: served and finalized at once.</summary>
    public void SatisfyNeed()
    {
        if (done) return;
        Satisfy(true, false);
        FinalizeNeed(true);
    }

    /// <summary>The lamp: served with a like and finalized at once, as the bath would.</summary>
    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        Satisfy(true, lollipop);
        FinalizeNeed(true);
    }

    // Only the bath serves it.
    public override bool OnApply(Item item, Action<bool>? onFinish) => false;
}
