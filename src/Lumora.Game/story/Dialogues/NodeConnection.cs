namespace Lumora.Game.Story.Dialogues;

/// <summary>One connection of a node document: from an output of this node to an input of another.</summary>
[Serializable]
public sealed class NodeConnection
{
    /// <summary>The output it leaves: "output", "answers 0", "pass", "fail".</summary>
    public string port = "output";

    /// <summary>The <c>guid</c> of the node it leads to.</summary>
    public string to = "";

    /// <summary>The input it enters: "input", or a branch's "input2".</summary>
    public string toPort = "input";
}
