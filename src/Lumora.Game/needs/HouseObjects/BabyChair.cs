using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The least stand-in for the baby's high chair until the baby's furniture lands: the mother hands
/// the carried baby to it.
/// </summary>
public class BabyChair : Component
{
    /// <summary>Seats the carried baby <paramref name="item"/>; false when it cannot, and then <paramref name="onFinish"/> is not called.</summary>
    public virtual bool Apply(Item? item, Action<bool>? onFinish) => false;
}
