namespace Lumora.Game.Story.Dialogues;

/// <summary>A jump to an entry of this graph or another; the dialogue panel makes the jump.</summary>
public sealed partial class GoToNode : DialogueNodeBase
{
    public EntryNode? entry;
    public string entryName = "";

    internal override void Enter() => BecomeCurrent();

    public override bool Next(int i) => TriggerOutputs(output);
}
