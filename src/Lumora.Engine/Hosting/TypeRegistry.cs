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
    private static readonly object loadGate = new();
    private static Type[]? types;
    private static Dictionary<string, List<Type>>? byName;
    // Cleared whenever a program assembly loads, so look-ups don't list the assemblies on every call;
    // the many framework assemblies that load during a start hold no program type.
    private static bool fresh;

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (IsProgramAssembly(e.LoadedAssembly)) Volatile.Write(ref fresh, false);
        };
    }
    private static bool programAssembliesLoaded;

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
        LoadProgramAssemblies();
        if (Volatile.Read(ref fresh) && types is not null) return;
        lock (gate)
        {
            // Marked fresh before the assemblies are listed: one that loads meanwhile marks it stale again.
            Volatile.Write(ref fresh, true);
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            var list = new List<Type>();
            foreach (var a in assemblies)
            {
                if (!IsProgramAssembly(a)) continue;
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
                // A private nested class is a helper of its outer class, never a name for content.
                if (t.IsNestedPrivate) continue;
                Add(t.Name, t);
                if (t.FullName is { } full) Add(full, t);
            }
        }
    }

    // Content names game types before any game code has run, so the program's own assemblies
    // (those that reference the engine) are loaded up front rather than when first touched.
    private static void LoadProgramAssemblies()
    {
        if (Volatile.Read(ref programAssembliesLoaded)) return;
        // Held until every assembly is in: a caller on another thread that went on while they
        // were still loading would build (and its content database cache) a registry without them.
        lock (loadGate)
        {
            if (programAssembliesLoaded) return;
            LoadReferencedProgramAssemblies();
            Volatile.Write(ref programAssembliesLoaded, true);
        }
    }

    private static void LoadReferencedProgramAssemblies()
    {
        var engineName = typeof(TypeRegistry).Assembly.GetName().Name;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        // A program that names no game type in its own code (the window runs whatever the scene
        // document names) has no reference to follow, so the assemblies beside it count too.
        foreach (var a in ProgramFolderAssemblies(engineName!)) pending.Enqueue(a);
        while (pending.Count > 0)
        {
            var a = pending.Dequeue();
            if (!seen.Add(a.GetName().Name ?? string.Empty)) continue;
            foreach (var reference in a.GetReferencedAssemblies())
            {
                if (seen.Contains(reference.Name ?? string.Empty)) continue;
                if (IsFrameworkName(reference.Name)) continue;
                try
                {
                    var loaded = Assembly.Load(reference);
                    if (loaded == typeof(TypeRegistry).Assembly || loaded.GetReferencedAssemblies().Any(r => r.Name == engineName)) pending.Enqueue(loaded);
                }
                catch (Exception)
                {
                    // An optional reference that is not deployed; its types cannot be named in content anyway.
                }
            }
        }
    }

    private static IEnumerable<Assembly> ProgramFolderAssemblies(string engineName)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (Exception)
        {
            yield break;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (IsFrameworkName(Path.GetFileNameWithoutExtension(file)) || !ReferencesEngine(file, engineName)) continue;
            Assembly? loaded = null;
            try
            {
                loaded = Assembly.Load(AssemblyName.GetAssemblyName(file));
            }
            catch (Exception)
            {
                // Not loadable here (another runtime's build); its types cannot be named in content.
            }
            if (loaded is not null) yield return loaded;
        }
    }

    // Reads the references from the file's metadata without loading it, so native libraries and
    // unrelated managed ones beside the program are never loaded.
    private static bool ReferencesEngine(string file, string engineName)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return false;
            var reader = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            foreach (var handle in reader.AssemblyReferences)
                if (reader.GetString(reader.GetAssemblyReference(handle).Name) == engineName) return true;
            return false;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The engine, or an assembly that references it: where the program's types live.</summary>
    private static bool IsProgramAssembly(Assembly a)
    {
        if (a.IsDynamic) return false;
        var engine = typeof(TypeRegistry).Assembly;
        if (a == engine) return true;
        var engineName = engine.GetName().Name;
        return a.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }

    private static bool IsFrameworkName(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal);

    private static void Add(string key, Type t)
    {
        if (!byName!.TryGetValue(key, out var list)) byName[key] = list = new List<Type>();
        list.Add(t);
    }
}
