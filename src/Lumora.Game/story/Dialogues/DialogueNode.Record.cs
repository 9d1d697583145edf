using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Story.Dialogues;

public sealed partial class DialogueNode
{
    /// <summary>The line's JSON record: speakers by asset name, text, answers with their prices, image references.</summary>
    [Serializable]
    public sealed class DialogueNodeData
    {
        public string character = "";
        public string interlocutor = "";
        public string text = "";
        public List<string> answers = new();
        public List<int> prices = new();
        public string imageGUID = "";
        public long imageID;
        public string image2GUID = "";
        public long image2ID;
        public string image3GUID = "";
        public long image3ID;
    }

    public override string Serialize()
    {
        var data = new DialogueNodeData
        {
            character = character?.Name ?? "",
            interlocutor = interlocutor?.Name ?? "",
            text = text ?? "",
            imageGUID = imageGUID ?? "",
            imageID = imageID,
            image2GUID = image2GUID ?? "",
            image2ID = image2ID,
            image3GUID = image3GUID ?? "",
            image3ID = image3ID,
        };
        foreach (var a in answerList)
        {
            data.answers.Add(a.text ?? "");
            data.prices.Add(a.cost);
        }
        return RecordJson.Write(data);
    }

    /// <summary>
    /// Takes the record's text, answers (appending missing ones; answers past the record's count
    /// stay), speaker names (not resolved to speakers) and image references.
    /// </summary>
    public override void Deserialize(string json)
    {
        if (RecordJson.Read<DialogueNodeData>(json) is not { } data) return;
        text = data.text ?? "";
        var recordAnswers = data.answers ?? [];
        for (var i = 0; i < recordAnswers.Count; i++)
        {
            if (answerList.Count < i + 1) AddAnswer();
            answerList[i].text = recordAnswers[i] ?? "";
            // A record written by Serialize has one price per answer; a shorter list keeps the cost.
            if (data.prices is { } prices && i < prices.Count) answerList[i].cost = prices[i];
        }
        characterName = data.character ?? "";
        interlocutorName = data.interlocutor ?? "";
        imageGUID = data.imageGUID ?? "";
        imageID = data.imageID;
        image2GUID = data.image2GUID ?? "";
        image2ID = data.image2ID;
        image3GUID = data.image3GUID ?? "";
        image3ID = data.image3ID;
        CustomDebug.Log($"Deserialized: {text} {recordAnswers.Count} {answerList.Count}");
    }
}
