using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// The registry shared by the typed action forms: one table per closed form, so a name bound for
/// whole numbers is a placeholder for text. Registration, placeholders and the one warning of an
/// unbound entry work as in <see cref="ActionDelegate"/>, which also unbinds these tables.
/// </summary>
public abstract class TypedActionDelegate<TSelf, TAction>
    where TSelf : TypedActionDelegate<TSelf, TAction>
    where TAction : Delegate
{
    private static readonly Dictionary<string, TSelf> actions = Track();
    private static TSelf? empty;

    private bool warned;

    private protected TypedActionDelegate()
    {
        name = string.Empty;
    }

    /// <summary>The registry key; the empty text for the shared nameless entry.</summary>
    public string name { get; private set; }

    private protected TAction? action { get; private set; }

    /// <summary>The shared nameless entry of this form.</summary>
    private static TSelf Empty => empty ??= Create(string.Empty);

    /// <summary>Binds <paramref name="action"/> under <paramref name="name"/>; empty names and absent actions are ignored, the first binding wins.</summary>
    public static void RegisterAction(string? name, TAction? action)
    {
        if (string.IsNullOrEmpty(name) || action is null) return;
        SceneReloads.Watch();
        var entry = GetAction(name);
        if (entry.action is not null) Log.Error("Action " + name + " already registered");
        else entry.Bind(action);
    }

    /// <summary>The entry of <paramref name="name"/>, made as a placeholder when missing; the shared nameless entry for an empty name.</summary>
    public static TSelf GetAction(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Empty;
        if (!actions.TryGetValue(name, out var entry)) actions[name] = entry = Create(name);
        return entry;
    }

    /// <summary>True while no action is bound.</summary>
    public bool IsEmpty() => action is null;

    public override string ToString() => name;

    /// <summary>Answers whether an action is bound; warns once while none is, naming the argument types in <paramref name="signature"/>.</summary>
    private protected bool CanRun(string signature)
    {
        if (action is not null) return true;
        if (warned) return false;
        warned = true;
        Log.Warning("There is no action " + name + "(" + signature + ") registered");
        return false;
    }

    private static TSelf Create(string name)
    {
        var entry = (TSelf)Activator.CreateInstance(typeof(TSelf), nonPublic: true)!;
        entry.name = name;
        return entry;
    }

    private static Dictionary<string, TSelf> Track()
    {
        var table = new Dictionary<string, TSelf>(StringComparer.Ordinal);
        ActionDelegate.TrackTypedRegistry(() =>
        {
            foreach (var entry in table.Values) entry.Bind(null);
            empty?.Bind(null);
        });
        return table;
    }

    private void Bind(TAction? bound)
    {
        action = bound;
        warned = false;
    }
}
