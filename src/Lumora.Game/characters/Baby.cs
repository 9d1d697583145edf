namespace Lumora.Game.Characters;

/// <summary>The baby: a character that is also an item the mother carries.</summary>
public class Baby : Character
{
}
