using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Game.Story.DialogueSystem;
using Operand = Lumora.Game.Story.DialogueSystem.GlobalVariable;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// One node of a dialogue graph document: its kind, its id, its connections and the fields of its
/// kind (content/README.md lists which kind reads which). The graph builds its nodes from these.
/// </summary>
[Serializable]
public sealed class DialogueNodeRecord
{
    /// <summary>"EntryNode", "DialogueNode", "ActionNode", "BranchNode", "MathNode", "GoToNode" or "StickerNode".</summary>
    public string kind = "";

    /// <summary>The node's id in its graph; connections and localization rows name it.</summary>
    public string guid = "";

    public Vector2 position;
    public List<NodeConnection> connections = new();

    // EntryNode
    public string entryName = "";
    public bool startPoint;

    // DialogueNode (character also for StickerNode)
    public Character? character;
    public Character? interlocutor;
    public int characterEmotion;
    public int interlocutorEmotion;
    public string text = "";
    public string localizationKey = "";
    public Sprite? image;
    public Sprite? image2;
    public Sprite? image3;
    public List<DialogueNode.Answer> answers = new();
    public bool active1;
    public bool active2;

    // ActionNode
    public GameAction? action;
    public List<ActionNode.Parameter> parameters = new();

    // BranchNode and MathNode
    public Operand? variable1;
    public string operation = "";
    public Operand? variable2;

    // GoToNode: an entry by guid, in another graph when entryGraph is given
    public Dialogue? entryGraph;
    public string entry = "";

    // StickerNode
    public string stickerGUID = "";
    public long stickerID;
}
