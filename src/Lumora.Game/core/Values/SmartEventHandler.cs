using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Values;

/// <summary>
/// A list of callbacks, each at most once, created on first use. <see cref="Invoke"/> calls them
/// in order and drops those whose receiver is a destroyed engine object. Copies share the list once
/// it exists.
/// </summary>
public struct SmartEventHandler
{
    private List<Action>? handlers;

    public static SmartEventHandler operator +(SmartEventHandler h, Action callback)
    {
        h.handlers ??= new List<Action>();
        if (callback is not null && !h.handlers.Contains(callback)) h.handlers.Add(callback);
        return h;
    }

    public static SmartEventHandler operator -(SmartEventHandler h, Action callback)
    {
        h.handlers ??= new List<Action>();
        if (callback is not null) h.handlers.Remove(callback);
        return h;
    }

    public readonly int Count => handlers?.Count ?? 0;

    public readonly void Invoke()
    {
        if (handlers is null) return;
        for (var i = 0; i < handlers.Count; i++)
        {
            if (IsAbsent(handlers[i]))
            {
                handlers.RemoveAt(i--);
                continue;
            }
            handlers[i]();
        }
    }

    internal static bool IsAbsent(Delegate callback) => callback.Target is EngineObject o && !o.IsAlive();
}
