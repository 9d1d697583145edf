namespace Lumora.Game.Core.Data;

/// <summary>
/// A companion of <see cref="DataContainer"/> that keeps, per type and name, a pair of accessors
/// instead of a value. A missing entry never throws: reads give the type's default, writes do
/// nothing.
/// </summary>
public sealed class DataContainer2
{
    private readonly Dictionary<Type, Dictionary<string, GetterSetter>> gettersetters = new();

    /// <summary>Sets the getter of (<typeparamref name="T"/>, <paramref name="name"/>), keeping its setter.</summary>
    public void AddGetter<T>(string name, Func<T> getter) => Pair<T>(name).getter = getter is null ? null : () => getter();

    /// <summary>Sets the setter of (<typeparamref name="T"/>, <paramref name="name"/>), keeping its getter.</summary>
    public void AddSetter<T>(string name, Action<T> setter) => Pair<T>(name).setter = setter is null ? null : v => setter((T)v!);

    public T Get<T>(string name) => Find<T>(name)?.getter is { } getter ? (T)getter()! : default!;

    /// <summary>False when there is no getter; otherwise <paramref name="value"/> gets its result (null included) and the answer is true.</summary>
    public bool Has<T>(string name, ref T value)
    {
        if (Find<T>(name)?.getter is not { } getter) return false;
        value = (T)getter()!;
        return true;
    }

    public void Set<T>(string name, T data) => Find<T>(name)?.setter?.Invoke(data);

    private GetterSetter? Find<T>(string name) =>
        name is not null && gettersetters.TryGetValue(typeof(T), out var byName) && byName.TryGetValue(name, out var pair) ? pair : null;

    private GetterSetter Pair<T>(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!gettersetters.TryGetValue(typeof(T), out var byName)) gettersetters[typeof(T)] = byName = new Dictionary<string, GetterSetter>(StringComparer.Ordinal);
        if (!byName.TryGetValue(name, out var pair)) byName[name] = pair = new GetterSetter();
        return pair;
    }

    private sealed class GetterSetter
    {
        public Func<object?>? getter;
        public Action<object?>? setter;
    }
}
