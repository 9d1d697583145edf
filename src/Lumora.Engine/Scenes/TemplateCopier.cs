using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lumora.Engine.Scenes;

/// <summary>
/// Deep copies of object trees. Authored field values (see <see cref="SerializedFields"/>) are
/// copied: references to objects, transforms and components inside the copied trees are remapped
/// to the copy, lists, arrays and <see cref="SerializableAttribute"/> records are copied element by
/// element (also records that are structs), and everything else (assets, sprites, sounds,
/// objects outside the tree) is shared. Non-authored fields, and fields holding a collection
/// other than a list or an array (a dictionary, a set, a queue: run-time state, never authored
/// content), keep the values the component's constructor gives them.
/// </summary>
internal static class TemplateCopier
{
    public static IReadOnlyList<SceneObject> Copy(IReadOnlyList<SceneObject> templates, Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new SceneObject[templates.Count];
        var pairs = new List<(Component From, Component To)>();
        for (var i = 0; i < templates.Count; i++) copies[i] = CopyStructure(templates[i], null, map, pairs);
        object? Remap(object? v) => v is not null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var (from, to) in pairs)
        {
            foreach (var field in SerializedFields.Of(from.GetType()))
            {
                var value = field.GetValue(from);
                if (KeepsConstructorValue(value)) continue;
                field.SetValue(to, CloneValue(value, Remap, 0));
            }
        }
        return copies;
    }

    private static SceneObject CopyStructure(SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        copy.SetActiveSelfQuietly(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent is not null) copy.SetParentQuietly(parent);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = c.TypeInfo.Create();
            cc.SetEnabledQuietly(c.Enabled);
            copy.AttachComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.ChildList)
            if (!child.IsDestroyed) CopyStructure(child, copy, map, pairs);
        return copy;
    }

    /// <summary>Copies one authored value; shared by template copies and by asset cloning.</summary>
    public static object? CloneValue(object? value, Func<object?, object?> remap, int depth)
    {
        if (value is null) return null;
        if (depth > 32) return value;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        if (value is EngineObject || value is Transform) return remap(value);
        if (value is IDeepCopyable copyable) return copyable.CopyWith(remap);
        if (type.IsValueType)
        {
            if (!IsSerializableRecord(type) || !HoldsReferences(type)) return value;
            // The value arrives boxed and unshared (read from a field or an element), so its
            // fields can be replaced in place.
            foreach (var f in SerializedFields.Of(type)) f.SetValue(value, CloneValue(f.GetValue(value), remap, depth + 1));
            return value;
        }
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++) result.SetValue(CloneValue(array.GetValue(i), remap, depth + 1), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var result = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) result.Add(CloneValue(item, remap, depth + 1));
            return result;
        }
        if (IsSerializableRecord(type))
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is null) return value;
            var result = ctor.Invoke(null);
            foreach (var f in SerializedFields.Of(type))
            {
                var fieldValue = f.GetValue(value);
                if (KeepsConstructorValue(fieldValue)) continue;
                f.SetValue(result, CloneValue(fieldValue, remap, depth + 1));
            }
            return result;
        }
        return value;
    }

    // Dictionaries, sets and queues are marked serializable by the framework, but rebuilding one
    // through its parameterless constructor would empty it and drop its comparer.
    private static bool KeepsConstructorValue(object? value)
    {
        if (value is not IEnumerable || value is Array) return false;
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return false;
        return type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true;
    }

    private static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();

    // Plain value records (a colour, a range) are copied by assignment; only those that can point
    // into the copied tree or own a list need a field-by-field copy.
    private static bool HoldsReferences(Type type) => holdsReferences.GetOrAdd(type, static t =>
    {
        foreach (var f in SerializedFields.Of(t))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft == typeof(decimal)) continue;
            if (!ft.IsValueType || HoldsReferences(ft)) return true;
        }
        return false;
    });

    // [Serializable] is a flag in the type's metadata, not a real attribute; reading the flag is the
    // reliable test. It only marks authored records here, nothing is binary-serialized.
#pragma warning disable SYSLIB0050
    private static bool IsSerializableRecord(Type type) => (type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type);
#pragma warning restore SYSLIB0050
}
