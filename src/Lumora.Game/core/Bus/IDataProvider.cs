namespace Lumora.Game.Core.Bus;

/// <summary>A source of named values: the payload of signals and named events, and what bus providers serve.</summary>
public interface IDataProvider
{
    /// <summary>The value stored under <paramref name="name"/> as a <typeparamref name="T"/>; each implementation says what a missing name gives.</summary>
    T Get<T>(string name);

    /// <summary>True, with <paramref name="value"/> set, when a value is stored under <paramref name="name"/>.</summary>
    bool Has<T>(string name, ref T value);
}
