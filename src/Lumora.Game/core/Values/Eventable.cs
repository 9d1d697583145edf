namespace Lumora.Game.Core.Values;

/// <summary>A named value that raises <see cref="OnChanged"/> only when a write changes it.</summary>
public sealed class Eventable<T>
{
    private T _value;

    public Eventable(T val, string name)
    {
        _value = val;
        Name = name;
    }

    public string Name { get; }

    public event Action<T>? OnChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            OnChanged?.Invoke(value);
        }
    }

    public static implicit operator T(Eventable<T> eventable) => eventable.Value;
}
