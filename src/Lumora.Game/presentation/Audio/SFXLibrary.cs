using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The sound clips of the scene by name: the entries of <see cref="sounds"/> (authored with the
/// scene) and the clips of the packs added to it (each house adds its own). A name keeps the
/// first clip it was given, so authored entries win over packs and an earlier pack over a later
/// one. A name that was never registered answers <see cref="error"/> (which may be none), and the
/// first time each such name is asked for the log says so: a sound that plays nothing must not pass
/// unnoticed.
/// <para>
/// <see cref="GetClip"/> and <see cref="AddPack"/> are static and work on the scene's one library,
/// created on first use; the library does not survive a scene load and is built again, with the
/// current house's pack, in the next scene. Main thread only.
/// </para>
/// </summary>
public sealed class SFXLibrary : MonoSingleton<SFXLibrary>
{
    public List<Sound?>? sounds = new();

    /// <summary>Answered for a name that is not registered; may be none.</summary>
    public AudioClip? error;

    /// <summary>The name the editor search aid looks for (<see cref="Search"/>).</summary>
    public string search = string.Empty;

    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);

    /// <summary>The clip registered under <paramref name="name"/>, or <see cref="error"/> (with a warning the first time for each name).</summary>
    public static AudioClip? GetClip(string? name)
    {
        var library = Instance;
        if (name is not null && library.clips.TryGetValue(name, out var clip)) return clip;
        if (!string.IsNullOrEmpty(name) && library.missing.Add(name))
            Log.Warning("[SFX] No sound is registered as '" + name + "'; "
                + (library.error is { } error ? "it plays '" + error.Name + "' instead." : "it plays nothing."));
        return library.error;
    }

    /// <summary>Registers every clip of <paramref name="pack"/> under the clip's own name, unless the name is taken; no pack, or an empty one, does nothing.</summary>
    public static void AddPack(SoundsPack? pack)
    {
        if (pack is null || pack.sounds.Count == 0) return;
        var library = Instance;
        foreach (var clip in pack.sounds)
            if (clip is not null) library.clips.TryAdd(clip.Name, clip);
    }

    /// <summary>Editor aid: logs the index of every entry named <see cref="search"/>.</summary>
    public void Search()
    {
        if (sounds is null) return;
        for (var i = 0; i < sounds.Count; i++)
            if (sounds[i] is { } sound && sound.name == search) Log.Error("Found at " + i + " (" + sound.clip + ")");
    }

    protected override void Init()
    {
        base.Init();
        sounds ??= new List<Sound?>();
        foreach (var sound in sounds)
            if (sound is not null && sound.name is not null) clips.TryAdd(sound.name, sound.clip);
    }

    /// <summary>One authored entry: a name and its clip.</summary>
    [Serializable]
    public sealed class Sound
    {
        public string name = string.Empty;

        public AudioClip? clip;
    }
}
