using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Needs;

/// <summary>
/// A need served by an item the mother hands over (a dish, the tools): it is one of the item
/// receivers of its character's object, so the character's item interface offers it what she
/// carries, and it takes what its kind accepts.
/// </summary>
public abstract class ItemNeed : Need, IApplyItem
{
    bool IApplyItem.Apply(Item? item, Action<bool> onFinish) => item.IsAlive() && Apply(item, onFinish);

    bool IApplyItem.CanApplyItem(Item? item, Vector3 fromPoint) => item.IsAlive() && CanApplyItem(item, fromPoint);

    bool IApplyItem.RemoveItem() => RemoveItem;
}
