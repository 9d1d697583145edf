using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters;

/// <summary>The global slot of the mother (a stand-in for the player's static instance until the player component exists), filled when she starts and emptied when the scene unloads.</summary>
public abstract class PlayerInstance : ControllerBase<IPlayer>
{
}
