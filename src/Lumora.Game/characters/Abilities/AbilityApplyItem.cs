namespace Lumora.Game.Characters.Abilities;

/// <summary>Offers what the mother carries to an item receiver: the left-hand item first, then the right-hand one.</summary>
public class AbilityApplyItem : Ability
{
    /// <summary>The mother; her global slot when unset.</summary>
    public Player? player;

    public override Type? GetAbilityType() => typeof(AbilityApplyItem);

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        if (abilityInterface is not InterfaceApplyItem receiver) return false;
        var mother = Mother;
        if (receiver.ApplyItem(mother?.leftHand, onFinish)) return true;
        return receiver.ApplyItem(mother?.rightHand, onFinish);
    }

    /// <summary>True when the receiver would take the left-hand item from where the mother stands, or the right-hand item.</summary>
    public override bool CanInteractWith(IAbilityInterface abilityInterface)
    {
        if (abilityInterface is not InterfaceApplyItem receiver) return false;
        var mother = Mother;
        var from = mother?.SceneObject.Transform.Position ?? default;
        return receiver.CanApplyItem(mother?.leftHand, from) || receiver.CanApplyItem(mother?.rightHand, from);
    }

    private Player? Mother => player ?? Player.instance;
}
