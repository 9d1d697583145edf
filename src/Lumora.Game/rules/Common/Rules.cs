using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Loop;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// The rules engine: a design stated as named rules in a chained vocabulary, run once per frame
/// by a "RulesUpdater" object kept across scene loads (made at the first use while an application
/// runs). <c>If(condition).Then(action)</c> runs the named actions (<see cref="ActionDelegate"/>)
/// every frame while the named condition (<see cref="ConditionDelegate"/>) holds;
/// <c>On(event).Do(action)</c> runs them at each <see cref="TriggerEvent(string?)"/>;
/// <see cref="ThereIsA"/>, <see cref="ThereAre"/> and <see cref="AddRule(string?)"/> declare what
/// must exist, <see cref="Implement(string?, Action?)"/> supplies it, and the first frame runs every
/// declared implementation and warns about every declaration without one, with its notes;
/// condition-action pairs run every frame; complex rules (<c>If(o1, a1, o2).Then(o3, a2, o4)</c>)
/// call a named method of an object delegate when <see cref="TriggerEvent(string?, ObjectDelegate?, ObjectDelegate?)"/> fires them.
/// <para>
/// The tables live for the process, and the first-frame check happens once. When the scene
/// unloads, the plain callbacks given to the engine (condition-action pairs, implementations not
/// run yet) are dropped with the objects they may belong to; the named entries are unbound by
/// their own registries. Main thread only.
/// </para>
/// </summary>
public partial class Rules
{
    private static readonly Dictionary<string, Rules> rules = new(StringComparer.Ordinal);
    private static readonly List<Rules> rulesInOrder = new();
    private static readonly Dictionary<string, Rules> events = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Rules> entities = new(StringComparer.Ordinal);
    private static readonly List<Rules> entitiesInOrder = new();
    private static readonly Rules empty = new(null, RuleType.empty);
    private static readonly List<AssociatedActions> associatedActions = new();
    private static readonly Dictionary<ConditionDelegate, ActionDelegate> associations = new();
    private static readonly List<ConditionDelegate> associationsInOrder = new();
    private static readonly Dictionary<string, ComplexRule> complexEvents = new(StringComparer.Ordinal);
    private static bool firstLaunch = true;
    private static Updater? updater;

    private readonly List<ActionDelegate> actions = new();
    private readonly List<Action> actions2 = new();
    private readonly List<string?> notes = new();
    private bool toldIncomplete;

    private protected Rules(string? name, RuleType type)
    {
        this.type = type;
        if (string.IsNullOrEmpty(name)) return;
        this.name = name;
        condition = ConditionDelegate.GetCondition(name);
    }

    /// <summary>What kind of entry a rule is.</summary>
    public enum RuleType
    {
        empty = 0,
        rule = 1,
        entity = 2,
        entity2 = 3,
        evnt = 4,
    }

    /// <summary>The rule's name; null for events and complex rules.</summary>
    public string? name { get; }

    /// <summary>The condition of the same name; null when the rule has no name.</summary>
    public ConditionDelegate? condition { get; }

    public RuleType type { get; }

    public bool implemented { get; private set; }

    public bool defined { get; private set; }

    public IReadOnlyList<ActionDelegate> Actions => actions;

    public IReadOnlyList<string?> Notes => notes;

    /// <summary>The <c>If</c> rule of the condition, made on first use; the shared empty rule for an empty name.</summary>
    public static Rules If(string? conditionName)
    {
        if (string.IsNullOrEmpty(conditionName)) return empty;
        Start();
        if (!rules.TryGetValue(conditionName, out var rule))
        {
            rules[conditionName] = rule = new Rules(conditionName, RuleType.rule);
            rulesInOrder.Add(rule);
        }
        return rule;
    }

    /// <summary>The event rule of that name, made on first use.</summary>
    public static Rules On(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return empty;
        Start();
        if (!events.TryGetValue(eventName, out var rule)) events[eventName] = rule = new Rules(null, RuleType.evnt);
        return rule;
    }

    public static Rules When(string? eventName) => On(eventName);

    /// <summary>Declares an entity that must exist; its implementation runs, or its absence is reported, on the first frame.</summary>
    public static Rules ThereIsA(string? entityName) => Declare(entityName, RuleType.entity);

    public static Rules ThereAre(string? entityName) => Declare(entityName, RuleType.entity);

    /// <summary>Declares a rule that must be implemented.</summary>
    public static Rules AddRule(string? ruleName) => Declare(ruleName, RuleType.entity2);

    /// <summary>Supplies an implementation of the named declaration (which may come later or never).</summary>
    public static Rules Implement(string? ruleName, Action? implementation) =>
        Implement(ruleName, implementation, static (rule, action) =>
        {
            if (!rule.actions2.Contains(action)) rule.actions2.Add(action);
        });

    public static Rules Implement(string? ruleName, ActionDelegate? implementation) =>
        Implement(ruleName, implementation, static (rule, action) =>
        {
            if (!rule.actions.Contains(action)) rule.actions.Add(action);
        });

    /// <summary>A predicate and a callback evaluated every frame.</summary>
    public static void AddRule(Func<bool>? condition, Action? action)
    {
        if (condition is null || action is null) return;
        Start();
        associatedActions.Add(new AssociatedActions(condition, action));
    }

    /// <summary>A named condition and a named action evaluated every frame; a condition carries one action, and a second is refused with an error.</summary>
    public static void AddRule(ConditionDelegate? condition, ActionDelegate? action)
    {
        if (condition is null || action is null) return;
        Start();
        if (!associations.TryAdd(condition, action))
        {
            Log.Error("Condition " + condition.conditionName + " already has an action");
            return;
        }
        associationsInOrder.Add(condition);
    }

    /// <summary>Runs the actions of the event rule of that name, in order; an event rule without actions logs its notes.</summary>
    public static void TriggerEvent(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName) || !events.TryGetValue(eventName, out var rule)) return;
        if (rule.actions.Count == 0)
        {
            Log.Info("There is no actions for " + eventName + " rule implemented");
            Log.Info("Rule notes:");
            foreach (var note in rule.notes) Log.Info(note ?? string.Empty);
            return;
        }
        for (var i = 0; i < rule.actions.Count; i++) rule.actions[i].Execute();
    }

    /// <summary>Adds a named action to a rule; not to the shared empty rule or a complex rule.</summary>
    public Rules Then(string? actionName)
    {
        if (!string.IsNullOrEmpty(actionName) && type != RuleType.empty) AddAction(ActionDelegate.GetAction(actionName));
        return this;
    }

    /// <summary>Adds a named action to an event rule; on any other rule it only logs.</summary>
    public Rules Do(string? actionName)
    {
        if (type != RuleType.evnt)
        {
            Log.Info("Rule " + name + " is not an event");
            return this;
        }
        if (!string.IsNullOrEmpty(actionName)) AddAction(ActionDelegate.GetAction(actionName));
        return this;
    }

    public Rules AddListener(string? actionName) => Do(actionName);

    /// <summary>Appends an explanation, shown when the rule is found without implementation or actions.</summary>
    public Rules AddNote(string? note)
    {
        notes.Add(note);
        return this;
    }

    /// <summary>Empties every table and makes the first-frame check due again (for tests of the engine itself).</summary>
    internal static void Clear()
    {
        rules.Clear();
        rulesInOrder.Clear();
        events.Clear();
        entities.Clear();
        entitiesInOrder.Clear();
        associatedActions.Clear();
        associations.Clear();
        associationsInOrder.Clear();
        complexEvents.Clear();
        firstLaunch = true;
    }

    /// <summary>Drops the plain callbacks, which may belong to the unloading scene's objects.</summary>
    internal static void ForgetScene()
    {
        associatedActions.Clear();
        foreach (var entity in entitiesInOrder)
        {
            entity.actions2.Clear();
            entity.implemented = entity.actions.Count > 0;
        }
    }

    private static Rules Declare(string? entityName, RuleType newType)
    {
        if (string.IsNullOrEmpty(entityName)) return empty;
        var entity = Entity(entityName, newType);
        entity.defined = true;
        return entity;
    }

    private static Rules Entity(string entityName, RuleType newType)
    {
        Start();
        if (!entities.TryGetValue(entityName, out var entity))
        {
            entities[entityName] = entity = new Rules(entityName, newType);
            entitiesInOrder.Add(entity);
        }
        return entity;
    }

    private static Rules Implement<TImplementation>(string? ruleName, TImplementation? implementation, Action<Rules, TImplementation> add)
        where TImplementation : class
    {
        if (string.IsNullOrEmpty(ruleName) || implementation is null)
        {
            CustomDebug.LogWarning("Implementation can not be empty");
            return empty;
        }
        var entity = Entity(ruleName, RuleType.entity2);
        add(entity, implementation);
        entity.implemented = true;
        return entity;
    }

    // The engine ticks on the running application's scene; a new application gets a new updater.
    private static void Start()
    {
        SceneReloads.Watch();
        var running = Application.Current;
        if (running is null || (updater.IsAlive() && updater.Application == running)) return;
        updater = Updater.CreateUpdater(Update, "RulesUpdater", 0);
        // Kept at once: a reload at the end of this very frame must not take the engine with it.
        running.Scene.KeepAcrossLoads(updater.SceneObject);
    }

    private static void Update()
    {
        for (var i = 0; i < rulesInOrder.Count; i++) rulesInOrder[i].Check();
        if (firstLaunch) CheckEntities();
        for (var i = 0; i < associatedActions.Count; i++) associatedActions[i].Check();
        for (var i = 0; i < associationsInOrder.Count; i++)
        {
            var pair = associationsInOrder[i];
            if (pair.IsTrue()) associations[pair].Execute();
        }
    }

    private static void CheckEntities()
    {
        for (var i = 0; i < entitiesInOrder.Count; i++)
        {
            var entity = entitiesInOrder[i];
            if (!entity.defined) continue;
            if (entity.implemented)
            {
                for (var a = 0; a < entity.actions.Count; a++) entity.actions[a].Execute();
                for (var a = 0; a < entity.actions2.Count; a++) entity.actions2[a]();
                continue;
            }
            var kind = entity.type == RuleType.entity ? "Entity" : "Rule";
            Log.Warning(kind + " \"" + entity.name + "\" is not implemented");
            Log.Warning(kind + " notes:");
            foreach (var note in entity.notes) Log.Warning(note ?? string.Empty);
        }
        entities.Clear();
        entitiesInOrder.Clear();
        firstLaunch = false;
    }

    private void AddAction(ActionDelegate action)
    {
        if (actions.Contains(action)) return;
        actions.Add(action);
        toldIncomplete = false;
    }

    private void Check()
    {
        if (condition is null || actions.Count == 0)
        {
            if (!toldIncomplete) Log.Info("No condition or actions found for " + name);
            toldIncomplete = true;
            return;
        }
        if (!condition.IsTrue()) return;
        for (var i = 0; i < actions.Count; i++) actions[i].Execute();
    }
}
