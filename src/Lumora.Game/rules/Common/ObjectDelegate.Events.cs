using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Rules.Common;

// Events act on the delegate they are called on: a folded delegate does not pass them on.
public sealed partial class ObjectDelegate
{
    private readonly Dictionary<string, EventProxy> events = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), EventProxy<object?>> events2 = new();
    // The wrappers attached for typed handlers, so that removing a typed handler can find its wrapper.
    private readonly Dictionary<(Type, string), List<(Delegate Handler, Action<object?> Wrapper)>> typedHandlers = new();

    /// <summary>
    /// Hooks the owner's event <paramref name="trigger"/> to the named event: from now on each
    /// raise of the owner's event also runs every handler attached by name, after the callbacks the
    /// event held now. A second owner's event with other callbacks is refused with an error.
    /// </summary>
    public void RegisterEvent(string? eventName, ref Action? trigger)
    {
        if (Hooks(eventName, key => EventOf(key), trigger) is { } proxy) trigger += proxy.Triggered;
    }

    public void AddEventHandler(string? eventName, Action? handler)
    {
        if (!string.IsNullOrEmpty(eventName) && handler is not null) EventOf(eventName).Add(handler);
    }

    /// <summary>Removes the handler's last occurrence.</summary>
    public void RemoveEventHandler(string? eventName, Action? handler)
    {
        if (!string.IsNullOrEmpty(eventName) && handler is not null) EventOf(eventName).Remove(handler);
    }

    /// <summary>The form of <see cref="RegisterEvent(string?, ref Action?)"/> for events with one argument of <paramref name="type"/>.</summary>
    public void RegisterEvent(string? eventName, Type type, ref Action<object?>? trigger)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Hooks(eventName, key => EventOf(type, key), trigger) is { } proxy) trigger += proxy.Triggered;
    }

    public void AddEventHandler(string? eventName, Type type, Action<object?>? handler)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!string.IsNullOrEmpty(eventName) && handler is not null) EventOf(type, eventName).Add(handler);
    }

    public void RemoveEventHandler(string? eventName, Type type, Action<object?>? handler)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!string.IsNullOrEmpty(eventName) && handler is not null) EventOf(type, eventName).Remove(handler);
    }

    /// <summary>Hooks an owner's event typed in <typeparamref name="T"/>; its argument reaches the handlers attached under (<typeparamref name="T"/>, name).</summary>
    public void RegisterEvent<T>(string? eventName, ref Action<T>? trigger)
    {
        Action<object?>? slot = null;
        RegisterEvent(eventName, typeof(T), ref slot);
        var forward = slot;
        if (forward is not null) trigger += value => forward(value);
    }

    public void AddEventHandler<T>(string? eventName, Action<T>? handler)
    {
        if (string.IsNullOrEmpty(eventName) || handler is null) return;
        Action<object?> wrapper = o =>
        {
            if (o is T value) handler(value);
            else if (o is null && default(T) is null) handler(default!);
        };
        var key = (typeof(T), eventName);
        if (!typedHandlers.TryGetValue(key, out var attached)) typedHandlers[key] = attached = new();
        attached.Add((handler, wrapper));
        EventOf(typeof(T), eventName).Add(wrapper);
    }

    /// <summary>Removes the last attachment of a typed handler.</summary>
    public void RemoveEventHandler<T>(string? eventName, Action<T>? handler)
    {
        if (string.IsNullOrEmpty(eventName) || handler is null || !typedHandlers.TryGetValue((typeof(T), eventName), out var attached)) return;
        var index = attached.FindLastIndex(a => a.Handler.Equals(handler));
        if (index < 0) return;
        EventOf(typeof(T), eventName).Remove(attached[index].Wrapper);
        attached.RemoveAt(index);
    }

    // The proxy the owner's event may be hooked to, or null (with the error logged) when it may not.
    private static TProxy? Hooks<TProxy, THandler>(string? eventName, Func<string, TProxy> proxyOf, THandler? trigger)
        where TProxy : EventProxyBase<THandler>
        where THandler : Delegate
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Error("Name or trigger can not be null");
            return null;
        }
        var proxy = proxyOf(eventName);
        if (proxy.Register(trigger)) return proxy;
        Log.Error("There is another event trigger for " + eventName);
        return null;
    }

    private EventProxy EventOf(string eventName)
    {
        if (!events.TryGetValue(eventName, out var proxy)) events[eventName] = proxy = new EventProxy();
        return proxy;
    }

    private EventProxy<object?> EventOf(Type type, string eventName)
    {
        var key = (type, eventName);
        if (!events2.TryGetValue(key, out var proxy)) events2[key] = proxy = new EventProxy<object?>();
        return proxy;
    }
}
