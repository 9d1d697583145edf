namespace Lumora.Game.Rules.Design;

/// <summary>
/// Typed actions with parameters: listeners are told when an action happens
/// (<see cref="TriggerAction(Type, List{object?})"/>, <see cref="Executed"/>), and checkers are
/// asked beforehand whether it may (<see cref="Allowed(Type, List{object?})"/>): every checker for
/// every type, then the type's own, in registration order; the first refusal decides. A checker
/// that asks about the type it is checking is left out of that inner answer. Callbacks are kept
/// once each; the registries live for the run. Main thread only.
/// </summary>
public sealed class GameAction
{
    private static readonly Dictionary<Type, List<AllowenceChecker>> checkers = new();
    private static readonly List<AllowenceChecker> anyActionChackers = new();
    private static readonly Dictionary<Type, List<Action<List<object?>>>> listeners = new();
    private static readonly List<Action<Type, List<object?>>> anyActionListeners = new();
    private static readonly Dictionary<Type, Stack<AllowenceChecker>> stacks = new();

    public GameAction(Type type, params object?[] parameters)
    {
        this.type = type;
        this.parameters = new List<object?>(parameters ?? Array.Empty<object?>());
    }

    /// <summary>Answers whether an action of <paramref name="type"/> with those parameters may happen.</summary>
    public delegate bool AllowenceChecker(Type type, List<object?> parameters);

    public enum Type
    {
        none = 0,
        battleStarted = 1,
        battleFinished = 2,
        figureDropedOnBoard = 3,
        figureRemovedFromBoard = 4,
        figureDied = 5,
        figureSummoned = 6,
        canBeAttacked = 7,
        canAttack = 8,
        canUseAbility = 9,
    }

    public Type type { get; }

    public List<object?> parameters { get; }

    public static void AddChecker(Type type, AllowenceChecker checker) => AddOnce(ListOf(checkers, type), checker);

    public static void RemoveChecker(Type type, AllowenceChecker checker)
    {
        if (checkers.TryGetValue(type, out var list)) list.Remove(checker);
    }

    public static void AddChecker(AllowenceChecker checker) => AddOnce(anyActionChackers, checker);

    public static void RemoveChecker(AllowenceChecker checker) => anyActionChackers.Remove(checker);

    public static void AddListener(Type type, Action<List<object?>> listener) => AddOnce(ListOf(listeners, type), listener);

    public static void RemoveListener(Type type, Action<List<object?>> listener)
    {
        if (listeners.TryGetValue(type, out var list)) list.Remove(listener);
    }

    public static void AddListener(Action<Type, List<object?>> listener) => AddOnce(anyActionListeners, listener);

    public static void RemoveListener(Action<Type, List<object?>> listener) => anyActionListeners.Remove(listener);

    /// <summary>Tells the listeners of every type, then those of <paramref name="type"/>, in registration order.</summary>
    public static void TriggerAction(Type type, List<object?> parameters)
    {
        foreach (var listener in anyActionListeners.ToArray()) listener(type, parameters);
        if (!listeners.TryGetValue(type, out var own)) return;
        foreach (var listener in own.ToArray()) listener(parameters);
    }

    public static void TriggerAction(Type type, params object?[] parameters) => TriggerAction(type, new List<object?>(parameters ?? Array.Empty<object?>()));

    /// <summary>Whether every checker allows the action; <see cref="Type.none"/> is always allowed.</summary>
    public static bool Allowed(Type type, List<object?> parameters)
    {
        if (type == Type.none) return true;
        if (!stacks.TryGetValue(type, out var running)) stacks[type] = running = new Stack<AllowenceChecker>();
        return AllAllow(anyActionChackers, running, type, parameters)
            && (!checkers.TryGetValue(type, out var own) || AllAllow(own, running, type, parameters));
    }

    public static bool Allowed(Type type, params object?[] parameters) => Allowed(type, new List<object?>(parameters ?? Array.Empty<object?>()));

    /// <summary>Announces this action; an action of <see cref="Type.none"/> tells nobody.</summary>
    public void Executed()
    {
        if (type != Type.none) TriggerAction(type, parameters);
    }

    public bool Allowed() => Allowed(type, parameters);

    private static bool AllAllow(List<AllowenceChecker> list, Stack<AllowenceChecker> running, Type type, List<object?> parameters)
    {
        foreach (var checker in list.ToArray())
        {
            if (running.Contains(checker)) continue;
            running.Push(checker);
            bool allows;
            try
            {
                allows = checker(type, parameters);
            }
            finally
            {
                running.Pop();
            }
            if (!allows) return false;
        }
        return true;
    }

    private static List<T> ListOf<T>(Dictionary<Type, List<T>> table, Type type)
    {
        if (!table.TryGetValue(type, out var list)) table[type] = list = new List<T>();
        return list;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (item is not null && !list.Contains(item)) list.Add(item);
    }

    /// <summary>Empties every registry (for tests of the framework itself).</summary>
    internal static void Clear()
    {
        checkers.Clear();
        anyActionChackers.Clear();
        listeners.Clear();
        anyActionListeners.Clear();
        stacks.Clear();
    }
}
