namespace Lumora.Game.Characters.Abilities;

/// <summary>A place the mother walks up to.</summary>
public class InterfaceWalkUp : AbilityInterface
{
    public override Type? GetAbilityType() => typeof(AbilityWalkUp);

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish) => ability.Interact(this, onFinish);
}
