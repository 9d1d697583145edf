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

    public TDelegate this[int index] => items[index];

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

    public void Clear() => items.Clear();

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

/// <summary>Calls the listeners of a list; a failing listener does not keep the others from running.</summary>
internal static class ListenerCalls
{
    /// <summary>
    /// Calls the listeners registered when the call began, from a copy. The first failure is kept
    /// in <paramref name="error"/> for the caller to rethrow once everyone has run; later ones are logged.
    /// </summary>
    public static void Dispatch<TKey, TData>(ListenerList<Action<TKey, TData>> list, TKey key, TData data, ref System.Runtime.ExceptionServices.ExceptionDispatchInfo? error)
    {
        if (list.Count == 0) return;
        var snapshot = list.TakeSnapshot(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i](key, data);
                }
                catch (Exception e)
                {
                    Keep(e, key, ref error);
                }
            }
        }
        finally
        {
            ListenerList<Action<TKey, TData>>.ReturnSnapshot(snapshot, count);
        }
    }

    /// <summary>
    /// Calls the listeners of the live list by position up to its current end, so one added by a
    /// listener is called too (and one removed before its turn is not). Failures as in <see cref="Dispatch"/>.
    /// </summary>
    public static void DispatchToCurrentEnd<TKey, TData>(ListenerList<Action<TKey, TData>> list, TKey key, TData data, ref System.Runtime.ExceptionServices.ExceptionDispatchInfo? error)
    {
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i](key, data);
            }
            catch (Exception e)
            {
                Keep(e, key, ref error);
            }
        }
    }

    private static void Keep<TKey>(Exception e, TKey key, ref System.Runtime.ExceptionServices.ExceptionDispatchInfo? error)
    {
        if (error is null) error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
        else Lumora.Engine.Diagnostics.Log.Exception(e, "A listener of " + key);
    }
}
