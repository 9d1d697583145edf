using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Events;

/// <summary>
/// A second, queue-capable manager of named events: handlers per name and global handlers,
/// detachments that wait for the next frame, and events queued for later triggering that are
/// processed once per frame (optionally within a time budget). The one manager is created on first
/// use of <see cref="Instance"/> together with its per-frame updater, an object named
/// "EventManagerUpdater" kept across scene loads; quitting the application clears the manager.
/// Main thread only, except that the queue itself may be filled from any thread.
/// </summary>
public sealed class EventManager
{
    /// <summary>A handler of the manager's events.</summary>
    public delegate void EventHandler(string eventName, IDataProvider? data);

    private static readonly object queueGate = new();
    private static Queue<MyEvent> queue = new();
    private static EventManager? instance;

    private Dictionary<string, List<EventHandler>> m_listenerTable = new(StringComparer.Ordinal);
    private List<EventHandler> handlers = new();
    private Dictionary<string, List<EventHandler>> toDetach = new(StringComparer.Ordinal);
    private EventManagerUpdater? updater;

    private EventManager()
    {
    }

    /// <summary>When true, one frame processes queued events only until the accumulated frame time exceeds <see cref="QueueProcessTime"/>.</summary>
    public bool LimitQueueProcesing { get; set; }

    /// <summary>Seconds; the budget above.</summary>
    public float QueueProcessTime { get; set; }

    public static EventManager Instance
    {
        get
        {
            instance ??= new EventManager();
            instance.EnsureUpdater();
            return instance;
        }
    }

    /// <summary>True once the manager has been created.</summary>
    public static bool Exists => instance is not null;

    /// <summary>Adds <paramref name="listener"/> for <paramref name="eventName"/>; a handler already there whose detachment is waiting keeps its place instead.</summary>
    public EventHandler? AddListener(EventHandler listener, string eventName)
    {
        if (listener is null || eventName is null)
        {
            CustomDebug.Log("Event Manager: AddListener failed due to no listener or event name specified.");
            return null;
        }
        if (!m_listenerTable.TryGetValue(eventName, out var list)) m_listenerTable[eventName] = list = new List<EventHandler>();
        if (list.Contains(listener))
        {
            if (toDetach.TryGetValue(eventName, out var waiting) && waiting.Remove(listener)) return listener;
            CustomDebug.Log("Event Manager: Listener: " + listener.GetType().Name + " is already in list for event: " + eventName);
            return listener;
        }
        list.Add(listener);
        return listener;
    }

    /// <summary>Adds a handler that every trigger reaches.</summary>
    public EventHandler? AddListener(EventHandler listener)
    {
        if (listener is null)
        {
            CustomDebug.Log("Event Manager: AddListener failed due to no listener or event name specified.");
            return null;
        }
        if (!handlers.Contains(listener)) handlers.Add(listener);
        return listener;
    }

    /// <summary>Detaches the handler from one name, now or at the start of the next frame; false when it was not there.</summary>
    public bool DetachListener(EventHandler listener, string eventName, bool instant)
    {
        if (listener is null || eventName is null || !m_listenerTable.TryGetValue(eventName, out var list) || !list.Contains(listener)) return false;
        if (instant)
        {
            list.Remove(listener);
            return true;
        }
        if (!toDetach.TryGetValue(eventName, out var waiting)) toDetach[eventName] = waiting = new List<EventHandler>();
        if (!waiting.Contains(listener)) waiting.Add(listener);
        return true;
    }

    /// <summary>Detaches the handler from every name that holds it; global handlers are not touched.</summary>
    public bool DetachListener(EventHandler listener, bool instant)
    {
        var any = false;
        foreach (var name in m_listenerTable.Keys.ToArray())
            any |= DetachListener(listener, name, instant);
        return any;
    }

    /// <summary>Drops every handler of <paramref name="eventName"/>.</summary>
    public void DetachListener(string eventName)
    {
        if (eventName is null) return;
        m_listenerTable.Remove(eventName);
        toDetach.Remove(eventName);
    }

    public bool TriggerEvent(string evtName) => TriggerEvent(evtName, new DataBox());

    /// <summary>Triggers with a <see cref="DataBox"/> made of alternating names and values.</summary>
    public bool TriggerEvent(string evtName, params object?[] items) => TriggerEvent(evtName, new DataBox(items));

    /// <summary>
    /// Calls the name's handlers, then the global ones, skipping those whose detachment from this
    /// name is waiting. False when the name has no handler list (the global handlers are called all
    /// the same).
    /// </summary>
    public bool TriggerEvent(string evtName, IDataProvider? data)
    {
        toDetach.TryGetValue(evtName, out var waiting);
        var known = m_listenerTable.TryGetValue(evtName, out var list);
        if (known) Call(list!, waiting, evtName, data);
        Call(handlers, waiting, evtName, data);
        if (!known) CustomDebug.Log("Event Manager: Event \"" + evtName + "\" triggered has no listeners!");
        return known;
    }

    /// <summary>Queues the event for the next processing; false (nothing queued) when the name has no handler list.</summary>
    public bool QueueEvent(string evtName, IDataProvider? data)
    {
        if (evtName is null || !m_listenerTable.ContainsKey(evtName))
        {
            CustomDebug.Log("EventManager: QueueEvent failed due to no listeners for event: " + evtName);
            return false;
        }
        lock (queueGate) queue.Enqueue(new MyEvent(evtName, data));
        return true;
    }

    /// <summary>The per-frame step: applies the waiting detachments, then triggers queued events, oldest first.</summary>
    public void Update() => Update(Application.Current?.Time.DeltaTime ?? 0f);

    /// <summary>Replaces every table and the queue with empty ones.</summary>
    public void Clear()
    {
        m_listenerTable = new Dictionary<string, List<EventHandler>>(StringComparer.Ordinal);
        handlers = new List<EventHandler>();
        toDetach = new Dictionary<string, List<EventHandler>>(StringComparer.Ordinal);
        lock (queueGate) queue = new Queue<MyEvent>();
    }

    internal void Update(float frameTime)
    {
        if (toDetach.Count > 0)
        {
            foreach (var (name, waiting) in toDetach)
                if (m_listenerTable.TryGetValue(name, out var list))
                    foreach (var h in waiting) list.Remove(h);
            toDetach.Clear();
        }

        var spent = 0f;
        while (!LimitQueueProcesing || spent <= QueueProcessTime)
        {
            MyEvent next;
            lock (queueGate)
            {
                if (queue.Count == 0) break;
                next = queue.Dequeue();
            }
            TriggerEvent(next.Name, next.Data);
            if (LimitQueueProcesing) spent += frameTime;
        }
    }

    private static void Call(List<EventHandler> list, List<EventHandler>? skip, string name, IDataProvider? data)
    {
        if (list.Count == 0) return;
        // From a copy: a handler may attach or detach others while it runs.
        foreach (var h in list.ToArray())
            if (skip is null || !skip.Contains(h)) h(name, data);
    }

    private void EnsureUpdater()
    {
        if (updater.IsAlive() && updater.Application == Application.Current) return;
        if (Application.Current is not { } app) return;
        var o = app.Scene.CreateObject("EventManagerUpdater");
        app.Scene.KeepAcrossLoads(o);
        updater = o.AddComponent<EventManagerUpdater>();
        updater.Manager = this;
    }

    /// <summary>A queued event.</summary>
    public readonly record struct MyEvent(string Name, IDataProvider? Data);
}
