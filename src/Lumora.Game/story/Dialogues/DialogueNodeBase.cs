using System.Numerics;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// A node of a dialogue graph: its id inside the graph, its place in the editor and its named
/// ports. Triggering a node makes it the graph's current node and does its work; the graph walks
/// on from there without recursion (see <see cref="Dialogue"/>).
/// </summary>
public abstract class DialogueNodeBase
{
    private readonly List<NodePort> ports = new();

    protected DialogueNodeBase()
    {
        input = AddPort("input", isOutput: false);
        output = AddPort("output", isOutput: true);
    }

    /// <summary>The graph it belongs to; set when the graph is built.</summary>
    public Dialogue graph { get; internal set; } = null!;

    public string guid { get; set; } = "";
    public Vector2 position { get; set; }

    public NodePort input { get; }
    public NodePort output { get; }

    /// <summary>Every port, in the order the node declares them.</summary>
    public IReadOnlyList<NodePort> Ports => ports;

    /// <summary>The output port of that name, or none.</summary>
    public NodePort? GetOutputPort(string name)
    {
        foreach (var p in ports) if (p.IsOutput && string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    public NodePort? GetPort(string name)
    {
        foreach (var p in ports) if (string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>The framework's value query; a dialogue node answers nothing.</summary>
    public virtual object? GetValue(NodePort port) => null;

    /// <summary>Makes this node current and does its work; the walk goes on from it.</summary>
    public void Trigger() => graph.Walk(this);

    /// <summary>Goes on along the node's <paramref name="i"/>-th way; false when nothing followed.</summary>
    public abstract bool Next(int i);

    /// <summary>The node's JSON record.</summary>
    public virtual string Serialize() => "";

    public virtual void Deserialize(string json)
    {
    }

    /// <summary>The node's own work when the walk reaches it; successors are queued, never run here.</summary>
    internal abstract void Enter();

    protected NodePort AddPort(string name, bool isOutput)
    {
        var port = new NodePort(this, name, isOutput);
        ports.Add(port);
        return port;
    }

    protected void RemovePort(NodePort port) => ports.Remove(port);

    /// <summary>Queues the nodes connected to <paramref name="port"/>; true when it has a connection.</summary>
    protected bool TriggerOutputs(NodePort? port)
    {
        if (port is null) return false;
        graph.Queue(port);
        return port.ConnectionCount > 0;
    }

    protected void BecomeCurrent() => graph.CurrentNode = this;

    public override string ToString() => $"{GetType().Name} '{guid}'";
}
