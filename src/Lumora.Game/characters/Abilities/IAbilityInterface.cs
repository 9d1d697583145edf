namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// What a target accepts: one kind of ability, named by its type token. A true result of
/// <see cref="StartInteraction"/> means the request was accepted and <c>onFinish</c> will be
/// called once; false means no callback follows.
/// </summary>
public interface IAbilityInterface
{
    /// <summary>The token of the ability kind this interface accepts.</summary>
    Type? GetAbilityType();

    bool IsAppropriateAbility(IAbility ability);

    bool StartInteraction(IAbility ability, Action<bool> onFinish);

    /// <summary>A query the matcher does not use; refuses unless a kind says otherwise.</summary>
    bool CanInteractBy(IAbility ability);
}
