namespace Lumora.Game.Story.Phrases;

/// <summary>One speech-bubble phrase of a house: its text key, who says it and its level.</summary>
[Serializable]
public sealed class PhraseSettings
{
    /// <summary>The localization key of the phrase.</summary>
    public string key = string.Empty;

    /// <summary>The speaking character's name, as its bubble anchor registers it.</summary>
    public string character = string.Empty;

    /// <summary>A story phrase belongs to this level; a tap phrase can be said from this level on.</summary>
    public int level;
}
