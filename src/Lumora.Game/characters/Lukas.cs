namespace Lumora.Game.Characters;

/// <summary>Lukas: a character with the common behaviour.</summary>
public class Lukas : Character
{
}
