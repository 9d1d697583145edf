using System.Collections.Concurrent;
using System.Reflection;

namespace Lumora.Engine.Scenes;

/// <summary>
/// The authored fields of a type: public instance fields not marked
/// <see cref="NonSerializedAttribute"/>, and non-public ones marked <see cref="EditorFieldAttribute"/>,
/// from the most derived class up to (not including) the engine's base classes. Read-only and
/// delegate-typed fields are never authored. Content documents set these fields by their names;
/// template copies carry their values.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => cache.GetOrAdd(type, Collect);

    /// <summary>The authored field of <paramref name="type"/> with this exact name, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                var authored = f.IsPublic || f.IsDefined(typeof(EditorFieldAttribute));
                if (!authored) continue;
                if (seen.Add(f.Name)) result.Add(f);
            }
        }
        return result;
    }
}
