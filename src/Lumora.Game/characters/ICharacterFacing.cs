namespace Lumora.Game.Characters;

/// <summary>
/// What the mother's movement and the oven need of a character to turn it (the character implements
/// it; tests give a smaller one).
/// </summary>
public interface ICharacterFacing
{
    /// <summary>Faces right for +1, left for −1.</summary>
    void Look(int side);
}
