namespace Lumora.Game.Story.Dialogues;

/// <summary>A named input or output of a dialogue node; an output keeps its connections in order.</summary>
public sealed class NodePort
{
    private readonly List<NodePort> connections = new();

    internal NodePort(DialogueNodeBase node, string name, bool isOutput)
    {
        Node = node;
        Name = name;
        IsOutput = isOutput;
    }

    public DialogueNodeBase Node { get; }
    public string Name { get; }
    public bool IsOutput { get; }
    public int ConnectionCount => connections.Count;

    /// <summary>The port at the other end of connection <paramref name="i"/>.</summary>
    public NodePort GetConnectionPort(int i) => connections[i];

    /// <summary>The node at the other end of connection <paramref name="i"/>, or none past the end.</summary>
    public DialogueNodeBase? GetConnection(int i) => i >= 0 && i < connections.Count ? connections[i].Node : null;

    internal void Connect(NodePort to) => connections.Add(to);
}
