/*
 * Pairs with InterfaceUseItem and gives the mother's PlayAnimation two callbacks: one starts the
 * exit timer for the sequence it receives, the other reports success.
 */
using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters.Abilities;

/// <summary>The mother uses an object: her use animation plays, ends after 2 s, and its end completes the interaction.</summary>
public class AbilityToilet : Ability, IAbilityUseItem
{
    private static readonly WaitSeconds useTime = new(2f);

    public SkeletalSequenceSettings? anim;

    /// <summary>
    /// The marker's type, not this class's, because the matcher needs it equal to the token of
    /// InterfaceUseItem.
    /// </summary>
    public override Type? GetAbilityType() => typeof(IAbilityUseItem);

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        CustomDebug.Log("Interact toilet");
        var mother = GetComponent<Player>();
        // Refusing without calling onFinish lets the matcher go on to the next pair.
        if (mother is null) return false;
        mother.PlayAnimation(anim, sequence => StartRoutine(ExitLater(sequence)), () => onFinish?.Invoke(true));
        return true;
    }

    private static IEnumerator ExitLater(SkeletalSequence sequence)
    {
        yield return useTime;
        sequence?.Exit();
    }
}
