using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Abilities;

/// <summary>The base of the interfaces a target carries as components.</summary>
public abstract class AbilityInterface : Component, IAbilityInterface
{
    public abstract Type? GetAbilityType();

    /// <summary>True when the ability's own class is exactly this interface's type token.</summary>
    public virtual bool IsAppropriateAbility(IAbility ability) => ability is not null && ability.GetType() == GetAbilityType();

    public abstract bool StartInteraction(IAbility ability, Action<bool> onFinish);

    public virtual bool CanInteractBy(IAbility ability) => false;

    public override string ToString() => GetType().Name + " (" + SceneObject.Name + ")";
}
