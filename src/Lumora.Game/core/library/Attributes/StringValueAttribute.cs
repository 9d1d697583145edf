using System.Reflection;

namespace Lumora.Game.Core.Library.Attributes;

/// <summary>A text attached to an enumeration member, read back with <see cref="GetStringValue"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StringValueAttribute : Attribute
{
    public StringValueAttribute(string value)
    {
        StringValue = value;
    }

    public string StringValue { get; }

    /// <summary>The text of the member named like <paramref name="value"/>; null when the member has none (or the value names no single member).</summary>
    public static string? GetStringValue(Enum? value)
    {
        if (value is null) return null;
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        if (name is null) return null;
        return type.GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetCustomAttribute<StringValueAttribute>()?.StringValue;
    }
}
