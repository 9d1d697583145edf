/*
 * Delivers signals keyed by a name or by an enumeration value, and keeps the listener lists behind
 * them. Keyed subscriptions and removals pass through Subscribe and Unsubscribe, which edit the
 * list at once when the bus is idle and queue the change while a signal runs. Each signal raises
 * the shared depth counter, calls the key's own listeners, then those that hear every key of that
 * kind, and finally lowers the counter, applies the queue and rethrows the first failure. Groups
 * remember which list holds which listener, so that ClearGroup can drop value-keyed subscriptions
 * together.
 */
using System.Runtime.ExceptionServices;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Bus;

public sealed partial class DataBus
{
    /// <summary>
    /// Queued changes and group entries hold references to these lists, so a list stays in the
    /// table even when it is emptied; replacing it would leave them pointing at a stale one.
    /// </summary>
    private readonly Dictionary<string, ListenerList<Action<string, IDataProvider?>>> nameListeners = new(StringComparer.Ordinal);
    private readonly ListenerList<Action<string, IDataProvider?>> everyNameListeners = new();
    /// <summary>
    /// The value stored under typeof(T) is an EnumListeners&lt;T&gt;; it is held as object because
    /// each enumeration has its own closed type.
    /// </summary>
    private readonly Dictionary<Type, object> enumListeners = new();
    private readonly Dictionary<string, List<GroupEntry>> groups = new(StringComparer.Ordinal);
    private readonly List<PendingChange> pending = new();
    /// <summary>
    /// Nesting depth rather than a flag: a listener that signals raises it to 2, and it falls back
    /// to 1 while the outer signal still runs. Name and enumeration signals share it, so either
    /// kind queues changes for both.
    /// </summary>
    private int locked;

    /// <summary>True while a signal is being dispatched (listener changes are queued meanwhile).</summary>
    public bool IsDispatching => locked > 0;

    public void Signal(string name, IDataProvider? data = null)
    {
        if (name is null) return;
        ExceptionDispatchInfo? error = null;
        locked++;
        try
        {
            if (nameListeners.TryGetValue(name, out var list)) ListenerCalls.Dispatch(list, name, data, ref error);
            // Walks the live list, unlike the line above, which is why additions to this list need
            // no queue.
            ListenerCalls.DispatchToCurrentEnd(everyNameListeners, name, data, ref error);
        }
        finally
        {
            // In a finally block so the depth cannot stay raised, which would leave every later
            // keyed change queued. The queue is applied before the rethrow below, so a failing
            // listener does not lose the changes asked for.
            locked--;
            ApplyPending();
        }
        error?.Throw();
    }

    public void OnSignal(string name, Action<string, IDataProvider?> listener, string group = "")
    {
        if (name is null || listener is null) return;
        if (!nameListeners.TryGetValue(name, out var list)) nameListeners[name] = list = new ListenerList<Action<string, IDataProvider?>>();
        Subscribe(list, listener, group, key: null);
    }

    /// <summary>Hears every name-keyed signal. The list changes at once, also during a dispatch, which walks it to its current end: a listener added by a listener hears the signal being dispatched.</summary>
    public void OnSignal(Action<string, IDataProvider?> listener)
    {
        if (listener is not null) everyNameListeners.AddIfMissing(listener);
    }

    public void RemoveListener(string name, Action<string, IDataProvider?> listener)
    {
        if (name is null || listener is null || !nameListeners.TryGetValue(name, out var list)) return;
        Unsubscribe(list, listener);
    }

    public void RemoveListener(Action<string, IDataProvider?> listener)
    {
        // Removed at once rather than queued, so a listener the running dispatch has not reached
        // yet is not called.
        if (listener is not null) everyNameListeners.Remove(listener);
    }

    public void Signal<T>(T eventName, IDataProvider? data = null) where T : struct, Enum
    {
        // A signal of an enumeration nobody has subscribed to creates no table and returns before
        // the depth is touched.
        var table = Table<T>(create: false);
        if (table is null) return;
        ExceptionDispatchInfo? error = null;
        locked++;
        try
        {
            if (table.ByValue.TryGetValue(eventName, out var list)) ListenerCalls.Dispatch(list, eventName, data, ref error);
            // This copy is taken only after the value's own listeners have run, so it includes an
            // addition that a nested dispatch, ending in between, has already applied.
            ListenerCalls.Dispatch(table.All, eventName, data, ref error);
        }
        finally
        {
            locked--;
            ApplyPending();
        }
        error?.Throw();
    }

    public void OnSignal<T>(T eventName, Action<T, IDataProvider?> listener, string group = "") where T : struct, Enum
    {
        if (listener is null) return;
        var table = Table<T>(create: true)!;
        if (!table.ByValue.TryGetValue(eventName, out var list)) table.ByValue[eventName] = list = new ListenerList<Action<T, IDataProvider?>>();
        // The key is passed only with a group, since only ClearGroup reads it; without one, the
        // value is not boxed.
        Subscribe(list, listener, group, key: string.IsNullOrEmpty(group) ? null : eventName);
    }

    public void OnSignal<T>(Action<T, IDataProvider?> listener) where T : struct, Enum
    {
        if (listener is null) return;
        Subscribe(Table<T>(create: true)!.All, listener, "", key: null);
    }

    public void RemoveListener<T>(T eventName, Action<T, IDataProvider?> listener) where T : struct, Enum
    {
        if (listener is null || Table<T>(create: false) is not { } table || !table.ByValue.TryGetValue(eventName, out var list)) return;
        Unsubscribe(list, listener);
    }

    public void RemoveListener<T>(Action<T, IDataProvider?> listener) where T : struct, Enum
    {
        if (listener is null || Table<T>(create: false) is not { } table) return;
        Unsubscribe(table.All, listener);
    }

    /// <summary>
    /// Removes the value-keyed listeners recorded under <paramref name="group"/> at once (a dispatch
    /// in progress still calls them from its copy), cancels their queued additions and empties the
    /// group. A name-keyed listener recorded there stays until its own <c>RemoveListener</c>: the
    /// owners of such listeners remove them themselves. A group never used does nothing.
    /// </summary>
    public void ClearGroup(string group)
    {
        if (group is null) return;
        var known = groups.TryGetValue(group, out var entries);
        CustomDebug.LogError("[System] Clear group " + group + " " + (known ? "True" : "False"));
        if (!known) return;
        for (var e = 0; e < entries!.Count; e++)
        {
            var entry = entries[e];
            // A null key marks a name-keyed entry: its listener stays subscribed, although the
            // entry itself is dropped with the others below.
            if (entry.Key is null) continue;
            if (entry.List.Contains(entry.Listener)) CustomDebug.LogError("[System] Remove " + e + " " + entry.Key);
            entry.List.Remove(entry.Listener);
            // Walks backwards because RemoveAt shifts the later items down. Without this step, an
            // addition queued during the running dispatch would bring the listener back when the
            // queue is applied.
            for (var i = pending.Count - 1; i >= 0; i--)
                if (pending[i].Is(entry.List, entry.Listener)) pending.RemoveAt(i);
        }
        entries.Clear();
    }

    // key: the value a value-keyed listener hears; null for the other kinds, which no group clears.
    private void Subscribe(IListenerList list, Delegate listener, string group, Enum? key)
    {
        // Already there (counting the changes still queued): no second entry, no new group entry.
        if (IsRegistered(list, listener)) return;
        // The group entry below is recorded even when the addition is only queued, which lets
        // ClearGroup find and cancel it before it is applied.
        if (locked > 0) pending.Add(new PendingChange(list, listener, add: true));
        else list.AddIfMissing(listener);
        if (string.IsNullOrEmpty(group)) return;
        if (!groups.TryGetValue(group, out var entries)) groups[group] = entries = new List<GroupEntry>();
        entries.Add(new GroupEntry(list, listener, key));
    }

    private void Unsubscribe(IListenerList list, Delegate listener)
    {
        // An addition that is still queued counts as registered, so a listener added and removed
        // within one dispatch queues both changes and ends up absent.
        if (!IsRegistered(list, listener)) return;
        if (locked > 0) pending.Add(new PendingChange(list, listener, add: false));
        else list.Remove(listener);
    }

    private bool IsRegistered(IListenerList list, Delegate listener)
    {
        // Searches from the newest change because the last request decides. With a listener in the
        // list and a removal queued, the answer is false, so adding it again queues an addition.
        for (var i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Is(list, listener)) return pending[i].Add;
        return list.Contains(listener);
    }

    /// <summary>
    /// Runs at the end of each dispatch, nested ones included, even if an outer one is still going;
    /// the outer keyed walk uses a copy and is not disturbed. Request order matters: with A and B
    /// listed, removing and re-adding A leaves B, A.
    /// </summary>
    private void ApplyPending()
    {
        if (pending.Count == 0) return;
        for (var i = 0; i < pending.Count; i++)
        {
            var change = pending[i];
            if (change.Add) change.List.AddIfMissing(change.Listener);
            else change.List.Remove(change.Listener);
        }
        pending.Clear();
    }

    private EnumListeners<T>? Table<T>(bool create) where T : struct, Enum
    {
        // The cast holds because the only write to this table, below, stores an EnumListeners<T>
        // under its own typeof(T).
        if (enumListeners.TryGetValue(typeof(T), out var table)) return (EnumListeners<T>)table;
        if (!create) return null;
        var created = new EnumListeners<T>();
        enumListeners[typeof(T)] = created;
        return created;
    }

    /// <summary>The listeners of one enumeration: per value, and those that hear every value. Values of different enumerations never meet.</summary>
    private sealed class EnumListeners<T> where T : struct, Enum
    {
        public readonly Dictionary<T, ListenerList<Action<T, IDataProvider?>>> ByValue = new();
        public readonly ListenerList<Action<T, IDataProvider?>> All = new();
    }

    private readonly record struct GroupEntry(IListenerList List, Delegate Listener, Enum? Key);

    private readonly struct PendingChange(IListenerList list, Delegate listener, bool add)
    {
        public IListenerList List { get; } = list;

        public Delegate Listener { get; } = listener;

        public bool Add { get; } = add;

        /// <summary>
        /// The list is compared by reference because the same delegate may be subscribed under
        /// several keys, while the listener uses delegate equality, so a newly created delegate for
        /// the same method and receiver still matches.
        /// </summary>
        public bool Is(IListenerList other, Delegate otherListener) => ReferenceEquals(List, other) && Listener.Equals(otherListener);
    }
}
