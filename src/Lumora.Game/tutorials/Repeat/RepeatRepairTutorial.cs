using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The repair hint: the toolbox, then the husband with the tools.</summary>
public class RepeatRepairTutorial : RepeatTutorialBase
{
    public Toolbox? toolbox;

    /// <summary>The husband of the need served; none when its character is someone else.</summary>
    public Husband? husband { get; private set; }

    protected override bool IsAppropriateNeedInner(Need need) => need is Repair;

    protected override void InitInner() => toolbox = FindItem<Toolbox>("Toolbox");

    public void FingerToHusband() => Point(husband, 0f, 1.25f);

    public void FingerToToolbox() => Point(toolbox, 0.5f, -0.4f);

    protected override IEnumerator JobInner()
    {
        husband = Need?.GetComponent<Husband>();
        while (!NeedIsOver)
        {
            if (NeedHasStarted)
            {
                if (Held<Tools>() is not null) FingerToHusband();
                else FingerToToolbox();
                yield return null;
            }
            else ClearTarget();
            yield return null;
        }
    }
}
