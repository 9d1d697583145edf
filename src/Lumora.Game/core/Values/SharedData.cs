namespace Lumora.Game.Core.Values;

/// <summary>An observable value: every write raises <see cref="OnValueChanged"/> with the new value, also when it did not change.</summary>
public sealed class SharedData<T> : IDataGetter<T>, IDataSetter<T>
{
    private T val = default!;

    public event Action<T>? OnValueChanged;

    public T Value
    {
        get => val;
        set
        {
            val = value;
            OnValueChanged?.Invoke(value);
        }
    }
}
