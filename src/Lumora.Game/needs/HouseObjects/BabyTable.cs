using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The least stand-in for the baby's changing table until the baby's furniture lands: the mother
/// lays the carried baby on it.
/// </summary>
public class BabyTable : Component
{
    /// <summary>Lays the carried baby <paramref name="item"/> down; false when it cannot, and then <paramref name="onFinish"/> is not called.</summary>
    public virtual bool Apply(Item? item, Action<bool>? onFinish) => false;
}
