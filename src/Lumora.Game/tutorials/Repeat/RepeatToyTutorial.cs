using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The toy hint: after a grace of <see cref="GraceSeconds"/> once the toy is chosen, the toy, then the baby (its chair while carried).</summary>
public class RepeatToyTutorial : RepeatTutorialBase
{
    public const float GraceSeconds = 5f;

    public Baby? baby;
    public BabyChair? chair;

    /// <summary>The grace left, in scaled seconds.</summary>
    public float timer;

    /// <summary>The toy the served need asks for, once chosen.</summary>
    public Toy? toy { get; private set; }

    protected override bool IsAppropriateNeedInner(Need need) => need is ToyNeed;

    protected override void InitInner()
    {
        baby = FindCharacter<Baby>("Baby");
        chair = FindItem<BabyChair>("BabyChair");
    }

    public bool PlayerHaveToy() => toy is not null && Holds(toy);

    protected override IEnumerator JobInner()
    {
        var need = Need as ToyNeed;
        toy = null;
        while (!NeedIsOver)
        {
            if (NeedHasStarted)
            {
                if (toy is null)
                {
                    toy = need?.requiredObject as Toy;
                    if (toy is not null) timer = GraceSeconds;
                }
                if (toy is not null)
                {
                    if (timer > 0f) timer -= Time.DeltaTime;
                    else
                    {
                        Point(PlayerHaveToy() ? ChairOrBaby(baby, chair) : toy);
                        if (NeedIsOver) break;
                        yield return null;
                    }
                }
            }
            else ClearTarget();
            yield return null;
        }
    }
}
