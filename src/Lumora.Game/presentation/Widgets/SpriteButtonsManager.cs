using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>The registry of sprite buttons by object name; emptied when the scene unloads.</summary>
public sealed class SpriteButtonsManager : Manager<SpriteButtonsManager, SpriteButton>
{
}
