using Lumora.Game.Characters.Abilities;

namespace Lumora.Game.Characters.Needs;

public partial class Need
{
    /// <summary>A need is served by the satisfy-need ability (its sub-abilities do the work).</summary>
    public virtual Type? GetAbilityType() => typeof(AbilitySatisfyNeed);

    /// <summary>True when the ability's own class is exactly the one this need is served by.</summary>
    public virtual bool IsAppropriateAbility(IAbility ability) => ability?.GetType() == GetAbilityType();

    public virtual bool StartInteraction(IAbility ability, Action<bool> onFinish) => AbilitySatisfyNeed.StartInteraction(this, ability, onFinish);

    public virtual bool CanInteractBy(IAbility ability) => ability.CanInteractWith(this);
}
