namespace Lumora.Game.Core.Values;

/// <summary>A value that can be written.</summary>
public interface IDataSetter<T>
{
    T Value { set; }
}
