using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// Serves a need by running its sub-abilities, in list order, against the need's own
/// <see cref="InterfaceApplyItem"/>. <see cref="currNeed"/> is the need served from acceptance
/// until the one completion.
/// </summary>
public class AbilitySatisfyNeed : Ability
{
    /// <summary>The sub-abilities (authored).</summary>
    public List<Ability> abilities = new();

    public bool log;

    /// <summary>The need being served, or null.</summary>
    public Need? currNeed { get; set; }

    public override Type? GetAbilityType() => typeof(AbilitySatisfyNeed);

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        if (abilityInterface is not null)
        {
            void Completed(bool result)
            {
                if (log) CustomDebug.Log("[Need] RESULT is " + result);
                currNeed = null;
                onFinish?.Invoke(result);
            }
            foreach (var sub in abilities)
            {
                if (sub is null || !abilityInterface.IsAppropriateAbility(sub)) continue;
                if (!sub.Interact(abilityInterface, Completed)) continue;
                if (log) CustomDebug.Log("[Need] return true");
                return true;
            }
        }
        CustomDebug.Log("[Need] ASF return false");
        return false;
    }

    /// <summary>
    /// What a need does when it is the interface of an interaction: an <see cref="AbilitySatisfyNeed"/>
    /// takes it as its current need and serves it through the need object's
    /// <see cref="InterfaceApplyItem"/>. Any other ability is refused.
    /// </summary>
    public static bool StartInteraction(Need need, IAbility ability, Action<bool> onFinish)
    {
        if (ability is not AbilitySatisfyNeed satisfy || !need.IsAlive()) return false;
        satisfy.currNeed = need;
        var started = satisfy.Interact(need.GetComponent<InterfaceApplyItem>()!, onFinish);
        if (!started) satisfy.currNeed = null;
        return started;
    }
}
