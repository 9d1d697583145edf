using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Needs;

/// <summary>
/// Answers whether the current level still needs a hidden object. Until a level sets
/// <see cref="IsRequiredObject"/>, no hidden object is needed.
/// </summary>
public sealed class HiddenObjectsManager : Singleton<HiddenObjectsManager>
{
    /// <summary>The level's test: true when it still needs the given hidden object; null answers false.</summary>
    public Predicate<HiddenObject>? IsRequiredObject;

    /// <summary>Whether the current level still needs <paramref name="item"/>.</summary>
    public bool IsRequired(HiddenObject? item) => item is not null && IsRequiredObject is { } test && test(item);
}
