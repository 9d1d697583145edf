using System.Numerics;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The least stand-in for the baby's high chair until the baby's furniture lands: an item found in the
/// registry under its object's name, to which the mother hands the carried baby.
/// </summary>
public class BabyChair : Item, IApplyItem
{
    /// <summary>Seats the carried baby <paramref name="item"/>; false when it cannot, and then <paramref name="onFinish"/> is not called.</summary>
    public virtual bool Apply(Item? item, Action<bool> onFinish) => false;

    /// <summary>Never volunteers as the target of an item the mother carries.</summary>
    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The baby leaves the mother's hands when it is seated.</summary>
    public bool RemoveItem() => true;
}
