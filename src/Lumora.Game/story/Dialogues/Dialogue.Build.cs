/*
 * Turns the authored node records into linked node objects the first time they are asked for, and
 * keeps the result for the life of the graph. Build works in two passes: Make creates a node for
 * each record of a known kind, then the connections and go-to entries are resolved against the
 * finished set. Problems go through Error, which both stores and logs them, and building continues
 * with a fallback or without the faulty part. A go-to entry in another graph makes that graph
 * build its nodes too.
 */
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Story.Dialogues;

public sealed partial class Dialogue
{
    /// <summary>
    /// Serves the unknown-kind message only; the switch in Make decides what is accepted, so a new
    /// kind belongs in both.
    /// </summary>
    private static readonly string[] kinds =
        ["EntryNode", "DialogueNode", "ActionNode", "BranchNode", "MathNode", "GoToNode", "StickerNode"];

    /// <summary>
    /// Null until the first build, which is how Nodes knows whether to run it.
    /// </summary>
    private List<DialogueNodeBase>? built;
    private readonly List<string> buildErrors = new();

    /// <summary>
    /// The graph's nodes in authored order, built from <see cref="nodes"/> on first use. What is
    /// wrong in the document is logged then, each problem naming the file and the node, and the
    /// graph is built without it (see <see cref="BuildErrors"/>).
    /// </summary>
    public IReadOnlyList<DialogueNodeBase> Nodes => built ?? Build();

    /// <summary>The problems found when the nodes were built; empty for a sound graph.</summary>
    public IReadOnlyList<string> BuildErrors
    {
        get
        {
            // Reading Nodes forces the build; without it the list would be empty simply because
            // nothing had been checked yet.
            _ = Nodes;
            return buildErrors;
        }
    }

    /// <summary>Adds a node made in code (tests, tools) to a graph that has no document nodes.</summary>
    public T AddNode<T>(T node) where T : DialogueNodeBase
    {
        // Building first keeps the added node after those of the document. The node skips the guid
        // checks of Build, and its ports are joined by Connect.
        built ??= Build();
        node.graph = this;
        built.Add(node);
        return node;
    }

    /// <summary>Connects an output of one node to an input of another (code-made graphs).</summary>
    public static void Connect(NodePort from, NodePort to) => from.Connect(to);

    private List<DialogueNodeBase> Build()
    {
        var list = new List<DialogueNodeBase>(nodes.Count);
        // Published before it is filled, because FindEntry reads Nodes while this method still
        // runs. A go-to within this graph, or two graphs whose go-to nodes name each other, then
        // get this list instead of starting the build again without end.
        built = list;
        var byGuid = new Dictionary<string, DialogueNodeBase>(StringComparer.Ordinal);
        // Pairs each node with its own record, since indices drift once a record is skipped: if
        // record 1 of three is unknown, list[1] comes from record 2.
        var made = new List<(DialogueNodeRecord Record, DialogueNodeBase Node)>(nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
        {
            var record = nodes[i];
            var where = $"node {i} ('{record.guid}')";
            var node = Make(record, where);
            if (node is null) continue;
            node.graph = this;
            node.guid = record.guid;
            node.position = record.position;
            // A node with a missing or repeated guid still joins the graph and keeps its outgoing
            // connections; it just cannot be the target of one.
            if (string.IsNullOrEmpty(record.guid)) Error($"{where} has no guid; nothing can connect to it");
            else if (!byGuid.TryAdd(record.guid, node)) Error($"{where}: another node already has the guid '{record.guid}'; connections to it reach the first");
            list.Add(node);
            made.Add((record, node));
        }
        // Runs after all nodes exist, so a connection may point forward to a later record or back
        // in a loop.
        foreach (var (record, node) in made)
        {
            foreach (var c in record.connections)
            {
                var from = node.GetOutputPort(c.port);
                if (from is null)
                {
                    Error($"node '{record.guid}' ({record.kind}) has no output '{c.port}'; its connection to '{c.to}' is left out");
                    continue;
                }
                if (!byGuid.TryGetValue(c.to, out var target))
                {
                    Error($"node '{record.guid}' connects its '{c.port}' to '{c.to}', which is no node of this graph; the connection is left out");
                    continue;
                }
                var to = target.GetPort(c.toPort);
                // The port name may belong to an output, which cannot receive a connection, so the
                // direction is checked as well.
                if (to is null || to.IsOutput)
                {
                    Error($"node '{record.guid}' connects its '{c.port}' to '{c.to}', whose {target.GetType().Name} has no input '{c.toPort}'; the connection is left out");
                    continue;
                }
                from.Connect(to);
            }
            // By now every node here has its guid, so an entry of this graph is found wherever it
            // stands in the order.
            if (node is GoToNode goTo) goTo.entry = FindEntry(record);
        }
        return list;
    }

    /// <summary>
    /// Gives null for an unknown kind only. Graph, guid, position and connections are left to
    /// Build.
    /// </summary>
    private DialogueNodeBase? Make(DialogueNodeRecord r, string where)
    {
        switch (r.kind)
        {
            case "EntryNode":
                return new EntryNode { entryName = r.entryName, startPoint = r.startPoint };
            case "DialogueNode":
                var line = new DialogueNode
                {
                    character = r.character,
                    interlocutor = r.interlocutor,
                    characterEmotion = r.characterEmotion,
                    interlocutorEmotion = r.interlocutorEmotion,
                    characterName = r.character?.Name ?? "",
                    interlocutorName = r.interlocutor?.Name ?? "",
                    text = r.text,
                    localizationKey = r.localizationKey,
                    image = r.image,
                    image2 = r.image2,
                    image3 = r.image3,
                    active1 = r.active1,
                    active2 = r.active2,
                };
                // Answers keep their authored order, which ApplyLoacalization relies on when it
                // matches table rows to answers by index.
                foreach (var a in r.answers) line.AddAnswer(a.text, a.cost).voiceClip = a.voiceClip;
                return line;
            case "ActionNode":
                // Only reports; the node is made whatever the check finds.
                CheckAction(r, where);
                var action = new ActionNode { action = r.action, actionName = r.action?.actionName ?? "" };
                // Copies give the node its own parameter objects, though an object reference
                // inside one is still shared with the record.
                foreach (var p in r.parameters) action.parameters.Add(p.Copy());
                return action;
            case "BranchNode":
                // A missing operand becomes a new one of kind None, which resolves to nothing, so
                // Decide answers false. An operand that is present is the record's own object, not
                // a copy.
                return new BranchNode
                {
                    variable1 = r.variable1 ?? new(),
                    operation = Operation(r, where, BranchNode.Operation.Equal),
                    variable2 = r.variable2 ?? new(),
                };
            case "MathNode":
                return new MathNode
                {
                    variable1 = r.variable1 ?? new(),
                    operation = Operation(r, where, MathNode.Operation.Equal),
                    variable2 = r.variable2 ?? new(),
                };
            case "GoToNode":
                return new GoToNode { entryName = r.entryName };
            case "StickerNode":
                return new StickerNode
                {
                    character = r.character,
                    characterName = r.character?.Name ?? "",
                    image = r.image,
                    stickerGUID = r.stickerGUID,
                    stickerID = r.stickerID,
                };
            default:
                Error($"{where} has the unknown kind '{r.kind}' (a node is one of {string.Join(", ", kinds)}); it is left out");
                return null;
        }
    }

    private void CheckAction(DialogueNodeRecord r, string where)
    {
        // A node without an action is not reported; on entry it becomes current and the walk rests
        // there.
        if (r.action is not { } action) return;
        if (action.sided)
            Error($"{where} uses the sided action '{action.Name}', which this game does not play: the dialogue stops at this node");
        // Compares the command table with the asset's flag; agreeing pairs match no case. For a
        // known command the table wins at run time through ActionNode.Waits: MoveTo with wait
        // false is reported here, yet the walk still rests on it.
        switch (ActionCommands.Advances(action.actionName))
        {
            case null:
                Error($"{where}: its action '{action.Name}' names the command '{action.actionName}', which the cutscene director does not know; the node goes on at once");
                break;
            case true when !action.wait:
                Error($"{where}: the command '{action.actionName}' advances the dialogue itself, so its action '{action.Name}' needs \"wait\": true; the dialogue waits for the command");
                break;
            case false when action.wait:
                Error($"{where}: the command '{action.actionName}' never advances the dialogue, so its action '{action.Name}' must not have \"wait\": true; the dialogue goes on at once");
                break;
        }
    }

    private TOperation Operation<TOperation>(DialogueNodeRecord r, string where, TOperation fallback) where TOperation : struct, Enum
    {
        // TryParse also accepts numbers, even undefined ones, hence IsDefined: for a branch "6"
        // gives Equal, while "42" parses but is refused. Case matters, so "equal" takes the
        // fallback.
        if (Enum.TryParse<TOperation>(r.operation, ignoreCase: false, out var op) && Enum.IsDefined(op)) return op;
        Error($"{where}: '{r.operation}' is no {r.kind} operation (one of {string.Join(", ", Enum.GetNames<TOperation>())}); it uses {fallback}");
        return fallback;
    }

    private EntryNode? FindEntry(DialogueNodeRecord r)
    {
        // No entry named is a valid choice and passes without an error.
        if (string.IsNullOrEmpty(r.entry)) return null;
        var graph = r.entryGraph ?? this;
        // Reading Nodes builds the other graph if needed; its own problems are stored there, while
        // a missing entry is reported on the graph that holds the go-to node.
        foreach (var n in graph.Nodes)
            if (n is EntryNode e && string.Equals(e.guid, r.entry, StringComparison.Ordinal)) return e;
        Error($"go-to node '{r.guid}' names the entry '{r.entry}', which is no entry node of {graph.ContentPath}; it restarts at the first line instead");
        return null;
    }

    /// <summary>
    /// The log line adds the file and the final full stop, so a problem text should carry neither.
    /// </summary>
    private void Error(string problem)
    {
        buildErrors.Add(problem);
        Log.Error($"[Story] {ContentPath}: {problem}.");
    }
}
