using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Story.Phrases;

/// <summary>The registry of the active speech-bubble anchors by character name; emptied when the scene unloads.</summary>
public sealed class PopupDialoguesManager : Manager<PopupDialoguesManager, PopupDialogue>
{
}
