using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>A glass of lemonade from the lemonade maker; the lemonade need knows it by its kind.</summary>
public class Lemonade : Item
{
}
