/*
 * Reads the target's position once, when the interaction starts, so this ability does not follow a
 * target that moves later; success comes from the agent's callback.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>Walks the actor's agent to the interface's object; arrival completes the interaction.</summary>
public class AbilityWalkUp : Ability
{
    public Agent? agent;

    public override Type? GetAbilityType() => typeof(AbilityWalkUp);

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        CustomDebug.Log("Interact with " + abilityInterface);
        // Only a component has a position to walk to; a refusal leaves onFinish uncalled, as
        // IAbility requires.
        if (abilityInterface is not Component target || !agent.IsAlive()) return false;
        CustomDebug.Log("Go to ");
        agent.SetDestination(target.Transform.Position, () => onFinish?.Invoke(true));
        return true;
    }
}
