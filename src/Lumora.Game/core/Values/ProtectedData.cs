namespace Lumora.Game.Core.Values;

/// <summary>A read-only view of a <see cref="SharedData{T}"/>; watching goes to the wrapped value (and is ignored when there is none). Reading with nothing wrapped throws.</summary>
public sealed class ProtectedData<T> : IDataGetter<T>
{
    private readonly SharedData<T>? wrapped;

    public ProtectedData(SharedData<T>? value)
    {
        wrapped = value;
    }

    public T Value => wrapped is null ? throw new InvalidOperationException("The protected value wraps nothing.") : wrapped.Value;

    public event Action<T> OnValueChanged
    {
        add
        {
            if (wrapped is not null) wrapped.OnValueChanged += value;
        }
        remove
        {
            if (wrapped is not null) wrapped.OnValueChanged -= value;
        }
    }
}
