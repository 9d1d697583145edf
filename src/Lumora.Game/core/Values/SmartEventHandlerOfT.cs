/*
 * Keeps callbacks in a list that + and - edit and Invoke walks, pruning by the non-generic
 * struct's receiver test.
 */
namespace Lumora.Game.Core.Values;

/// <summary>The one-argument form of <see cref="SmartEventHandler"/>.</summary>
public struct SmartEventHandler<T>
{
    private List<Action<T>>? handlers;

    public static SmartEventHandler<T> operator +(SmartEventHandler<T> h, Action<T> callback)
    {
        // Created on the operator's copy of the struct, so the caller must assign the result back,
        // as += does.
        h.handlers ??= new List<Action<T>>();
        if (callback is not null && !h.handlers.Contains(callback)) h.handlers.Add(callback);
        return h;
    }

    public static SmartEventHandler<T> operator -(SmartEventHandler<T> h, Action<T> callback)
    {
        h.handlers ??= new List<Action<T>>();
        if (callback is not null) h.handlers.Remove(callback);
        return h;
    }

    public readonly int Count => handlers?.Count ?? 0;

    public readonly void Invoke(T p)
    {
        if (handlers is null) return;
        for (var i = 0; i < handlers.Count; i++)
        {
            if (SmartEventHandler.IsAbsent(handlers[i]))
            {
                // Stepping back offsets the loop's i++: with index 1 removed, the callback that
                // was at 2 is checked next.
                handlers.RemoveAt(i--);
                continue;
            }
            handlers[i](p);
        }
    }
}
