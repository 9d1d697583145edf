using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// A named condition, true when every predicate contributed to it is true. Predicates may be
/// contributed by name (<see cref="AddTo"/>) before anybody asks for the condition; they wait and
/// are taken over, in contribution order, when the condition is first made. Evaluation goes from
/// the last predicate to the first and stops at the first false one, which moves to the end of
/// its list so that it is asked first next time. When all hold, every fulfilment callback runs,
/// on each evaluation that finds the condition true.
/// <para>
/// A condition with no contributed pairs is false and says so once. <see cref="Clear"/> (run on
/// its own when the scene unloads) drops every predicate of every condition, so none of a
/// destroyed object is asked again; the conditions themselves stay, so their holders see what the
/// next scene contributes.
/// </para>
/// Main thread only.
/// </summary>
public sealed class ConditionDelegate
{
    private static readonly Dictionary<string, List<IConditionDelegate>> registeredDelegates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ConditionDelegate> conditions = new(StringComparer.Ordinal);
    private static readonly ConditionDelegate empty = new(null);

    private readonly List<IConditionDelegate> delegates = new();
    private readonly List<Func<bool>> delegates2 = new();
    private bool toldEmpty;

    private ConditionDelegate(string? conditionName)
    {
        this.conditionName = conditionName;
    }

    /// <summary>The registry key; null only for the shared nameless condition.</summary>
    public string? conditionName { get; }

    /// <summary>The contributed pairs, in the order they are asked last to first.</summary>
    internal IReadOnlyList<IConditionDelegate> Delegates => delegates;

    /// <summary>Contributes a predicate and an optional fulfilment callback to the named condition, now or when it is first made.</summary>
    public static void AddTo(string? conditionName, Func<bool>? isTrue, Action? onConditionFulfilled = null)
    {
        if (isTrue is null || string.IsNullOrEmpty(conditionName))
        {
            Log.Info("Not found");
            return;
        }
        SceneReloads.Watch();
        var pair = new IConditionDelegate(isTrue, onConditionFulfilled);
        if (conditions.TryGetValue(conditionName, out var condition))
        {
            condition.AddDelegate(pair);
            return;
        }
        if (!registeredDelegates.TryGetValue(conditionName, out var waiting)) registeredDelegates[conditionName] = waiting = new List<IConditionDelegate>();
        waiting.Add(pair);
    }

    /// <summary>The condition of that name, made (with the pairs waiting for it) when missing; the shared nameless one for an empty name.</summary>
    public static ConditionDelegate GetCondition(string? conditionName)
    {
        if (string.IsNullOrEmpty(conditionName))
        {
            Log.Info("Not found");
            return empty;
        }
        if (conditions.TryGetValue(conditionName, out var condition)) return condition;
        condition = new ConditionDelegate(conditionName);
        if (registeredDelegates.TryGetValue(conditionName, out var waiting))
            foreach (var pair in waiting) condition.AddDelegate(pair);
        conditions[conditionName] = condition;
        return condition;
    }

    public static implicit operator ConditionDelegate(string? conditionName) => GetCondition(conditionName);

    public static implicit operator string?(ConditionDelegate condition) => condition.conditionName;

    /// <summary>Adds a plain predicate (no callback) unless that very one is there.</summary>
    public static ConditionDelegate operator +(ConditionDelegate condition, Func<bool>? predicate)
    {
        if (predicate is not null && !condition.delegates2.Contains(predicate)) condition.delegates2.Add(predicate);
        return condition;
    }

    /// <summary>Removes a plain predicate when present.</summary>
    public static ConditionDelegate operator -(ConditionDelegate condition, Func<bool>? predicate)
    {
        if (predicate is not null) condition.delegates2.Remove(predicate);
        return condition;
    }

    /// <summary>Drops every contributed predicate, waiting or taken over (see the class summary).</summary>
    public static void Clear()
    {
        registeredDelegates.Clear();
        foreach (var condition in conditions.Values)
        {
            condition.delegates.Clear();
            condition.delegates2.Clear();
            condition.toldEmpty = false;
        }
        empty.toldEmpty = false;
    }

    /// <summary>Evaluates the condition (see the class summary).</summary>
    public bool IsTrue()
    {
        if (conditionName is "") return false;
        if (delegates.Count == 0)
        {
            if (!toldEmpty) Log.Info("No delegates for " + conditionName + " found");
            toldEmpty = true;
            return false;
        }
        if (!AllHold(delegates, static pair => pair.IsTrue()) || !AllHold(delegates2, static predicate => predicate())) return false;
        for (var i = 0; i < delegates.Count; i++) delegates[i].OnConditionFulfilled?.Invoke();
        return true;
    }

    public override string ToString() => conditionName ?? string.Empty;

    internal void AddDelegate(IConditionDelegate pair)
    {
        if (delegates.Contains(pair)) return;
        delegates.Add(pair);
        toldEmpty = false;
    }

    // From the last to the first; the first that fails goes to the end, to be asked first next time.
    private static bool AllHold<TItem>(List<TItem> items, Func<TItem, bool> holds)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (holds(item)) continue;
            items.RemoveAt(i);
            items.Add(item);
            return false;
        }
        return true;
    }
}
