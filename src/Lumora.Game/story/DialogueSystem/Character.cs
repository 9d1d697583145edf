using Lumora.Engine.Content;
using Lumora.Engine.Rendering;

namespace Lumora.Game.Story.DialogueSystem;

/// <summary>One speaker of the dialogues: the key of its shown name and its default portrait.</summary>
public sealed class Character : DataAsset
{
    /// <summary>The speaker's emotions; carried for the authors, nothing reads them in play.</summary>
    public enum Emotion
    {
        Happy = 0,
        Angry = 1,
    }

    /// <summary>
    /// The localization key of the speaker's display name (the asset's own <see cref="DataAsset.Name"/>
    /// is its document's name, so the key has a field of its own).
    /// </summary>
    public string nameKey = "";

    public Color color = Color.White;

    /// <summary>The default portrait; a line's own image replaces it.</summary>
    public Sprite? icon;

    public List<EmotionSettings> emotions = new();
}
