using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// A dialogue graph: nodes joined through named ports, walked one current node after another.
/// Every change of the current node raises <see cref="onCurrentNodeChanged"/>; the player of the
/// graph (the dialogue panel) shows lines and hands actions on. The graph knows no time: it moves
/// when a node is triggered or <see cref="Next"/> is called.
/// </summary>
/// <remarks>
/// <para>The asset is shared within a scene load, and so is its walk: the current node survives
/// between plays until a restart.</para>
/// <para>The walk never recurses: triggered nodes wait on a stack and are entered one at a time,
/// depth first, so a graph that loops through nodes that never rest (an action without
/// <c>wait</c>, a branch, a maths node) is stopped after <see cref="WalkStepCap"/> nodes with a
/// logged error instead of overflowing the stack or hanging. Handlers may call <see cref="Next"/>
/// or a restart from inside the walk; the call is queued and the running walk carries it out.</para>
/// </remarks>
public sealed partial class Dialogue : DataAsset
{
    /// <summary>How many nodes one walk may pass without resting on one.</summary>
    public const int WalkStepCap = 10_000;

    public string _guid = "";
    public int episode;
    public bool first;

    /// <summary>The nodes of the graph in authored order.</summary>
    public List<DialogueNodeRecord> nodes = new();

    private readonly Stack<DialogueNodeBase> pending = new();
    private DialogueNodeBase? current;
    private bool walking;
    private bool deadEnd;

    /// <summary>Raised with the new current node at every change of it.</summary>
    public event Action<DialogueNodeBase>? onCurrentNodeChanged;

    /// <summary>Raised when <see cref="Next"/> finds nothing to go on to, and when the walk passes a node that does not rest (an action without <c>wait</c>, a branch) and leads nowhere.</summary>
    public event Action? onEnd;

    /// <summary>The graph's identity; localization tables name their graph by it.</summary>
    public string guid
    {
        get => _guid;
        set { }
    }

    /// <summary>The localization table carried for the authors; not read in play.</summary>
    public DialogueLocalization? localization;

    public DialogueNodeBase? currentNode => current;

    /// <summary>Setting a node other than the current one raises <see cref="onCurrentNodeChanged"/>.</summary>
    public DialogueNodeBase? CurrentNode
    {
        get => current;
        set
        {
            if (ReferenceEquals(value, current)) return;
            current = value;
            if (value is not null) onCurrentNodeChanged?.Invoke(value);
        }
    }

    /// <summary>Starts the walk anew at the start entry (else the first entry, else the first line, shown but not triggered).</summary>
    public void Restart()
    {
        BeginAnew();
        EntryNode? entry = null;
        foreach (var n in Nodes)
        {
            if (n is EntryNode { startPoint: true } marked)
            {
                entry = marked;
                break;
            }
            entry ??= n as EntryNode;
        }
        CustomDebug.Log("Entry node is " + entry);
        if (entry is not null) Walk(entry);
        else StartAtFirstLine();
    }

    /// <summary>Starts the walk anew at <paramref name="entry"/>; none starts at the first line.</summary>
    public void Restart(EntryNode? entry)
    {
        BeginAnew();
        if (entry is not null) Walk(entry);
        else StartAtFirstLine();
    }

    /// <summary>Starts anew at the node of that id; an id no node has restarts as <see cref="Restart()"/>.</summary>
    public void Restart(string? nodeID)
    {
        BeginAnew();
        CustomDebug.Log("Restart with " + nodeID);
        DialogueNodeBase? found = null;
        if (!string.IsNullOrEmpty(nodeID))
        {
            foreach (var n in Nodes)
            {
                if (string.Equals(n.guid, nodeID, StringComparison.Ordinal))
                {
                    found = n;
                    break;
                }
            }
        }
        CustomDebug.Log("Node found: " + (found is not null) + " | " + nodeID);
        if (found is null)
        {
            Restart();
            return;
        }
        CurrentNode = found;
        Walk(found);
    }

    public string GetCurrentNodeID() => current?.guid ?? "";

    /// <summary>Goes on along the current node's <paramref name="i"/>-th way; raises <see cref="onEnd"/> when nothing followed.</summary>
    public DialogueNodeBase? Next(int i)
    {
        if (current is null) return null;
        var went = current.Next(i);
        Drain();
        if (!went) onEnd?.Invoke();
        return current;
    }

    /// <summary>Moves on from an action node (a command that has completed); nothing on other nodes.</summary>
    public void Continue()
    {
        if (current is ActionNode action)
        {
            action.Next(0);
            Drain();
        }
    }

    internal void Walk(DialogueNodeBase node)
    {
        pending.Push(node);
        Drain();
    }

    /// <summary>Queues the nodes a port leads to so that the first connection is entered first.</summary>
    internal void Queue(NodePort port)
    {
        for (var i = port.ConnectionCount - 1; i >= 0; i--) pending.Push(port.GetConnectionPort(i).Node);
        Drain();
    }

    private void BeginAnew()
    {
        pending.Clear();
        current = null;
        deadEnd = false;
    }

    /// <summary>A node that passes the walk on found nothing after it: the dialogue ends once the walk is over.</summary>
    internal void EndHere() => deadEnd = true;

    private void StartAtFirstLine()
    {
        foreach (var n in Nodes)
        {
            if (n is DialogueNode line)
            {
                CurrentNode = line;
                return;
            }
        }
    }

    private void Drain()
    {
        if (walking) return;
        walking = true;
        var steps = 0;
        try
        {
            while (pending.Count > 0)
            {
                if (++steps > WalkStepCap)
                {
                    Log.Error($"[Story] {ContentPath}: the dialogue passed {WalkStepCap} nodes without resting on a line (a loop of actions, branches or maths nodes?); it stops at {current}.");
                    pending.Clear();
                    break;
                }
                pending.Pop().Enter();
            }
        }
        catch
        {
            pending.Clear();
            throw;
        }
        finally
        {
            walking = false;
        }
        // A graph whose last node is an action that does not wait (a named event, a sound) ends
        // there: with no line left to tap, nothing else would ever close it.
        if (deadEnd && pending.Count == 0)
        {
            deadEnd = false;
            onEnd?.Invoke();
        }
    }
}
