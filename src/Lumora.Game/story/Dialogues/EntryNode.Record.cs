/*
 * Stores an entry node's start mark and name as a JSON record and restores them, leaving the node
 * as it was when no record can be read.
 */
namespace Lumora.Game.Story.Dialogues;

public sealed partial class EntryNode
{
    [Serializable]
    public sealed class EntryNodeData
    {
        public bool startPoint;
        public string name = "";
    }

    public override string Serialize() => RecordJson.Write(new EntryNodeData { startPoint = startPoint, name = entryName ?? "" });

    public override void Deserialize(string json)
    {
        if (RecordJson.Read<EntryNodeData>(json) is not { } data) return;
        startPoint = data.startPoint;
        entryName = data.name ?? "";
    }
}
