using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters;

/// <summary>
/// The husband: at a lemonade place he sits and drinks with the sequences the place names
/// ("SitAnimation", "DrinkAnimation" in its text-keyed parameters), each falling back to the
/// need's own.
/// </summary>
public class Husband : Character
{
    public const string SitAnimationKey = "SitAnimation";
    public const string DrinkAnimationKey = "DrinkAnimation";

    public override void NewNeed(Need? need)
    {
        if (need is LemonadeNeed lemonade && targetPointForNeed.IsAlive()
            && targetPointForNeed.GetComponent<IHaveParameters<string>>() is { } parameters)
        {
            lemonade.animation = parameters.GetParameterValue<SkeletalSequenceSettings?>(SitAnimationKey, lemonade.animation);
            lemonade.drinkAnimation = parameters.GetParameterValue<SkeletalSequenceSettings?>(DrinkAnimationKey, lemonade.drinkAnimation);
        }
        base.NewNeed(need);
    }
}
