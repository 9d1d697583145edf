namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// What an actor can do to a target: one kind of action, named by its type token. A true result of
/// <see cref="Interact"/> means the request was accepted and <c>onFinish</c> will be called once
/// when the interaction ends; false means it was refused and no callback follows.
/// </summary>
public interface IAbility
{
    bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish);

    /// <summary>A query the matcher does not use; refuses unless a kind says otherwise.</summary>
    bool CanInteractWith(IAbilityInterface abilityInterface);

    /// <summary>The type token: an ability may act on an interface only when both tokens are equal.</summary>
    Type? GetAbilityType();

    /// <summary>Higher is tried first.</summary>
    int priority { get; }
}
