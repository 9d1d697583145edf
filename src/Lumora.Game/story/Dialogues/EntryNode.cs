namespace Lumora.Game.Story.Dialogues;

/// <summary>A way into a graph; the one marked <see cref="startPoint"/> is where a restart begins.</summary>
public sealed partial class EntryNode : DialogueNodeBase
{
    public string entryName = "";
    public bool startPoint;

    internal override void Enter()
    {
        BecomeCurrent();
        TriggerOutputs(output);
    }

    public override bool Next(int i) => TriggerOutputs(output);
}
