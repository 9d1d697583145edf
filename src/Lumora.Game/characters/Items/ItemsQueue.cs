using Lumora.Game.Characters.Abilities;

namespace Lumora.Game.Characters.Items;

/// <summary>A take-interface that hands out queued items first in, first out (the fridge's dishes); an empty queue hands out none, and the take is refused.</summary>
public class ItemsQueue : InterfaceCollect
{
    private List<Item>? items;

    /// <summary>Queues <paramref name="item"/> at the end.</summary>
    public void Add(Item item) => (items ??= new List<Item>()).Add(item);

    /// <summary>Forgets every queued item.</summary>
    public void Clear() => items?.Clear();

    /// <summary>Removes and returns the first queued item; null when the queue is empty or was never filled.</summary>
    public override Item? GetItem()
    {
        if (items is null || items.Count == 0) return null;
        var first = items[0];
        items.RemoveAt(0);
        return first;
    }
}
