using System.Runtime.ExceptionServices;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Events;

/// <summary>
/// A named global event, found by its name in a process-wide registry and created the first time
/// any code asks for that name, so subscribers and triggerers may come in either order. A trigger
/// runs synchronously: first the global listeners (which hear every event, walked to the list's
/// current end), then the event's own listeners, from a copy taken when they began, so a listener
/// added or removed by one of them takes effect from the next trigger. Listener identity is delegate equality. Main
/// thread only.
/// <para>
/// The registry lives until <see cref="Clear"/> (called before a scene reload): afterwards every
/// event object ever made has no listeners, and looking a name up again gives a new object that
/// an object cached before the clear does not reach.
/// </para>
/// </summary>
public sealed class EventDelegate
{
    private static readonly Dictionary<string, EventDelegate> events = new(StringComparer.Ordinal);

    // Weak, so events that nobody holds any more do not stay alive just to be cleared.
    private static readonly List<WeakReference<EventDelegate>> clearHooks = new();
    private static readonly ListenerList<Action<string, object?>> listeners2 = new();
    private static readonly EventDelegate empty = new(string.Empty);

    private readonly ListenerList<Action<string, IDataProvider?>> listeners = new();

    private EventDelegate(string name)
    {
        Name = name;
        clearHooks.Add(new WeakReference<EventDelegate>(this));
    }

    /// <summary>The event's name; the empty text for the shared nameless event.</summary>
    public string Name { get; }

    public int ListenerCount => listeners.Count;

    /// <summary>The event of that name, created and registered on first use; a null or empty name gives the one shared nameless event.</summary>
    public static EventDelegate GetEvent(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return empty;
        if (!events.TryGetValue(eventName, out var ev)) events[eventName] = ev = new EventDelegate(eventName);
        return ev;
    }

    public static implicit operator EventDelegate(string? eventName) => GetEvent(eventName);

    public static explicit operator string(EventDelegate ev) => ev.Name;

    public static EventDelegate operator +(EventDelegate ev, Action<string, IDataProvider?> listener) => ev.AddListener(listener);

    public static EventDelegate operator -(EventDelegate ev, Action<string, IDataProvider?> listener) => ev.RemoveListener(listener);

    /// <summary>Adds a listener unless an equal one is there; returns the event, so calls chain.</summary>
    public EventDelegate AddListener(Action<string, IDataProvider?> listener)
    {
        if (listener is not null) listeners.AddIfMissing(listener);
        return this;
    }

    /// <summary>Removes an equal listener when present; returns the event.</summary>
    public EventDelegate RemoveListener(Action<string, IDataProvider?> listener)
    {
        if (listener is not null) listeners.Remove(listener);
        return this;
    }

    /// <summary>Adds a listener that hears every trigger of every event, with the payload as a plain object. Only <see cref="Clear"/> removes it.</summary>
    public static void AddListener(Action<string, object?> listener)
    {
        if (listener is not null) listeners2.AddIfMissing(listener);
    }

    /// <summary>
    /// Calls the global listeners, then this event's listeners, with its name and
    /// <paramref name="data"/>. A failing listener does not keep the others from running; the first
    /// failure reaches the caller afterwards.
    /// </summary>
    public void Trigger(IDataProvider? data = null)
    {
        ExceptionDispatchInfo? error = null;
        // The global listeners are walked live to the list's end: one added by a global listener hears this trigger too.
        ListenerCalls.DispatchToCurrentEnd(listeners2, Name, (object?)data, ref error);
        // An event nobody listens to only merits the silent trace; the global listeners have heard it.
        ListenerCalls.Dispatch(listeners, Name, data, ref error);
        error?.Throw();
    }

    /// <summary>Empties the listener lists of every event ever made, the registry and the global listeners.</summary>
    public static void Clear()
    {
        for (var i = clearHooks.Count - 1; i >= 0; i--)
        {
            if (clearHooks[i].TryGetTarget(out var ev)) ev.RemoveAllListeners();
            else clearHooks.RemoveAt(i);
        }
        events.Clear();
        listeners2.Clear();
        CustomDebug.Log("[Events] Cleared");
    }

    public override string ToString() => Name;

    private void RemoveAllListeners() => listeners.Clear();
}
