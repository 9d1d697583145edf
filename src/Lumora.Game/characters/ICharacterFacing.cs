namespace Lumora.Game.Characters;

/// <summary>
/// The least a character must offer to turn (a stand-in until the character component exists; the
/// character implements it).
/// </summary>
public interface ICharacterFacing
{
    /// <summary>Faces right for +1, left for −1.</summary>
    void Look(int side);
}
