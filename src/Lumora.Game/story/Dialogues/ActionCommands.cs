namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// The cutscene director's commands and whether each advances the dialogue itself. An action asset
/// of a command that advances must carry <c>wait</c>, or the node would also go on by itself and
/// skip what follows; one of a command that never advances must not, or the dialogue would hang.
/// </summary>
public static class ActionCommands
{
    private static readonly Dictionary<string, bool> advances = new(StringComparer.Ordinal)
    {
        ["PlaySound"] = false,
        ["CharacterAnimation"] = true,
        ["TakeItem"] = false,
        ["RemoveItem"] = false,
        ["PlaceCharacter"] = false,
        ["MoveTo"] = true,
        ["Instantiate"] = false,
        ["WaitingFor"] = true,
        ["CameraFocus"] = true,
        ["CameraFollow"] = true,
        ["CameraZoom"] = true,
        ["FinishDialogue"] = true,
        ["HideDialoguePanel"] = false,
        ["RandomWalk"] = false,
        ["SortingSettings"] = false,
        ["HouseDoorState"] = false,
        ["ForegroundState"] = false,
        ["RemoveCharacter"] = false,
        ["TriggerEvent"] = false,
        ["OccupyPoint"] = false,
        ["FlashBackBG"] = false,
        ["Interact"] = true,
        ["CharacterNeed"] = false,
        ["PopupPhrase"] = false,
        ["ExitAnimation"] = false,
        ["RandomWalkState"] = false,
        ["PlaceHiddenObject"] = false,
    };

    /// <summary>Whether the command advances the dialogue itself; none for a name the director does not know.</summary>
    public static bool? Advances(string? command) =>
        command is not null && advances.TryGetValue(command, out var yes) ? yes : null;
}
