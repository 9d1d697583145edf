/*
 * Points at the character carrying the need while NeedHelp() is true, asking again on each pass of
 * JobInner until the need is over.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The homework hint: the daughter while she asks for help.</summary>
public class RepeatDaughterHelpTutorial : RepeatTutorialBase
{
    public Toolbox? toolbox;

    protected override bool IsAppropriateNeedInner(Need need) => need is DaughterHelpNeed;

    protected override void InitInner() => toolbox = FindItem<Toolbox>("Toolbox");

    protected override IEnumerator JobInner()
    {
        var need = Need as DaughterHelpNeed;
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted)
            {
                if (need is not null && need.NeedHelp()) Point(need.GetComponent<Character>(), 0.75f, 1.19f);
                // A started need yields here and again below, so NeedHelp() is asked on every
                // second resume and the target holds in between; a need that has not started is
                // polled on each resume.
                yield return null;
            }
            yield return null;
        }
    }
}
