using Lumora.Engine.Content;

namespace Lumora.Game.Story.DialogueSystem;

/// <summary>
/// Names one command of the cutscene director for the action nodes of dialogue graphs. A graph
/// checks <see cref="wait"/> against the command's own table when it is built
/// (<see cref="Dialogues.ActionCommands"/>): a command that advances the dialogue itself needs it.
/// </summary>
public sealed class GameAction : DataAsset
{
    /// <summary>The command's name, exactly as the director knows it.</summary>
    public string actionName = "";

    /// <summary>Whether the node's parameters belong to the command.</summary>
    public bool useParameters;

    /// <summary>When set the node rests until the command advances the dialogue.</summary>
    public bool wait;

    /// <summary>Not settled: a graph refuses a node whose action has it set.</summary>
    public bool sided;

    public string GetPropertyName() => "";
}
