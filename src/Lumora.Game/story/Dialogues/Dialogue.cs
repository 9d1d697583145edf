using Lumora.Engine.Content;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// The least stand-in for a dialogue graph until the story lands: a data asset a level names
/// before and after it is played. Its nodes and player come with the story.
/// </summary>
public sealed class Dialogue : DataAsset
{
}
