namespace Lumora.Engine.Scenes;

/// <summary>
/// An ordered list of components ticked each frame. Removal leaves a hole that is compacted after
/// the next pass (so destroying many components costs one compaction, not one each); additions
/// during a pass join the next one. Allocates only when it grows.
/// </summary>
internal sealed class UpdateList
{
    public delegate ref int SlotOf(Component component);

    private readonly SlotOf slotOf;
    private Component?[] items = new Component?[32];
    private int count;
    private int holes;
    private int depth;

    public UpdateList(SlotOf slotOf)
    {
        this.slotOf = slotOf;
    }

    public int Count => count - holes;

    public void Add(Component component)
    {
        ref var slot = ref slotOf(component);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref slotOf(component);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Calls <paramref name="tick"/> on each member present when the pass began.</summary>
    public void ForEach(Action<Component> tick)
    {
        depth++;
        try
        {
            var n = count;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null) continue;
                tick(c);
            }
        }
        finally
        {
            depth--;
            if (depth == 0 && holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            slotOf(c) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
