using System.Runtime.ExceptionServices;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Bus;

public sealed partial class DataBus
{
    private readonly Dictionary<string, ListenerList<Action<string, IDataProvider?>>> nameListeners = new(StringComparer.Ordinal);
    private readonly ListenerList<Action<string, IDataProvider?>> everyNameListeners = new();
    private readonly Dictionary<Type, object> enumListeners = new();
    private readonly Dictionary<string, List<GroupEntry>> groups = new(StringComparer.Ordinal);
    private readonly List<PendingChange> pending = new();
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
            ListenerCalls.Dispatch(everyNameListeners, name, data, ref error);
        }
        finally
        {
            locked--;
            ApplyPending();
        }
        error?.Throw();
    }

    public void OnSignal(string name, Action<string, IDataProvider?> listener, string group = "")
    {
        if (name is null || listener is null) return;
        if (!nameListeners.TryGetValue(name, out var list)) nameListeners[name] = list = new ListenerList<Action<string, IDataProvider?>>();
        Subscribe(list, listener, group);
    }

    /// <summary>Hears every name-keyed signal; takes effect from the next signal.</summary>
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
        if (listener is not null) everyNameListeners.Remove(listener);
    }

    public void Signal<T>(T eventName, IDataProvider? data = null) where T : struct, Enum
    {
        var table = Table<T>(create: false);
        if (table is null) return;
        ExceptionDispatchInfo? error = null;
        locked++;
        try
        {
            if (table.ByValue.TryGetValue(eventName, out var list)) ListenerCalls.Dispatch(list, eventName, data, ref error);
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
        Subscribe(list, listener, group);
    }

    public void OnSignal<T>(Action<T, IDataProvider?> listener) where T : struct, Enum
    {
        if (listener is null) return;
        Subscribe(Table<T>(create: true)!.All, listener, "");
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
    /// Removes every listener recorded under <paramref name="group"/>, name-keyed and value-keyed,
    /// at once (a dispatch in progress still calls them from its copy), cancels their queued
    /// additions and empties the group. A group never used does nothing.
    /// </summary>
    public void ClearGroup(string group)
    {
        if (group is null) return;
        var known = groups.TryGetValue(group, out var entries);
        CustomDebug.LogError("[System] Clear group " + group + " " + (known ? "True" : "False"));
        if (!known) return;
        foreach (var entry in entries!)
        {
            entry.List.Remove(entry.Listener);
            for (var i = pending.Count - 1; i >= 0; i--)
                if (pending[i].Is(entry.List, entry.Listener)) pending.RemoveAt(i);
        }
        entries!.Clear();
    }

    private void Subscribe(IListenerList list, Delegate listener, string group)
    {
        // Already there (counting the changes still queued): no second entry, no new group entry.
        if (IsRegistered(list, listener)) return;
        if (locked > 0) pending.Add(new PendingChange(list, listener, add: true));
        else list.AddIfMissing(listener);
        if (string.IsNullOrEmpty(group)) return;
        if (!groups.TryGetValue(group, out var entries)) groups[group] = entries = new List<GroupEntry>();
        entries.Add(new GroupEntry(list, listener));
    }

    private void Unsubscribe(IListenerList list, Delegate listener)
    {
        if (!IsRegistered(list, listener)) return;
        if (locked > 0) pending.Add(new PendingChange(list, listener, add: false));
        else list.Remove(listener);
    }

    private bool IsRegistered(IListenerList list, Delegate listener)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Is(list, listener)) return pending[i].Add;
        return list.Contains(listener);
    }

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

    private readonly record struct GroupEntry(IListenerList List, Delegate Listener);

    private readonly struct PendingChange(IListenerList list, Delegate listener, bool add)
    {
        public IListenerList List { get; } = list;

        public Delegate Listener { get; } = listener;

        public bool Add { get; } = add;

        public bool Is(IListenerList other, Delegate otherListener) => ReferenceEquals(List, other) && Listener.Equals(otherListener);
    }
}
