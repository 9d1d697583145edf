using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Data;

/// <summary>A source of named values that can also be written: the face of a <see cref="DataContainer"/> and of the modules that keep one.</summary>
public interface IDataContainer : IDataProvider
{
    /// <summary>Stores <paramref name="data"/> under (<typeparamref name="T"/>, <paramref name="name"/>), replacing an earlier value.</summary>
    void Set<T>(string name, T data);
}
