using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters;

/// <summary>
/// The registry of the level's spawned characters by their <see cref="Character.Name"/> ("Mother"
/// for the mother), through which the level flow, goals and panels find a character; emptied when
/// the scene unloads.
/// </summary>
public sealed class CharactersManager : Manager<CharactersManager, Character>
{
}
