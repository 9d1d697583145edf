/*
 * Answers reflection questions about a component class through Get, which builds an immutable
 * entry on the first request for a type and shares it with all later callers, such as
 * Component.Bind.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lumora.Engine.Scenes;

/// <summary>
/// What the engine needs to know about a component class, read once by reflection: which per-frame
/// callbacks it overrides and how to create it.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();
    private readonly Func<Component> factory;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        // Non-public constructors count too. When none fits, the throw leaves nothing in the
        // cache, so the next Get for that type fails again.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"Component type '{type.FullName}' needs a parameterless constructor.");
        factory = () => (Component)ctor.Invoke(null);
    }

    public Type Type { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public static ComponentTypeInfo Get(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    public Component Create() => factory();

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition check rejects a method that merely hides the callback with new; the
        // last check rejects the inherited empty one. If A overrides Update and B derives from A
        // without its own, B still yields true, since the declaring type is A.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
