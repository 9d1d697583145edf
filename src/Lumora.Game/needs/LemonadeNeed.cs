using Lumora.Game.Characters.Needs;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs;

/// <summary>
/// The least stand-in for the lemonade need until the need kinds land: only the two sequences a
/// lemonade place may replace. Its routine of sitting down and drinking comes with the need kinds.
/// </summary>
public class LemonadeNeed : Need
{
    /// <summary>The sequence played while sitting at the place.</summary>
    public SkeletalSequenceSettings? animation;

    /// <summary>The sequence played while drinking.</summary>
    public SkeletalSequenceSettings? drinkAnimation;

    /// <summary>Places the need like any need and gives the instance the template's two sequences.</summary>
    public override Need Init(Lumora.Engine.Scenes.SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is LemonadeNeed lemonade && !ReferenceEquals(lemonade, this))
        {
            lemonade.animation = animation;
            lemonade.drinkAnimation = drinkAnimation;
        }
        return instance;
    }
}
