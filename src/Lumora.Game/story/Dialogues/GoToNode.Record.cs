using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Story.Dialogues;

public sealed partial class GoToNode
{
    /// <summary>The jump's record: its entry's position in the entry's own graph (−1 for none) and name.</summary>
    [Serializable]
    public sealed class GoToNodeData
    {
        public int node = -1;
        public string entryName = "";
    }

    public override string Serialize()
    {
        var data = new GoToNodeData();
        if (entry is not null)
        {
            data.node = entry.graph is { } g ? IndexOf(g.Nodes, entry) : -1;
            data.entryName = entry.entryName ?? "";
        }
        if (data.node < 0) CustomDebug.LogWarning("??? " + (entry?.entryName ?? "(no entry)") + " " + this);
        return RecordJson.Write(data);
    }

    /// <summary>Takes only the entry's name; the entry itself is not restored.</summary>
    public override void Deserialize(string json)
    {
        if (RecordJson.Read<GoToNodeData>(json) is not { } data) return;
        entryName = data.entryName ?? "";
    }

    private static int IndexOf(IReadOnlyList<DialogueNodeBase> nodes, DialogueNodeBase node)
    {
        for (var i = 0; i < nodes.Count; i++) if (ReferenceEquals(nodes[i], node)) return i;
        return -1;
    }
}
