namespace Lumora.Game.Characters;

/// <summary>
/// The least a character must offer to the wandering on its object (a stand-in until the
/// character component exists; the character implements it): whether its animator is busy
/// playing a sequence, which holds back a delayed start of wandering.
/// </summary>
public interface ICharacterWalker
{
    /// <summary>True while the character's skeletal animator plays a settings-driven sequence.</summary>
    bool IsAnimatorBusy { get; }
}
