/*
 * Picks the hint target for an apple need afresh on each pass of JobInner, from whether an apple
 * is held and clean, using the sink and apples that InitInner looked up.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The apple hint: the apples, then the sink for a dirty apple, then the character with a clean one.</summary>
public class RepeatAppleTutorial : RepeatTutorialBase
{
    public Sink? sink;
    public Apples? apples;

    protected override bool IsAppropriateNeedInner(Need need) => need is AppleNeed;

    protected override void InitInner()
    {
        sink = FindItem<Sink>("Sink");
        apples = Scene?.FindFirst<Apples>();
    }

    protected override IEnumerator JobInner()
    {
        var character = Need?.GetComponent<Character>();
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted)
            {
                // With no apple held, the cleanliness test is not reached. A dirty apple while the
                // sink is in use matches no branch, so the target stays cleared for that pass.
                if (Held<Apple>() is null) Point(apples);
                else if (HoldsClean<Apple>()) Point(character, 0.75f, 1.19f);
                else if (sink is { inUse: false }) Point(sink, 0f, -0.15f);
            }
            yield return null;
        }
    }
}
