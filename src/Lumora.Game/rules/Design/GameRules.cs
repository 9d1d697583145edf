using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Data;
using Lumora.Game.Core.States;

namespace Lumora.Game.Rules.Design;

/// <summary>
/// A small language of chained static calls in which the game's design is stated as named rules,
/// and the type of one such rule. The design side declares: that an entity exists
/// (<see cref="ThereIs"/>, <see cref="ThereAre"/>, <see cref="Rule"/>), that when a condition turns
/// true actions follow (discrete rules: <see cref="If(string)"/>, <see cref="When(string)"/>,
/// <see cref="On"/>), that while a condition holds actions repeat (continuous rules:
/// <see cref="While"/>), with free-text descriptions. The implementation side registers condition
/// objects, action callbacks and rule bodies under the same names, in either order.
/// <see cref="StartGame"/> reports what is declared but not implemented and the other way round,
/// then runs the entity bodies; <see cref="Check"/> runs the continuous rules that hold.
/// <para>
/// A discrete rule runs its actions each time its condition changes to true. Rules given several
/// condition names are found and implemented by the first name. Conflicting declarations and
/// implementations are programmer errors and throw, leaving the registries as they were. The
/// registries live for the run. Main thread only.
/// </para>
/// </summary>
public sealed partial class GameRules
{
    private static readonly OrderedDictionary<string, GameRules> discreteRules = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, GameRules> continiousRules = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, GameRules> conditionlessRules = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<GameRules>> requestedActions = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action<string, IDataProvider?>> implementedActions = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, Condition> implementedConditions = new(StringComparer.Ordinal);
    private static readonly GameRules emptyRule = MakeEmptyRule();

    private readonly List<string> descriptions = new();
    private readonly List<Action<string, IDataProvider?>> actions = new();

    private GameRules(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<string> Descriptions => descriptions;

    /// <summary>The implemented condition; null until implemented.</summary>
    public Condition? condition { get; private set; }

    public IReadOnlyList<Action<string, IDataProvider?>> Actions => actions;

    /// <summary>The body of a conditionless rule; may be absent.</summary>
    public Action? rule { get; private set; }

    /// <summary>Named by the design side.</summary>
    public bool defined { get; private set; }

    /// <summary>Supplied by the implementation side.</summary>
    public bool implemented { get; private set; }

    /// <summary>The rule answered for an empty name: its actions collect there and run nowhere.</summary>
    internal static GameRules EmptyRule => emptyRule;

    /// <summary>The rule under <paramref name="name"/> in any registry, or null (for checks of the catalogue).</summary>
    internal static GameRules? Find(string name) =>
        conditionlessRules.GetValueOrDefault(name) ?? discreteRules.GetValueOrDefault(name) ?? continiousRules.GetValueOrDefault(name);

    /// <summary>The rules that wait for the action <paramref name="name"/>, in the order they asked.</summary>
    internal static IReadOnlyList<GameRules> WaitingFor(string name) => requestedActions.TryGetValue(name, out var rules) ? rules : Array.Empty<GameRules>();

    /// <summary>The action names some rule attached before they were implemented.</summary>
    internal static IReadOnlyCollection<string> RequestedActionNames => requestedActions.Keys;

    /// <summary>Every rule, conditionless ones first, then discrete, then continuous, each in declaration order.</summary>
    internal static IEnumerable<GameRules> All => Conditionless.Concat(Discrete).Concat(continiousRules.Values);

    internal static IEnumerable<GameRules> Conditionless => conditionlessRules.Values;

    internal static IEnumerable<GameRules> Discrete => discreteRules.Values;

    public static GameRules ThereIs(string entity) => Rule(entity);

    public static GameRules ThereAre(string entity) => Rule(entity);

    /// <summary>The conditionless rule of that name, marked defined.</summary>
    public static GameRules Rule(string rule)
    {
        if (string.IsNullOrEmpty(rule)) return emptyRule;
        if (!conditionlessRules.TryGetValue(rule, out var found)) conditionlessRules.Add(rule, found = new GameRules(rule));
        found.defined = true;
        return found;
    }

    /// <summary>The discrete rule of that condition, made on first use; it takes a condition implemented before it was declared.</summary>
    public static GameRules On(string condition)
    {
        if (string.IsNullOrEmpty(condition)) return emptyRule;
        if (continiousRules.ContainsKey(condition)) throw new InvalidOperationException("Condition " + condition + " already defined as continious");
        if (discreteRules.TryGetValue(condition, out var found)) return found;
        found = new GameRules(condition) { defined = true };
        discreteRules.Add(condition, found);
        if (implementedConditions.Remove(condition, out var waiting)) found.Connect(waiting);
        return found;
    }

    public static GameRules If(string condition) => On(condition);

    public static GameRules When(string condition) => On(condition);

    /// <summary>The discrete rule of the first condition name.</summary>
    public static GameRules If(params string[] conditions) => On(First(conditions));

    public static GameRules When(params string[] conditions) => On(First(conditions));

    /// <summary>The continuous rule of that condition, made on first use.</summary>
    public static GameRules While(string condition)
    {
        if (string.IsNullOrEmpty(condition)) return emptyRule;
        if (discreteRules.ContainsKey(condition)) throw new InvalidOperationException("Condition " + condition + " already defined as discrete");
        if (continiousRules.TryGetValue(condition, out var found)) return found;
        found = new GameRules(condition) { defined = true };
        continiousRules.Add(condition, found);
        if (implementedConditions.Remove(condition, out var waiting))
        {
            found.condition = waiting;
            found.implemented = true;
        }
        return found;
    }

    /// <summary>Attaches the named action: at once when it is implemented, else when it will be. Each action is attached once.</summary>
    public GameRules Do(string action)
    {
        if (string.IsNullOrEmpty(action)) return this;
        if (implementedActions.TryGetValue(action, out var callback))
        {
            AddAction(callback);
            return this;
        }
        if (!requestedActions.TryGetValue(action, out var waiting)) requestedActions[action] = waiting = new List<GameRules>();
        if (!waiting.Contains(this)) waiting.Add(this);
        return this;
    }

    public GameRules Then(string action) => Do(action);

    public GameRules And(string action) => Do(action);

    public GameRules Description(string descr)
    {
        descriptions.Add(descr);
        return this;
    }

    public override string ToString() => name;

    private static string First(string[] conditions)
    {
        if (conditions is null || conditions.Length == 0) throw new ArgumentException("A rule needs at least one condition name", nameof(conditions));
        return conditions[0];
    }

    private static GameRules MakeEmptyRule()
    {
        var empty = new GameRules(string.Empty) { condition = new Condition(new Core.States.Condition(), new DataContainer()) };
        empty.actions.Add(EmptyAction);
        return empty;
    }

    private static void EmptyAction(string name, IDataProvider? data)
    {
    }

    private void AddAction(Action<string, IDataProvider?> callback)
    {
        if (!actions.Contains(callback)) actions.Add(callback);
    }

    private void RunActions(IDataProvider? data)
    {
        for (var i = 0; i < actions.Count; i++) actions[i](name, data);
    }

    // A discrete rule's actions follow each change of its condition to true; the listener is added once.
    private void Connect(Condition implementation)
    {
        var first = condition is null;
        condition = implementation;
        implemented = true;
        if (first) implementation.OnChanged += OnConditionChanged;
    }

    private void OnConditionChanged(bool value)
    {
        if (value) RunActions(condition?.dataProvider);
    }
}
