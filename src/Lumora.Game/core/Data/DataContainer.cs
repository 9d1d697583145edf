namespace Lumora.Game.Core.Data;

/// <summary>
/// Named values stored per type: the same name may hold an integer and a text at once, and a value
/// is found only under the type it was stored with (<c>Set&lt;IClickable&gt;</c> is not found as
/// the object's own class). Unlike a <see cref="Bus.DataBox"/> it gives no defaults: reading a type
/// or name never stored is a programming error and throws; <see cref="Has{T}"/> answers false.
/// Main thread only.
/// </summary>
public sealed class DataContainer : IDataContainer
{
    private readonly Dictionary<Type, Dictionary<string, object?>> container = new();

    public void Set<T>(string name, T data)
    {
        ArgumentNullException.ThrowIfNull(name);
        Store(typeof(T), name, data);
    }

    /// <summary>Stores under the value's own class; a null value throws.</summary>
    public void Set(string name, object data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        Store(data.GetType(), name, data);
    }

    /// <summary>The value stored under (<typeparamref name="T"/>, <paramref name="name"/>).</summary>
    /// <exception cref="KeyNotFoundException">"No such type …" when nothing of that type was stored, or the name was never stored under it.</exception>
    public T Get<T>(string name)
    {
        if (!container.TryGetValue(typeof(T), out var byName))
            throw new KeyNotFoundException("No such type " + typeof(T).Name + " " + container.Count);
        if (name is null || !byName.TryGetValue(name, out var value))
            throw new KeyNotFoundException($"No value '{name}' of type {typeof(T).Name}.");
        return (T)value!;
    }

    /// <summary>
    /// True with <paramref name="value"/> set when a value is stored; a stored null sets it to null
    /// and answers false; a type or name never stored leaves it as it was.
    /// </summary>
    public bool Has<T>(string name, ref T value)
    {
        if (name is null || !container.TryGetValue(typeof(T), out var byName) || !byName.TryGetValue(name, out var stored)) return false;
        value = (T)stored!;
        return stored is not null;
    }

    private void Store(Type type, string name, object? data)
    {
        if (!container.TryGetValue(type, out var byName)) container[type] = byName = new Dictionary<string, object?>(StringComparer.Ordinal);
        byName[name] = data;
    }
}
