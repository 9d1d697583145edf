namespace Lumora.Game.Characters.Abilities;

/// <summary>A proxy that forwards to another interface (storages point it at their top item); refuses while disabled or unset.</summary>
public class AbilityInterfaceProvider : AbilityInterface
{
    public AbilityInterface? providedInterface;

    public void SetInterface(AbilityInterface? provided) => providedInterface = provided;

    public override Type? GetAbilityType() => providedInterface?.GetAbilityType();

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish) =>
        providedInterface is not null && Enabled && providedInterface.StartInteraction(ability, onFinish);
}
