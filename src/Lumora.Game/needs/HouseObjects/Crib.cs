using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The least stand-in for the crib until the baby's furniture lands: the item the baby is put in
/// to sleep. Putting it in comes with the baby's furniture.
/// </summary>
public class Crib : Item
{
}
