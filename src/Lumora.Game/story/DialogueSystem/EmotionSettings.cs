using Lumora.Engine.Rendering;

namespace Lumora.Game.Story.DialogueSystem;

/// <summary>A speaker's portrait for one emotion; carried for the authors.</summary>
[Serializable]
public sealed class EmotionSettings
{
    public string emotion = "";
    public Sprite? image;
}
