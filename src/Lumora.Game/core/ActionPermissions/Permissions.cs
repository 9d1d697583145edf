using System.Buffers;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.ActionPermissions;

/// <summary>
/// The process-wide registry asked before a player action that a tutorial or a panel may hold
/// back ("ClickObject", "DropItem", "OpenPanel" …). Nothing is denied unless a checker was
/// registered for that action or for every action. Tables survive soft resets; owners remove their
/// own checkers, and <see cref="Clear"/> empties everything before a scene reload. Main thread only.
/// <para>
/// The decision, first answer wins: a super allower saying true allows; a super forbidder saying
/// false denies; an action without a forbidder list is allowed (its allowers are not asked); its
/// allowers, newest first, saying true allow; its forbidders, newest first, saying false deny;
/// otherwise allowed. A checker that is a destroyed engine object counts as absent and is pruned.
/// </para>
/// </summary>
public static class Permissions
{
    private static readonly Dictionary<string, List<IAllowanceChecker>> forbiders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<IAllowanceChecker>> allowers = new(StringComparer.Ordinal);
    private static readonly List<IAllowanceChecker> superForbiders = new();
    private static readonly List<IAllowanceChecker> superAllowers = new();

    public static void AddForbider(string action, IAllowanceChecker forbider)
    {
        if (action == "ClosePanel") CustomDebug.Log("!");
        AddTo(forbiders, action, forbider);
    }

    public static void RemoveForbider(string action, IAllowanceChecker forbider) => RemoveFrom(forbiders, action, forbider);

    public static void AddAllower(string action, IAllowanceChecker allower) => AddTo(allowers, action, allower);

    public static void RemoveAllower(string action, IAllowanceChecker allower) => RemoveFrom(allowers, action, allower);

    /// <summary>Adds a forbidder asked for every action; only <see cref="Clear"/> removes it.</summary>
    public static void AddForbider(IAllowanceChecker forbider)
    {
        if (forbider is not null && !superForbiders.Contains(forbider)) superForbiders.Add(forbider);
    }

    /// <summary>Adds an allower asked for every action; only <see cref="Clear"/> removes it.</summary>
    public static void AddAllower(IAllowanceChecker allower)
    {
        if (allower is not null && !superAllowers.Contains(allower)) superAllowers.Add(allower);
    }

    /// <summary>Whether <paramref name="action"/> may be carried out now; every checker asked gets the action and <paramref name="data"/> unchanged.</summary>
    public static bool IsActionAllowed(string action, IDataProvider? data = null)
    {
        if (Ask(superAllowers, action, data, wanted: true, newestFirst: false)) return true;
        if (Ask(superForbiders, action, data, wanted: false, newestFirst: false)) return false;
        if (action is null || !forbiders.TryGetValue(action, out var forbidden)) return true;
        if (allowers.TryGetValue(action, out var allowed) && Ask(allowed, action, data, wanted: true, newestFirst: true)) return true;
        return !Ask(forbidden, action, data, wanted: false, newestFirst: true);
    }

    /// <summary>Empties every table: afterwards every action is allowed.</summary>
    public static void Clear()
    {
        forbiders.Clear();
        allowers.Clear();
        superForbiders.Clear();
        superAllowers.Clear();
    }

    /// <summary>A debug dump through the silent trace wrapper.</summary>
    public static void Print()
    {
        CustomDebug.Log("Permissions");
        CustomDebug.Log("There are " + forbiders.Count + " " + allowers.Count + " " + superForbiders.Count + " " + superAllowers.Count);
        foreach (var pair in forbiders) CustomDebug.Log(pair.Key + " " + pair.Value.Count);
    }

    private static void AddTo(Dictionary<string, List<IAllowanceChecker>> table, string action, IAllowanceChecker checker)
    {
        if (checker is null || string.IsNullOrEmpty(action)) return;
        if (!table.TryGetValue(action, out var list)) table[action] = list = new List<IAllowanceChecker>();
        if (!list.Contains(checker)) list.Add(checker);
    }

    // An emptied list stays: an action whose forbidder list exists is asked its allowers first.
    private static void RemoveFrom(Dictionary<string, List<IAllowanceChecker>> table, string action, IAllowanceChecker checker)
    {
        if (checker is null || action is null || !table.TryGetValue(action, out var list)) return;
        list.Remove(checker);
    }

    // True when some checker gives the wanted answer. The checkers are asked from a copy, so a
    // checker that adds or removes checkers while deciding never disturbs the walk.
    private static bool Ask(List<IAllowanceChecker> list, string action, IDataProvider? data, bool wanted, bool newestFirst)
    {
        list.RemoveAll(static c => c is EngineObject o && !o.IsAlive());
        var count = list.Count;
        if (count == 0) return false;
        var copy = ArrayPool<IAllowanceChecker>.Shared.Rent(count);
        list.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
                if (copy[newestFirst ? count - 1 - i : i].IsAllowed(action, data) == wanted) return true;
            return false;
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<IAllowanceChecker>.Shared.Return(copy);
        }
    }
}
