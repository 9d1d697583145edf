using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.States;

namespace Lumora.Game.Rules.Design;

public sealed partial class GameRules
{
    /// <summary>
    /// Implements the named condition: a discrete rule runs its actions with (rule name,
    /// <paramref name="data"/>) each time <paramref name="condition"/> changes to true; a
    /// continuous rule is checked by <see cref="Check"/>; a name no rule uses yet waits for its rule.
    /// </summary>
    public static void ImplementCondition(string name, ICondition condition, IDataProvider? data)
    {
        if (string.IsNullOrEmpty(name) || condition is null) throw new ArgumentException("Name and condition can not be empty");
        if (discreteRules.TryGetValue(name, out var discrete))
        {
            RequireSameOrNone(discrete, condition, "There is another condition for " + name);
            discrete.Connect(Reuse(discrete.condition, condition, data));
            return;
        }
        if (continiousRules.TryGetValue(name, out var continuous))
        {
            RequireSameOrNone(continuous, condition, "There is another condition for " + name);
            continuous.condition = new Condition(condition, data);
            continuous.implemented = true;
            return;
        }
        if (implementedConditions.TryGetValue(name, out var waiting) && !ReferenceEquals(waiting.condition, condition))
            throw new InvalidOperationException("There is another condition " + name);
        implementedConditions[name] = new Condition(condition, data);
    }

    /// <summary>Implements the named action for every rule that attached it, now and later; another callback under the name throws.</summary>
    public static void ImplementAction(string name, Action<string, IDataProvider?> action)
    {
        if (string.IsNullOrEmpty(name) || action is null) throw new ArgumentException("Name and action can not be empty");
        if (implementedActions.TryGetValue(name, out var known) && !known.Equals(action)) throw new InvalidOperationException("Action " + name + " already defined");
        implementedActions[name] = action;
        if (!requestedActions.Remove(name, out var waiting)) return;
        foreach (var rule in waiting) rule.AddAction(action);
    }

    /// <summary>Gives a conditionless rule its body (none for a plain entity); a different body for a rule that has one throws.</summary>
    public static void ImplementRule(string name, Action? rule)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Name can not be null");
        if (!conditionlessRules.TryGetValue(name, out var found)) conditionlessRules.Add(name, found = new GameRules(name));
        else if (found.rule is not null && !found.rule.Equals(rule)) throw new InvalidOperationException("Rules conflict for " + name);
        found.implemented = true;
        found.rule = rule;
    }

    public static void ImplementEntity(string name) => ImplementRule(name, null);

    /// <summary>Reports every declared name without implementation and every implementation without declaration, then runs the entity bodies.</summary>
    public static void StartGame()
    {
        foreach (var rule in All)
        {
            if (!rule.defined) Log.Warning("Rule " + rule.name + " not defined");
            if (!rule.implemented) Log.Warning("Rule " + rule.name + " not implemented");
        }
        foreach (var name in implementedConditions.Keys) Log.Warning("Rule " + name + " not defined");
        foreach (var rule in conditionlessRules.Values) rule.rule?.Invoke();
    }

    /// <summary>Runs, once, the actions of every continuous rule whose condition holds.</summary>
    public static void Check()
    {
        foreach (var rule in continiousRules.Values)
            if (rule.condition is { Value: true } holding) rule.RunActions(holding.dataProvider);
    }

    /// <summary>Empties every registry (for tests of the language itself).</summary>
    internal static void Clear()
    {
        discreteRules.Clear();
        continiousRules.Clear();
        conditionlessRules.Clear();
        requestedActions.Clear();
        implementedActions.Clear();
        implementedConditions.Clear();
        emptyRule.descriptions.Clear();
    }

    private static void RequireSameOrNone(GameRules rule, ICondition condition, string message)
    {
        if (rule.condition is { } held && !ReferenceEquals(held.condition, condition)) throw new InvalidOperationException(message);
    }

    // The same condition again only takes the new data, so its listener is not added twice.
    private static Condition Reuse(Condition? held, ICondition condition, IDataProvider? data)
    {
        if (held is null) return new Condition(condition, data);
        held.dataProvider = data;
        return held;
    }

    /// <summary>An implemented condition with the data its rule's actions receive.</summary>
    public sealed class Condition(ICondition condition, IDataProvider? dataProvider)
    {
        public ICondition condition { get; } = condition;

        public IDataProvider? dataProvider { get; internal set; } = dataProvider;

        public bool Value => condition.Value;

        public event Action<bool>? OnChanged
        {
            add => condition.OnChanged += value;
            remove => condition.OnChanged -= value;
        }
    }
}
