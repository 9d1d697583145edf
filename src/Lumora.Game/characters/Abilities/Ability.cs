using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Abilities;

/// <summary>The base of the abilities an actor carries as components.</summary>
public abstract class Ability : Component, IAbility
{
    /// <summary>Authored priority; higher is tried first.</summary>
    public int _priority;

    public virtual int priority => _priority;

    public abstract bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish);

    public virtual bool CanInteractWith(IAbilityInterface abilityInterface) => false;

    public abstract Type? GetAbilityType();
}
