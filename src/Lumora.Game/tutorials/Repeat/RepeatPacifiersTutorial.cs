/*
 * Steers the hint finger while a pacifier need is served. JobInner re-reads the player's hands
 * once a frame and sets only the target; the finger routine of the base class does the drawing. It
 * returns once the need is satisfied, done or gone, which lets the base job finish.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The pacifier hint: the pacifiers box, the sink for a dirty pacifier, then the baby (its chair while carried).</summary>
public class RepeatPacifiersTutorial : RepeatTutorialBase
{
    public Pacifiers? pacifiers;
    public Sink? sink;
    public Baby? baby;
    public BabyChair? chair;

    protected override bool IsAppropriateNeedInner(Need need) => need is PacifierNeed;

    protected override void InitInner()
    {
        pacifiers = FindItem<Pacifiers>("Pacifiers");
        sink = FindItem<Sink>("Sink");
        baby = FindCharacter<Baby>("Baby");
        chair = FindItem<BabyChair>("BabyChair");
    }

    public bool PlayerHavePacifier() => Held<Pacifier>() is not null;

    public static bool IsPacifierClean(Pacifier? pacifier) => pacifier is not null && !IsDirty(pacifier);

    protected override IEnumerator JobInner()
    {
        while (!NeedIsOver)
        {
            if (NeedHasStarted)
            {
                // With a dirty pacifier in hand and the sink in use, no branch below points, so
                // this clearing is what hides the finger.
                ClearTarget();
                if (!PlayerHavePacifier()) Point(pacifiers, 0f, -0.82f);
                else if (HoldsClean<Pacifier>()) Point(ChairOrBaby(baby, chair));
                else if (sink is { inUse: false }) Point(sink, 0f, -0.15f);
            }
            else ClearTarget();
            yield return null;
        }
    }
}
