using Lumora.Engine.Content;

namespace Lumora.Game.Story.Phrases;

/// <summary>
/// The least stand-in for a house's speech-bubble phrases until the story lands: a data asset a
/// house names. Its phrases come with the speech bubbles.
/// </summary>
public sealed class CharacterPhrasesDatabase : DataAsset
{
}
