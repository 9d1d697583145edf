namespace Lumora.Game.Core.Bus;

/// <summary>
/// Reads a stored payload value as the type a reader asks for. A value of another type is the
/// reader's mistake and raises <see cref="InvalidCastException"/>; an enumeration value and a plain
/// integer of its underlying type may be read as each other.
/// </summary>
internal static class PayloadCast
{
    public static T To<T>(object? value, string name)
    {
        if (value is T typed) return typed;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is null)
        {
            if (!typeof(T).IsValueType || target != typeof(T)) return default!;
            throw new InvalidCastException($"'{name}' holds no value and cannot be read as {typeof(T).Name}.");
        }
        var source = value.GetType();
        if (target.IsEnum && !source.IsEnum && Enum.GetUnderlyingType(target) == source)
            return (T)Enum.ToObject(target, value);
        if (source.IsEnum && !target.IsEnum && Enum.GetUnderlyingType(source) == target)
            return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidCastException($"'{name}' holds a {source.Name}, not a {typeof(T).Name}.");
    }
}
