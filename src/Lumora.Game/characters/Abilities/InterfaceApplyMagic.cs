namespace Lumora.Game.Characters.Abilities;

/// <summary>Accepts the lamp magic on the need of this object.</summary>
public class InterfaceApplyMagic : AbilityInterface
{
    public override Type? GetAbilityType() => typeof(AbilityApplyMagic);

    /// <summary>Any kind of <see cref="AbilityApplyMagic"/>.</summary>
    public override bool IsAppropriateAbility(IAbility ability) => ability is AbilityApplyMagic;

    public override bool CanInteractBy(IAbility ability) => ability is AbilityApplyMagic magic && magic.CanInteractWith(this);

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish) => ability.Interact(this, onFinish);
}
