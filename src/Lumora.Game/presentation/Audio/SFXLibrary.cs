using Lumora.Engine.Audio;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The least stand-in for the sound library until the sound effects land: it only keeps the clips
/// of the packs added to it by name, the first clip given a name keeping it. The scene singleton,
/// its editor list and the error clip come with the sound effects.
/// </summary>
public static class SFXLibrary
{
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>Registers every clip of <paramref name="pack"/> under its name unless the name is taken; an absent pack does nothing.</summary>
    public static void AddPack(SoundsPack? pack)
    {
        if (pack is null) return;
        foreach (var clip in pack.sounds)
            if (clip is not null && !string.IsNullOrEmpty(clip.Name)) clips.TryAdd(clip.Name, clip);
    }

    /// <summary>The clip registered under <paramref name="name"/>, or null.</summary>
    public static AudioClip? Get(string name) => name is not null && clips.TryGetValue(name, out var clip) ? clip : null;
}
