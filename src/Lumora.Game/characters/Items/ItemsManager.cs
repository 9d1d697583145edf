using Lumora.Engine.Scenes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters.Items;

/// <summary>
/// The least stand-in for the item registry until the items land: every <see cref="Item"/> by its
/// object's name (a later item of the same name takes the name over). <see cref="Reset"/> resets
/// every registered item that still exists; the registry keeps its items.
/// </summary>
public sealed class ItemsManager : Singleton<ItemsManager>
{
    private readonly Dictionary<string, Item> items = new(StringComparer.Ordinal);

    /// <summary>The number of registered names.</summary>
    public int Count => items.Count;

    public void Register(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items[item.Name] = item;
    }

    public void Unregister(Item item)
    {
        if (item is not null && items.TryGetValue(item.Name, out var held) && ReferenceEquals(held, item)) items.Remove(item.Name);
    }

    /// <summary>The registered item of this name as a <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>(string name) where T : Item => name is not null && items.TryGetValue(name, out var item) && item.IsAlive() ? item as T : null;

    /// <summary>Calls <see cref="Item.Reset"/> on every registered item that still exists, over a snapshot (a reset may register or remove items).</summary>
    public void Reset()
    {
        foreach (var item in items.Values.ToArray())
            if (item.IsAlive()) item.Reset();
    }
}
