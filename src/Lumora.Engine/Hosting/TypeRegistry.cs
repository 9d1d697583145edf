using System.Reflection;

namespace Lumora.Engine.Hosting;

/// <summary>
/// The program's own types: every loaded assembly that is the engine or references it. Lists the
/// concrete subclasses of a base type (ordered by full name, so the answer is stable) and resolves
/// type names written in content documents.
/// </summary>
public static class TypeRegistry
{
    private static readonly object gate = new();
    private static Type[]? types;
    private static Dictionary<string, List<Type>>? byName;
    private static int assemblyCount;

    /// <summary>Every concrete (non-abstract, non-generic-definition) class assignable to <paramref name="baseType"/>.</summary>
    public static IReadOnlyList<Type> ConcreteSubclassesOf(Type baseType)
    {
        return AllTypes().Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && baseType.IsAssignableFrom(t) && t != baseType).ToArray();
    }

    public static IReadOnlyList<Type> ConcreteSubclassesOf<T>() => ConcreteSubclassesOf(typeof(T));

    /// <summary>
    /// Resolves a type by full name, or by simple name when exactly one program type assignable to
    /// <paramref name="baseType"/> has it. Answers null when none or several match.
    /// </summary>
    public static Type? Resolve(string name, Type baseType)
    {
        Refresh();
        lock (gate)
        {
            if (!byName!.TryGetValue(name, out var candidates)) return null;
            Type? found = null;
            foreach (var t in candidates)
            {
                if (!baseType.IsAssignableFrom(t)) continue;
                if (found is not null && found != t) return null;
                found = t;
            }
            return found;
        }
    }

    /// <summary>The candidate types of a simple name, for error messages.</summary>
    public static IReadOnlyList<Type> Candidates(string name, Type baseType)
    {
        Refresh();
        lock (gate) return byName!.TryGetValue(name, out var list) ? list.Where(baseType.IsAssignableFrom).ToArray() : Array.Empty<Type>();
    }

    public static IReadOnlyList<Type> AllTypes()
    {
        Refresh();
        lock (gate) return types!;
    }

    private static void Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        lock (gate)
        {
            if (types is not null && assemblies.Length == assemblyCount) return;
            assemblyCount = assemblies.Length;
            var engine = typeof(TypeRegistry).Assembly;
            var engineName = engine.GetName().Name;
            var list = new List<Type>();
            foreach (var a in assemblies)
            {
                if (a.IsDynamic) continue;
                if (a != engine && !a.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
                Type[] exported;
                try
                {
                    exported = a.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    exported = e.Types.Where(t => t is not null).ToArray()!;
                }
                list.AddRange(exported);
            }
            list.Sort((x, y) => string.CompareOrdinal(x.FullName, y.FullName));
            types = list.ToArray();
            byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var t in types)
            {
                Add(t.Name, t);
                if (t.FullName is { } full) Add(full, t);
            }
        }
    }

    private static void Add(string key, Type t)
    {
        if (!byName!.TryGetValue(key, out var list)) byName[key] = list = new List<Type>();
        list.Add(t);
    }
}
