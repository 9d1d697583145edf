using Lumora.Engine.Scenes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters.Items;

/// <summary>
/// The least stand-in for the item registry until the items land: every <see cref="Item"/> of the
/// scene by its object's name. <see cref="Reset"/> resets every registered item that still exists;
/// the registry keeps its items.
/// </summary>
public sealed class ItemsManager : Manager<ItemsManager, Item>
{
    /// <summary>Calls <see cref="Item.Reset"/> on every item registered by name that still exists, over a snapshot (a reset may register or remove items).</summary>
    public override void Reset()
    {
        foreach (var item in All())
            if (item.IsAlive()) item.Reset();
    }
}
