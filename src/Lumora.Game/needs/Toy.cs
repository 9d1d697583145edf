using Lumora.Engine.Rendering;

namespace Lumora.Game.Needs;

/// <summary>A hidden object of the category "Toy"; its picture is <see cref="sprite"/>.</summary>
public class Toy : HiddenObject
{
    public SpriteRenderer? sprite;
}
