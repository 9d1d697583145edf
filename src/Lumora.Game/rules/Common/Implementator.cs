using Lumora.Engine.Scenes;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// Hides its scene object when it starts and offers the rules engine an implementation of the
/// entity named <see cref="entityName"/> that shows it again (<see cref="Empty"/>). That runs only
/// when the engine's first-frame check finds the entity declared; an entity nobody declares keeps
/// the object hidden.
/// </summary>
public sealed class Implementator : Component
{
    public string entityName = string.Empty;

    /// <summary>Shows the scene object again, if it still exists.</summary>
    public void Empty()
    {
        if (this.IsAlive()) SceneObject.SetActive(true);
    }

    protected override void Start()
    {
        SceneObject.SetActive(false);
        Rules.Implement(entityName, Empty);
    }
}
