namespace Lumora.Game.Characters;

/// <summary>
/// What the wandering on a character's object asks of the character (<see cref="Character"/>
/// implements it): whether its animator is busy playing a sequence, which holds back a delayed
/// start of wandering.
/// </summary>
public interface ICharacterWalker
{
    /// <summary>True while the character's skeletal animator plays a settings-driven sequence.</summary>
    bool IsAnimatorBusy { get; }
}
