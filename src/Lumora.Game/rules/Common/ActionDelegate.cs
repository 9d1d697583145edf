using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// A named action without arguments, found by name in a process-wide registry. Asking for a name
/// nobody registered yet hands out a placeholder entry; a later <see cref="RegisterAction"/> under
/// that name binds the same entry, so whoever kept it reaches the action. The first binding wins.
/// Executing an unbound entry runs nothing and warns once (again after it was bound and cleared).
/// <para>
/// <see cref="Clear"/> (before a scene reload, and on its own when the scene unloads) unbinds
/// every entry of this registry and of the typed ones (<see cref="ActionDelegate{T}"/>,
/// <see cref="ActionDelegate{T1, T2}"/>): no action of a destroyed object runs afterwards. The
/// entries keep their names, so holders reach what the next scene registers under them.
/// </para>
/// Main thread only.
/// </summary>
public sealed class ActionDelegate
{
    private static readonly Dictionary<string, ActionDelegate> actions = new(StringComparer.Ordinal);
    private static readonly List<Action> typedClears = new();
    private static readonly ActionDelegate empty = new(string.Empty, null);

    private Action? action;
    private bool warned;

    private ActionDelegate(string name, Action? action)
    {
        this.name = name;
        this.action = action;
    }

    /// <summary>The registry key; the empty text for the shared nameless entry.</summary>
    public string name { get; }

    /// <summary>
    /// Binds <paramref name="action"/> under <paramref name="name"/> and answers the name's entry.
    /// An empty name or no action registers nothing and answers the shared nameless entry; a name
    /// already bound keeps its first action, logs an error and answers its entry.
    /// </summary>
    public static ActionDelegate RegisterAction(string? name, Action? action)
    {
        if (string.IsNullOrEmpty(name) || action is null) return empty;
        SceneReloads.Watch();
        if (!actions.TryGetValue(name, out var entry))
        {
            entry = new ActionDelegate(name, action);
            actions[name] = entry;
            return entry;
        }
        if (entry.action is not null) Log.Error("Action " + name + " already registered");
        else entry.Bind(action);
        return entry;
    }

    /// <summary>The entry of <paramref name="name"/>, made as a placeholder when missing; the shared nameless entry for an empty name.</summary>
    public static ActionDelegate GetAction(string? name)
    {
        if (string.IsNullOrEmpty(name)) return empty;
        if (!actions.TryGetValue(name, out var entry)) actions[name] = entry = new ActionDelegate(name, null);
        return entry;
    }

    public static implicit operator ActionDelegate(string? name) => GetAction(name);

    public static implicit operator string(ActionDelegate entry) => entry.name;

    /// <summary>Registers <paramref name="action"/> under the entry's name; answers the entry.</summary>
    public static ActionDelegate operator +(ActionDelegate entry, Action? action)
    {
        RegisterAction(entry.name, action);
        return entry;
    }

    /// <summary>Unbinds every entry of every form of the registry (see the class summary).</summary>
    public static void Clear()
    {
        foreach (var entry in actions.Values) entry.Bind(null);
        empty.Bind(null);
        for (var i = 0; i < typedClears.Count; i++) typedClears[i]();
    }

    /// <summary>True while no action is bound.</summary>
    public bool IsEmpty() => action is null;

    /// <summary>Runs the bound action once, or warns once that none is bound.</summary>
    public void Execute()
    {
        if (action is not null)
        {
            action();
            return;
        }
        if (warned) return;
        warned = true;
        Log.Warning("There is no action " + name + " registered");
    }

    public override string ToString() => name;

    /// <summary>Lets a typed registry be unbound by <see cref="Clear"/>.</summary>
    internal static void TrackTypedRegistry(Action clear) => typedClears.Add(clear);

    private void Bind(Action? bound)
    {
        action = bound;
        warned = false;
    }
}
