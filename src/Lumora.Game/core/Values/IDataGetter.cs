namespace Lumora.Game.Core.Values;

/// <summary>A value that can be read and watched.</summary>
public interface IDataGetter<T>
{
    T Value { get; }

    event Action<T> OnValueChanged;
}
