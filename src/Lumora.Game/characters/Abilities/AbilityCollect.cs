namespace Lumora.Game.Characters.Abilities;

/// <summary>Takes an interface's item into one of the mother's hands.</summary>
public class AbilityCollect : Ability
{
    /// <summary>The mother; her global slot when unset.</summary>
    public Player? player;

    public override Type? GetAbilityType() => typeof(AbilityCollect);

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        if (abilityInterface is not InterfaceCollect collect) return false;
        var mother = player ?? Player.instance;
        return mother is not null && mother.TakeItem(collect.GetItem(), onFinish, false, 0);
    }
}
