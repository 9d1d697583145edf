using System.Buffers;

namespace Lumora.Game.Core.Bus;

/// <summary>The untyped face of a listener list, so queued changes and group entries can point at any of them.</summary>
internal interface IListenerList
{
    bool Contains(Delegate listener);

    void AddIfMissing(Delegate listener);

    void Remove(Delegate listener);
}

/// <summary>
/// An ordered list of listeners, each at most once (delegate equality: same method, same
/// receiver). A dispatch walks a pooled copy, so changes made by a listener never disturb the walk
/// in progress and a steady dispatch allocates nothing.
/// </summary>
internal sealed class ListenerList<TDelegate> : IListenerList where TDelegate : Delegate
{
    private readonly List<TDelegate> items = new();

    public int Count => items.Count;

    public bool Contains(Delegate listener) => listener is TDelegate typed && items.Contains(typed);

    public void AddIfMissing(Delegate listener)
    {
        var typed = (TDelegate)listener;
        if (!items.Contains(typed)) items.Add(typed);
    }

    public void Remove(Delegate listener)
    {
        if (listener is TDelegate typed) items.Remove(typed);
    }

    /// <summary>A pooled copy of the current listeners; hand it back with <see cref="ReturnSnapshot"/>.</summary>
    public TDelegate[] TakeSnapshot(out int count)
    {
        count = items.Count;
        var copy = ArrayPool<TDelegate>.Shared.Rent(count);
        items.CopyTo(copy);
        return copy;
    }

    public static void ReturnSnapshot(TDelegate[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<TDelegate>.Shared.Return(copy);
    }
}
