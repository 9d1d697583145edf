using Lumora.Engine.Content;

namespace Lumora.Game.Story.Phrases;

/// <summary>
/// A house's speech-bubble phrases. The story of a level is the run of consecutive
/// <see cref="phrases"/> with that level's number; <see cref="universalPhrases"/> are what a tapped
/// character says, each from its level on. A loaded database is a definition and never changes.
/// </summary>
public sealed class CharacterPhrasesDatabase : DataAsset
{
    public List<PhraseSettings> phrases = new();

    public List<PhraseSettings> universalPhrases = new();

    public IReadOnlyList<PhraseSettings> Phrases => phrases;

    public IReadOnlyList<PhraseSettings> UniversalPhrases => universalPhrases;
}
