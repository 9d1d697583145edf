/*
 * Sorts a .NET type into the ValueKind that decides how its values are read, and keeps with it
 * what reading needs: element type, constructor, list factory and authored fields. Shapes come
 * from Of, which builds one on first use and then returns it from a cache shared by all builders.
 * Most of a shape is fixed in the constructor, while the field map is made when it is first asked
 * for. MethodsNamed is a separate lookup with its own cache and does not use a shape.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Content;

/// <summary>What the loader knows about a field type, read once by reflection and cached for the process.</summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Threads that ask for a new type at the same moment may each build a shape, but only one is
    /// stored and returned to all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeShape> cache = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> methods = new();
    /// <summary>
    /// Null until Fields is first read, so types without authored fields to look up, such as int,
    /// never pay for the search.
    /// </summary>
    private Dictionary<string, FieldInfo>? fields;

    private TypeShape(Type type)
    {
        Type = type;
        // Comes first, because ElementType and NewList depend on it.
        Kind = Classify(type);
        if (Kind == ValueKind.Nullable) ElementType = Nullable.GetUnderlyingType(type);
        else if (Kind == ValueKind.Array) ElementType = type.GetElementType();
        else if (Kind == ValueKind.List) ElementType = type.GetGenericArguments()[0];
        IsFlags = type.IsEnum && type.IsDefined(typeof(FlagsAttribute));
        // Left null for value types, which CreateInstance makes through Activator instead.
        Constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The generic method is bound to the element type once and kept as a delegate, so making a
        // list later needs no reflection.
        if (Kind == ValueKind.List)
            NewList = typeof(TypeShape).GetMethod(nameof(MakeList), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(ElementType!).CreateDelegate<Func<int, System.Collections.IList>>();
    }

    /// <summary>Makes an empty list of a list type with room for the count given.</summary>
    public Func<int, System.Collections.IList>? NewList { get; }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>The element type of a list or array, the underlying type of a nullable.</summary>
    public Type? ElementType { get; }

    public bool IsFlags { get; }

    /// <summary>The parameterless constructor of a class (any visibility), or null.</summary>
    public ConstructorInfo? Constructor { get; }

    /// <summary>The authored fields by name (<see cref="SerializedFields.Of"/>).</summary>
    public Dictionary<string, FieldInfo> Fields
    {
        get
        {
            if (fields is not null) return fields;
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // If two fields share a name, the later one replaces the earlier. Keys match by exact
            // case.
            foreach (var f in SerializedFields.Of(Type)) map[f.Name] = f;
            return fields = map;
        }
    }

    public static TypeShape Of(Type type) => cache.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>
    /// Null for a class without a parameterless constructor. An exception from a class constructor
    /// arrives wrapped by reflection.
    /// </summary>
    public object? CreateInstance() => Type.IsValueType ? Activator.CreateInstance(Type) : Constructor?.Invoke(null);

    /// <summary>Instance methods of this name with at most one plain parameter, any visibility, most derived first.</summary>
    public static MethodInfo[] MethodsNamed(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        // Goes from the type up to its bases and takes only what each level declares. This gives
        // the order and also finds private methods of base classes, which a single query on the
        // derived type would leave out.
        for (var c = t; c is not null; c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Open generic methods are passed over because they cannot be invoked without type
                // arguments.
                if (m.Name != n || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].IsOut))) continue;
                // An override is listed once, by its most derived declaration.
                if (found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        return found.ToArray();
    });

    /// <summary>
    /// The order of the tests matters. Object and List&lt;T&gt; carry the serializable flag
    /// themselves, so both must be recognised before the record test, and the exact engine types
    /// come before the tests for a base class. What remains as a class is Named; a struct without
    /// the flag is Unsupported.
    /// </summary>
    private static ValueKind Classify(Type t)
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(char)) return ValueKind.Char;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)) return ValueKind.Integer;
        if (t == typeof(float)) return ValueKind.Single;
        if (t == typeof(double)) return ValueKind.Double;
        if (t == typeof(decimal)) return ValueKind.Decimal;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (Nullable.GetUnderlyingType(t) is not null) return ValueKind.Nullable;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(SceneObject)) return ValueKind.SceneObject;
        if (t == typeof(Transform)) return ValueKind.Transform;
        if (typeof(CallListBase).IsAssignableFrom(t)) return ValueKind.CallList;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (typeof(DataAsset).IsAssignableFrom(t)) return ValueKind.DataAsset;
        if (t == typeof(object) || t == typeof(EngineObject)) return ValueKind.AnyObject;
        // Only one-dimensional arrays can be read: int[][] passes as an array of int[], while
        // int[,] does not.
        if (t.IsArray) return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsInterface) return ValueKind.Interface;
        if (IsSerializableRecord(t)) return ValueKind.Record;
        if (t.IsClass && !typeof(Delegate).IsAssignableFrom(t)) return ValueKind.Named;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Found by name through reflection in the constructor, so it has to stay static, non-public
    /// and without overloads.
    /// </summary>
    private static System.Collections.IList MakeList<T>(int capacity) => new List<T>(capacity);

    // [Serializable] is a metadata flag, not a real attribute; reading the flag is the reliable test.
#pragma warning disable SYSLIB0050
    public static bool IsSerializableRecord(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0 && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t);
#pragma warning restore SYSLIB0050
}
