/*
 * Steers a diaper need by the baby's state: JobInner reads that state anew on each pass and points
 * at the baby, table or diapers box that InitInner looked up.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The diaper hint: the baby onto the changing table, then the diapers box, then the baby.</summary>
public class RepeatDiaperTutorial : RepeatTutorialBase
{
    public DiapersBox? diapers;
    public Baby? baby;
    public BabyTable? table;

    protected override bool IsAppropriateNeedInner(Need need) => need is DiaperNeed;

    protected override void InitInner()
    {
        diapers = FindItem<DiapersBox>("DiapersBox");
        baby = FindCharacter<Baby>("Baby");
        table = FindItem<BabyTable>("BabyTable");
    }

    public bool PlayerHaveDiaper() => Held<Diaper>() is not null;

    protected override IEnumerator JobInner()
    {
        var need = Need as DiaperNeed;
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted)
            {
                // When no baby was found this is null, which equals neither state below, so the
                // last branch is taken, as for a baby neither on hands nor on the table. There a
                // missing player or anim counts as not busy.
                var state = baby?.state;
                if (state == Baby.State.OnHands) Point(table);
                else if (state == Baby.State.OnTable)
                {
                    // A change in progress is tested before the diaper, so nothing is pointed at
                    // until it ends, whatever is held.
                    if (need is { changing: true }) ClearTarget();
                    else if (PlayerHaveDiaper()) Point(baby);
                    else Point(diapers);
                }
                else if (!(player?.anim is { busy: true })) Point(baby);
                yield return null;
            }
            yield return null;
        }
    }
}
