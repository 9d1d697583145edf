using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>The toilet: an item with a use interface; the mother's use of objects serves it.</summary>
public class Toilet : Item
{
}
