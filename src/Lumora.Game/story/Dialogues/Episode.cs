using System.Numerics;
using Lumora.Engine.Content;

namespace Lumora.Game.Story.Dialogues;

/// <summary>A graph exported node by node for the authors' tools; nothing in play reads it.</summary>
public sealed class Episode : DataAsset
{
    public List<Node> nodes = new();

    /// <summary>One exported node: its kind, ports, place, ids and its own record.</summary>
    [Serializable]
    public sealed class Node
    {
        public enum Type
        {
            ActionNode = 0,
            BranchNode = 1,
            DialogueNode = 2,
            EntryNode = 3,
            GoToNode = 4,
            SetValueNode = 5,
            StickerNode = 6,
        }

        [Serializable]
        public sealed class NodePort
        {
            public string name = "";
            public int direction;
            public List<int> connections = new();
        }

        public Type type;
        public List<NodePort> ports = new();
        public Vector2 position;
        public int graph;
        public int id;
        public string data = "";
        public List<string> portsInfo = new();

        [NonSerialized] private DialogueNodeBase? source;

        /// <summary>The node last exported into this record; not stored.</summary>
        public DialogueNodeBase? Source => source;

        /// <summary>Fills the record from a node; <see cref="graph"/>, <see cref="id"/> and the port list are the tools' to fill.</summary>
        public void Serialize(DialogueNodeBase node)
        {
            source = node;
            type = node switch
            {
                ActionNode => Type.ActionNode,
                BranchNode => Type.BranchNode,
                DialogueNode => Type.DialogueNode,
                EntryNode => Type.EntryNode,
                GoToNode => Type.GoToNode,
                MathNode => Type.SetValueNode,
                StickerNode => Type.StickerNode,
                _ => type,
            };
            portsInfo = new List<string>();
            foreach (var port in node.Ports) portsInfo.Add(PortJson(port));
            data = node.Serialize();
            position = node.position;
            ports = new List<NodePort>();
        }

        private static string PortJson(Dialogues.NodePort port)
        {
            var connections = new List<Dictionary<string, string>>();
            for (var i = 0; i < port.ConnectionCount; i++)
            {
                var to = port.GetConnectionPort(i);
                connections.Add(new() { ["node"] = to.Node.guid, ["port"] = to.Name });
            }
            return RecordJson.Write(new Dictionary<string, object>
            {
                ["fieldName"] = port.Name,
                ["direction"] = port.IsOutput ? "Output" : "Input",
                ["connections"] = connections,
            });
        }
    }
}
