using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Modifiers;

/// <summary>
/// An empty modifiable component with no behaviour of its own; nothing derives from it or
/// registers it. Applying a modifier to it is a programming error.
/// </summary>
public class Upgradable : Component, IModifiable
{
    public virtual void Apply(IModifier upgrade) =>
        throw new NotImplementedException($"'{Name}' is registered for modifiers but does not apply them.");

    public virtual void Reset()
    {
    }
}
