using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.ParameterLists;

/// <summary>
/// The text form of parameter values. Numbers are read and written in the invariant culture, so a
/// value written on a device with decimal commas reads back everywhere; records go through JSON.
/// </summary>
internal static class ParameterText
{
    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    /// <summary>True for a value kept as a reference (an asset, a scene object, a component) rather than as text.</summary>
    public static bool IsReferenceType(Type type)
    {
        if (type.IsValueType || type == typeof(string)) return false;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return false;
        return !IsSerializableRecord(type);
    }

    /// <summary>A destroyed engine object held as a reference counts as absent.</summary>
    public static bool IsPresent(object value) => value is not EngineObject o || o.IsAlive();

    public static T Read<T>(string? text, T def)
    {
        if (typeof(T) == typeof(int))
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? (T)(object)i : def;
        if (typeof(T) == typeof(float))
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? (T)(object)f : def;
        if (typeof(T) == typeof(double))
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (T)(object)d : def;
        if (typeof(T) == typeof(bool))
            return bool.TryParse(text, out var b) ? (T)(object)b : def;
        if (typeof(T) == typeof(string))
            return string.IsNullOrEmpty(text) ? def : (T)(object)text;
        if (string.IsNullOrEmpty(text))
            return typeof(T).IsValueType ? def : default!;
        try
        {
            var read = JsonSerializer.Deserialize<T>(text, json);
            return read is null && typeof(T).IsValueType ? def : read!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return def;
        }
    }

    public static string Write<T>(T value)
    {
        if (value is int i) return i.ToString(CultureInfo.InvariantCulture);
        // Seven significant digits, the text people and the level documents write (1/3 is "0.3333333", not
        // the round-trip "0.33333334"); the invariant culture keeps the '.' under any language.
        if (value is float f) return f.ToString("G7", CultureInfo.InvariantCulture);
        if (value is double d) return d.ToString(CultureInfo.InvariantCulture);
        if (value is bool b) return b ? "True" : "False";
        if (value is string s) return s;
        return JsonSerializer.Serialize(value, json);
    }

    // [Serializable] is a flag in the type's metadata, not a real attribute; reading the flag is the reliable test.
#pragma warning disable SYSLIB0050
    private static bool IsSerializableRecord(Type type) => (type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type);
#pragma warning restore SYSLIB0050
}
