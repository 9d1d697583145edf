using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation;

/// <summary>
/// A float (or double) field of a component type, found by the type's name and the field's name once
/// per process and written through a compiled setter, so animating it each frame neither reflects
/// nor boxes.
/// </summary>
internal sealed class FloatField
{
    private static readonly ConcurrentDictionary<(string Type, string Field), FloatField?> cache = new();
    private readonly Action<Component, float> setter;

    private FloatField(Type componentType, FieldInfo field)
    {
        ComponentType = componentType;
        var c = Expression.Parameter(typeof(Component), "component");
        var v = Expression.Parameter(typeof(float), "value");
        Expression value = field.FieldType == typeof(float) ? v : Expression.Convert(v, field.FieldType);
        var body = Expression.Assign(Expression.Field(Expression.Convert(c, field.DeclaringType!), field), value);
        setter = Expression.Lambda<Action<Component, float>>(body, c, v).Compile();
    }

    public Type ComponentType { get; }

    public void Set(Component component, float value) => setter(component, value);

    /// <summary>The field, or null when the type or the field does not exist or is not a float or double.</summary>
    public static FloatField? Find(string typeName, string fieldName) =>
        cache.GetOrAdd((typeName ?? "", fieldName ?? ""), static key =>
        {
            var type = TypeRegistry.Resolve(key.Type, typeof(Component));
            if (type is null) return null;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var f = t.GetField(key.Field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (f is null) continue;
                if (f.IsInitOnly || (f.FieldType != typeof(float) && f.FieldType != typeof(double))) return null;
                return new FloatField(type, f);
            }
            return null;
        });
}
