using Lumora.Engine.Scenes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters.Items;

/// <summary>
/// The registry of the scene's items by their objects' names: the first item registered under a
/// name keeps it unless it has been destroyed. Emptied only when the scene unloads; a soft reset
/// (<see cref="Reset"/>) keeps the entries.
/// </summary>
public sealed class ItemsManager : Manager<ItemsManager, Item>
{
    /// <summary>Calls <see cref="Item.Reset"/> on every item registered by name that still exists, over a snapshot (a reset may register or remove items). The assembler calls it on every soft reset.</summary>
    public override void Reset()
    {
        base.Reset();
        foreach (var item in All())
            if (item.IsAlive()) item.Reset();
    }
}
