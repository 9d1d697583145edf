using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>
/// The magic lollipop of the lamp booster: the mother takes a new copy of its template
/// (<c>Player.Magic</c>), and while she holds it the magic ability may satisfy a running need with it.
/// </summary>
public class Lollipop : Item, IApplyMagic
{
    /// <summary>The frames played in the mother's hand when the lamp is used.</summary>
    public List<Lumora.Engine.Rendering.Sprite> useAnimation = new();
}
