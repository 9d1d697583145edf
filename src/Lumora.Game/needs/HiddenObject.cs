using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>An item hidden in the house for a level to be found; one the level no longer needs leaves the hands when the level is lost.</summary>
public class HiddenObject : Item
{
}
