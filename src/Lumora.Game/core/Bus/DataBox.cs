namespace Lumora.Game.Core.Bus;

/// <summary>
/// The usual signal payload: values of any type under case-sensitive names. A missing name reads as
/// the type's default (0, false, null); a stored value of another type than the one asked for
/// raises <see cref="InvalidCastException"/>, except that an enumeration value and a plain integer
/// read as each other.
/// </summary>
public sealed class DataBox : IDataProvider
{
    private readonly Dictionary<string, object?> data = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds a box from alternating names and values (name0, value0, name1, value1 …). A trailing
    /// name without a value is ignored, a pair whose name is not text is skipped, and when a name
    /// repeats the first pair wins.
    /// </summary>
    public DataBox(params object?[] items)
    {
        if (items is null) return;
        for (var i = 0; i + 1 < items.Length; i += 2)
            if (items[i] is string key) data.TryAdd(key, items[i + 1]);
    }

    /// <summary>Copies every entry; the values are text.</summary>
    public DataBox(IReadOnlyDictionary<string, string> items)
    {
        foreach (var pair in items) data[pair.Key] = pair.Value;
    }

    /// <summary>The number of stored names.</summary>
    public int Count => data.Count;

    public T Get<T>(string name)
    {
        if (name is null || !data.TryGetValue(name, out var value)) return default!;
        return PayloadCast.To<T>(value, name);
    }

    /// <summary>False, leaving <paramref name="value"/> as it was, when the name is missing or holds null.</summary>
    public bool Has<T>(string name, ref T value)
    {
        if (name is null || !data.TryGetValue(name, out var stored) || stored is null) return false;
        value = PayloadCast.To<T>(stored, name);
        return true;
    }

    /// <summary>Adds the name or replaces its value.</summary>
    public void Set<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        data[name] = value;
    }

    public bool ContainsKey(string name) => name is not null && data.ContainsKey(name);
}
