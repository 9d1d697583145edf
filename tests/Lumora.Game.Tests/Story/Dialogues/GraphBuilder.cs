/*
 * Builds small dialogue graphs in memory for tests. Entry, Line and Action get their record from
 * Node, which sets the kind and guid and wires the outgoing connections, and Graph gathers the
 * records into one Dialogue. Connections name their targets by guid, and nothing here checks that
 * such a node exists.
 */
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.DialogueSystem;
using Operand = Lumora.Game.Story.DialogueSystem.GlobalVariable;

namespace Lumora.Game.Tests.Story.Dialogues;

/// <summary>Small graphs in the document form, as content writes them.</summary>
internal static class GraphBuilder
{
    public static Dialogue Graph(params DialogueNodeRecord[] nodes)
    {
        var d = new Dialogue { Name = "Test", _guid = "test-graph" };
        d.nodes.AddRange(nodes);
        return d;
    }

    public static DialogueNodeRecord Node(string kind, string guid, params string[] to)
    {
        var r = new DialogueNodeRecord { kind = kind, guid = guid };
        // These connections leave by the port "output" and leave toPort at the record's own
        // default; Link sets both.
        foreach (var t in to) r.connections.Add(new NodeConnection { port = "output", to = t });
        return r;
    }

    public static DialogueNodeRecord Entry(string guid, params string[] to) => Node("EntryNode", guid, to);

    public static DialogueNodeRecord Line(string guid, params string[] to)
    {
        var r = Node("DialogueNode", guid, to);
        // The text repeats the guid, so a shown text tells which node it came from.
        r.text = guid;
        return r;
    }

    public static DialogueNodeRecord Action(string guid, GameAction? action, params string[] to)
    {
        var r = Node("ActionNode", guid, to);
        r.action = action;
        return r;
    }

    public static GameAction Command(string name, bool wait) => new() { Name = name, actionName = name, wait = wait };

    /// <summary>
    /// Changes the given record and returns that same one, so calls can be chained.
    /// </summary>
    public static DialogueNodeRecord Link(this DialogueNodeRecord r, string port, string to, string toPort = "input")
    {
        r.connections.Add(new NodeConnection { port = port, to = to, toPort = toPort });
        return r;
    }

    public static Operand Int(int v) => new() { variableType = Operand.VariableType.Const, constType = Operand.Type.Int, intValue = v };
    public static Operand Float(float v) => new() { variableType = Operand.VariableType.Const, constType = Operand.Type.Float, floatValue = v };
    public static Operand Var(string name) => new() { variableType = Operand.VariableType.Variable, _variableName = name };

    /// <summary>The guids of the nodes the graph made current, in order.</summary>
    public static List<string> Record(Dialogue d)
    {
        var seen = new List<string>();
        // The returned list starts empty and fills as the graph runs, so subscribe before starting
        // it or the first nodes are missed.
        d.onCurrentNodeChanged += n => seen.Add(n.guid);
        return seen;
    }
}
