using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;

namespace Lumora.Game.Needs;

/// <summary>The drawn figure of the character a need sits on.</summary>
internal static class CharacterFigure
{
    /// <summary>The sorting order of the character's figure: −2 while it sits (the furniture's front covers it), 0 again afterwards.</summary>
    public static void SetOrder(Component need, int order)
    {
        var animator = need.GetComponent<Character>() is { } c && c.IsAlive() ? c.animator : null;
        if (animator.IsAlive() && animator.skeletonAnimation.IsAlive() && animator.skeletonAnimation.GetComponent<Renderer>() is { } renderer)
            renderer.SortingOrder = order;
    }
}
