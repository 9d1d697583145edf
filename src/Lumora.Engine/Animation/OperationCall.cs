using System.Collections.Concurrent;
using System.Reflection;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation;

/// <summary>
/// Calls a method by its name on the components of an object, the way animation events and
/// timeline signals reach game code bound in content. A method qualifies when it has no parameter,
/// or one parameter taking the call's record, a string, a float or an int (preferred in that order);
/// the matching argument is passed. Method look-ups are cached per type, and the argument arrays are
/// made once per call, so firing an event does not allocate.
/// </summary>
internal sealed class OperationCall
{
    private static readonly ConcurrentDictionary<(Type Type, string Operation, Type? Record), Target?> cache = new();
    private static readonly object?[] noArguments = Array.Empty<object?>();

    private readonly object?[] stringArguments;
    private readonly object?[] intArguments;
    private readonly object?[] floatArguments;
    private readonly object?[] recordArguments;
    private readonly Type? recordType;

    public OperationCall(string operation, string stringArgument, int intArgument, float floatArgument, object? record)
    {
        Operation = operation;
        stringArguments = new object?[] { stringArgument };
        intArguments = new object?[] { intArgument };
        floatArguments = new object?[] { floatArgument };
        recordArguments = new object?[] { record };
        recordType = record?.GetType();
    }

    public string Operation { get; }

    /// <summary>Calls the operation on every live component of <paramref name="target"/> that has it; returns how many had it.</summary>
    public int InvokeOn(SceneObject target, string context)
    {
        if (string.IsNullOrEmpty(Operation)) return 0;
        var components = target.Components;
        var receivers = 0;
        // A receiver may add or remove components; walk a snapshot of the count and re-check bounds.
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (Resolve(c.GetType()) is not { } t) continue;
            receivers++;
            try
            {
                t.Method.Invoke(c, Arguments(t.Kind));
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"{context} '{Operation}' on {c.GetType().Name} of '{target.Name}'");
            }
        }
        return receivers;
    }

    private object?[] Arguments(ArgumentKind kind) => kind switch
    {
        ArgumentKind.Record => recordArguments,
        ArgumentKind.String => stringArguments,
        ArgumentKind.Float => floatArguments,
        ArgumentKind.Int => intArguments,
        _ => noArguments,
    };

    private Target? Resolve(Type type) => cache.GetOrAdd((type, Operation, recordType), static key => Find(key.Type, key.Operation, key.Record));

    private static Target? Find(Type type, string operation, Type? record)
    {
        Target? best = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != operation || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                ArgumentKind kind;
                if (ps.Length == 0) kind = ArgumentKind.None;
                else if (ps.Length != 1) continue;
                else if (record is not null && ps[0].ParameterType.IsAssignableFrom(record) && ps[0].ParameterType != typeof(object)) kind = ArgumentKind.Record;
                else if (ps[0].ParameterType == typeof(string)) kind = ArgumentKind.String;
                else if (ps[0].ParameterType == typeof(float)) kind = ArgumentKind.Float;
                else if (ps[0].ParameterType == typeof(int)) kind = ArgumentKind.Int;
                else continue;
                if (best is null || kind < best.Kind) best = new Target(m, kind);
            }
            // The most derived class that declares the operation wins, as an override would.
            if (best is not null) return best;
        }
        return best;
    }

    private enum ArgumentKind
    {
        Record,
        String,
        Float,
        Int,
        None,
    }

    private sealed record Target(MethodInfo Method, ArgumentKind Kind);
}
