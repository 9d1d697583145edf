/*
 * Leads a lemonade need from the maker to the character, choosing the target on each pass of
 * JobInner from what is held and what the maker contains.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The lemonade hint: the lemonade maker once it holds a glass, then the thirsty character.</summary>
public class RepeatLemonadeTutorial : RepeatTutorialBase
{
    public Lemonator? lemonator;

    protected override bool IsAppropriateNeedInner(Need need) => need is LemonadeNeed;

    protected override void InitInner() => lemonator = FindItem<Lemonator>("Lemonator");

    protected override IEnumerator JobInner()
    {
        var character = Need?.GetComponent<Character>();
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted)
            {
                // The held glass is tested first, so it sends the hint to the character even when
                // the maker has another one ready. With neither, the target stays cleared.
                if (Held<Lemonade>() is not null) Point(character, 0f, 1.5f);
                else if (lemonator is { lemonade: not null }) Point(lemonator, 0.25f, -0.35f);
            }
            yield return null;
        }
    }
}
