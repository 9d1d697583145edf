using Lumora.Engine.Rendering;
using Lumora.Game.Story.DialogueSystem;

namespace Lumora.Game.Story.Dialogues;

/// <summary>A sticker sent by a speaker; the walk rests on it like on a line without answers.</summary>
public sealed partial class StickerNode : DialogueNodeBase
{
    public Character? character;
    public string characterName = "";
    public Sprite? image;
    public string stickerGUID = "";
    public long stickerID;

    internal override void Enter() => BecomeCurrent();

    public override bool Next(int i) => TriggerOutputs(output);
}
