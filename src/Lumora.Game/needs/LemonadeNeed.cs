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
}
