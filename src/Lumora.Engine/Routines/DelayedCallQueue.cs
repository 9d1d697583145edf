using System.Collections.Concurrent;
using System.Reflection;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Routines;

/// <summary>
/// Calls a component's parameterless method by its name after a delay of scaled engine time, and
/// cancels such calls by name. Due calls run once per frame after the updates, earliest first
/// (ties in the order they were asked for). A call whose component was destroyed is dropped.
/// </summary>
public sealed class DelayedCallQueue
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    private readonly EngineTime time;
    private readonly List<Entry> entries = new();
    private long sequence;

    public DelayedCallQueue(EngineTime time)
    {
        this.time = time;
    }

    public int Count => entries.Count;

    public void Add(Component target, string operation, float delay)
    {
        var method = methods.GetOrAdd((target.GetType(), operation), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Warning($"Delayed call '{operation}' has no parameterless method on {target.GetType().Name}; ignored.");
            return;
        }
        entries.Add(new Entry(target, operation, method, time.TimePrecise + Math.Max(0, delay), sequence++));
    }

    /// <summary>Cancels the calls of <paramref name="operation"/> on <paramref name="target"/> (all of its calls when null).</summary>
    public void Cancel(Component target, string? operation)
    {
        entries.RemoveAll(e => ReferenceEquals(e.Target, target) && (operation is null || e.Operation == operation));
    }

    public bool IsPending(Component target, string operation)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && e.Operation == operation) return true;
        return false;
    }

    /// <summary>Runs every call that is due now.</summary>
    public void RunDue()
    {
        // Calls asked for while running due ones wait for the next frame, so a call that
        // re-arms itself with no delay cannot spin forever.
        var limit = sequence;
        while (true)
        {
            var index = -1;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Sequence >= limit) continue;
                if (e.DueAt > time.TimePrecise + 1e-5) continue;
                if (index < 0 || e.DueAt < entries[index].DueAt || (e.DueAt == entries[index].DueAt && e.Sequence < entries[index].Sequence)) index = i;
            }
            if (index < 0) return;
            var due = entries[index];
            entries.RemoveAt(index);
            if (due.Target.IsDestroyed) continue;
            try
            {
                due.Method.Invoke(due.Target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"Delayed call {due.Target.GetType().Name}.{due.Operation}");
            }
        }
    }

    // Reflection hides the private methods of base classes, yet a base class commonly calls its
    // own private method by name; so each class up the chain is asked in turn.
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    private readonly record struct Entry(Component Target, string Operation, MethodInfo Method, double DueAt, long Sequence);
}
