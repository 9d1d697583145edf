using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>An object the mother uses (the use-an-object pair).</summary>
public class InterfaceUseItem : AbilityInterface
{
    /// <summary>Names the object in traces.</summary>
    public string itemName = string.Empty;

    public override Type? GetAbilityType() => typeof(IAbilityUseItem);

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish)
    {
        CustomDebug.Log("Start use item " + itemName);
        return ability.Interact(this, onFinish);
    }
}
