using System.Reflection;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Devtools.Trends;

/// <summary>
/// A late-bound reference to a field or property path ("speed.x") on a component, read by name
/// at run time. A part the type lacks, a missing target or a value of the wrong kind reads as the
/// default; nothing is logged. A name is matched exactly first, then ignoring case (so "x" finds a
/// vector's X). Changing <see cref="fieldName"/> takes effect at the next read.
/// </summary>
[Serializable]
public abstract class RemoteField<T>
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly char[] split = { '.' };

    public SceneObject? targetSceneObject;

    public Component? targetScript;

    public string fieldName = string.Empty;

    [NonSerialized] private string? resolvedName;
    [NonSerialized] private MemberInfo?[] memberInfo = Array.Empty<MemberInfo?>();
    [NonSerialized] private T? value;

    /// <summary>The value at the end of the path now.</summary>
    public T? Value
    {
        get
        {
            value = default;
            if (!string.Equals(fieldName, resolvedName, StringComparison.Ordinal)) GetFieldInfo();
            object? current = targetScript;
            foreach (var member in memberInfo)
            {
                if (current is null) break;
                switch (member)
                {
                    case FieldInfo fieldMember:
                        current = fieldMember.GetValue(current);
                        break;
                    case PropertyInfo property when property.GetIndexParameters().Length == 0:
                        current = property.GetValue(current);
                        break;
                    default:
                        return value;
                }
            }
            if (TryConvert(current, out var converted)) value = converted;
            return value;
        }
    }

    /// <summary>Resolves the path on the target's run-time type.</summary>
    public void GetFieldInfo()
    {
        resolvedName = fieldName;
        if (targetScript is null)
        {
            memberInfo = Array.Empty<MemberInfo?>();
            return;
        }
        var parts = (fieldName ?? string.Empty).Split(split);
        memberInfo = new MemberInfo?[parts.Length];
        var type = targetScript.GetType();
        for (var i = 0; i < parts.Length; i++)
        {
            var found = Find(type, parts[i]);
            if (found is null) return;
            memberInfo[i] = found;
            if (found is PropertyInfo property) type = property.PropertyType;
            else if (found is FieldInfo fieldMember) type = fieldMember.FieldType;
            else return;
        }
    }

    private static MemberInfo? Find(Type type, string name)
    {
        if (name.Length == 0) return null;
        MemberInfo? folded = null;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMembers(Members | BindingFlags.DeclaredOnly))
            {
                if (m is not (FieldInfo or PropertyInfo)) continue;
                if (string.Equals(m.Name, name, StringComparison.Ordinal)) return m;
                if (folded is null && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) folded = m;
            }
        }
        return folded;
    }

    /// <summary>Turns the value at the end of the path into <typeparamref name="T"/>; false when it is not one.</summary>
    protected abstract bool TryConvert(object? current, out T? converted);
}
