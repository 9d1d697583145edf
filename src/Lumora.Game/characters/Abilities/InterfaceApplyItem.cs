using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// Forwards an item the mother offers to the item receivers (<see cref="IApplyItem"/>) of
/// <see cref="interfaceProvider"/> and its active children, in order, until one accepts; refuses
/// while disabled or without a provider.
/// </summary>
public class InterfaceApplyItem : AbilityInterface
{
    /// <summary>The object whose receivers get the item.</summary>
    public SceneObject? interfaceProvider;

    public override Type? GetAbilityType() => typeof(AbilityApplyItem);

    /// <summary>Any kind of <see cref="AbilityApplyItem"/>.</summary>
    public override bool IsAppropriateAbility(IAbility ability) => ability is AbilityApplyItem;

    public override bool CanInteractBy(IAbility ability) => ability is AbilityApplyItem apply && apply.CanInteractWith(this);

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish) => ability.Interact(this, onFinish);

    /// <summary>True when a receiver accepted; one that removes applied items takes the item out of the mother's hands.</summary>
    public bool ApplyItem(Item? item, Action<bool> onFinish)
    {
        if (!Enabled || !interfaceProvider.IsAlive()) return false;
        foreach (var receiver in interfaceProvider.GetComponentsInChildren<IApplyItem>())
        {
            if (!receiver.Apply(item, onFinish)) continue;
            if (receiver.RemoveItem() && item is not null && HolderOf(item) is { } owner) owner.RemoveItem(item);
            return true;
        }
        return false;
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint)
    {
        if (!Enabled || !interfaceProvider.IsAlive()) return false;
        foreach (var receiver in interfaceProvider.GetComponentsInChildren<IApplyItem>())
            if (receiver.CanApplyItem(item, fromPoint)) return true;
        return false;
    }

    // The item's owner is the mother whose hands hold it.
    private static Player? HolderOf(Item item)
    {
        var mother = Player.instance;
        return mother is not null && (ReferenceEquals(mother.leftHand, item) || ReferenceEquals(mother.rightHand, item)) ? mother : null;
    }
}
