using Lumora.Engine.Audio;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Story.DialogueSystem;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// A spoken line: the two speakers (left and right), the text or its localization key, portrait
/// and flashback images and the answers, each with an output port "answers " + its index.
/// </summary>
public sealed partial class DialogueNode : DialogueNodeBase
{
    /// <summary>One answer of a line.</summary>
    [Serializable]
    public sealed class Answer
    {
        public string text = "";
        public int cost;
        public AudioClip? voiceClip;
    }

    public Character? character;
    public Character? interlocutor;
    public int characterEmotion;
    public int interlocutorEmotion;
    public string characterName = "";
    public string interlocutorName = "";
    public string text = "";
    public Sprite? image;
    public Sprite? image2;

    /// <summary>The flashback background of the line.</summary>
    public Sprite? image3;

    public string localizationKey = "";
    public string imageGUID = "";
    public long imageID;
    public string image2GUID = "";
    public long image2ID;
    public string image3GUID = "";
    public long image3ID;
    public bool active1;
    public bool active2;

    private readonly List<Answer> answerList = new();
    private readonly List<NodePort> answerPorts = new();

    public IReadOnlyList<Answer> answers => answerList;

    /// <summary>Adds an answer with its output port.</summary>
    public Answer AddAnswer(string answerText = "", int cost = 0)
    {
        var answer = new Answer { text = answerText, cost = cost };
        answerList.Add(answer);
        answerPorts.Add(AddPort("answers " + (answerList.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), isOutput: true));
        return answer;
    }

    internal override void Enter() => BecomeCurrent();

    public override bool Next(int i)
    {
        if (answerList.Count > 0 && i >= answerList.Count) return true;
        var port = PortFor(i);
        if (port is null)
        {
            CustomDebug.Log("Output not found");
            return false;
        }
        return TriggerOutputs(port);
    }

    /// <summary>The node <c>Next(index)</c> would reach first, when it is a dialogue node; else none.</summary>
    public DialogueNodeBase? NextNode(int index)
    {
        if (answerList.Count > 0 && index >= answerList.Count) return null;
        var port = PortFor(index);
        return port is not null && port.ConnectionCount > index ? port.GetConnection(index) : null;
    }

    private NodePort? PortFor(int i) => answerList.Count > 0 ? (i >= 0 ? answerPorts[i] : null) : output;
}
