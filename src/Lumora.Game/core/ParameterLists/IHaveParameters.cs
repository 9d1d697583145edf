namespace Lumora.Game.Core.ParameterLists;

/// <summary>
/// A keyed list of parameters, read as a typed value with a default. Code finds one on a scene
/// object by asking for a component implementing it for the key type it uses. When several entries
/// carry the same key, only the first is read or written.
/// </summary>
public interface IHaveParameters<T>
{
    int GetParametersCount();

    /// <summary>The key of entry <paramref name="i"/>, or the key type's default when out of range.</summary>
    T GetParameterName(int i);

    /// <summary>The value of the first entry with key <paramref name="p"/>, or <paramref name="def"/> when there is none or its text cannot be read.</summary>
    T1 GetParameterValue<T1>(T p, T1 def);

    bool HaveParameter(T p);

    /// <summary>Writes into the first entry with key <paramref name="p"/>, appending one at the end when there is none.</summary>
    void SetParameter<T1>(T p, T1 val);
}
