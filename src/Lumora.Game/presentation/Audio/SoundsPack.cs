using Lumora.Engine.Audio;
using Lumora.Engine.Content;

namespace Lumora.Game.Presentation.Audio;

/// <summary>A data asset listing sound clips, such as the sounds of one house; the library registers them by the clip's name.</summary>
public sealed class SoundsPack : DataAsset
{
    public List<AudioClip?> sounds = new();
}
