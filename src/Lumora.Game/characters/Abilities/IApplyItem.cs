using System.Numerics;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Characters.Abilities;

/// <summary>A receiver of an item the mother carries (an appliance, a storage, a need). A null item must be refused.</summary>
public interface IApplyItem
{
    /// <summary>Takes the item; true means accepted, and <paramref name="onFinish"/> will be called once.</summary>
    bool Apply(Item? item, Action<bool> onFinish);

    bool CanApplyItem(Item? item, Vector3 fromPoint);

    /// <summary>True when an applied item leaves the mother's hands.</summary>
    bool RemoveItem();
}
