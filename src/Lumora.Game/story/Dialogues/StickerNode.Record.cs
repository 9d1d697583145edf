/*
 * Turns the sticker node into JSON and back; the speaker is written from character's name but read
 * into characterName, leaving character and image untouched.
 */
namespace Lumora.Game.Story.Dialogues;

public sealed partial class StickerNode
{
    [Serializable]
    public sealed class StickerNodeData
    {
        public string character = "";
        public string stickerGUID = "";
        public long stickerID;
    }

    public override string Serialize() =>
        RecordJson.Write(new StickerNodeData { character = character?.Name ?? "", stickerGUID = stickerGUID ?? "", stickerID = stickerID });

    public override void Deserialize(string json)
    {
        // Empty or malformed JSON leaves the node's fields as they were.
        if (RecordJson.Read<StickerNodeData>(json) is not { } data) return;
        characterName = data.character ?? "";
        stickerGUID = data.stickerGUID ?? "";
        stickerID = data.stickerID;
    }
}
