using Lumora.Engine.Rendering;

namespace Lumora.Game.Needs;

/// <summary>A hidden object of the category "Book"; its picture is <see cref="sprite"/>.</summary>
public class Book : HiddenObject
{
    public SpriteRenderer? sprite;
}
