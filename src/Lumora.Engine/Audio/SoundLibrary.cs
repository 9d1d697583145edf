using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Audio;

/// <summary>
/// Finds sounds by name in one folder (content/Sounds): a recorded file <c>name.wav</c> or
/// <c>name.ogg</c> when there is one, else the recipe <c>name.json</c> rendered by the
/// synthesisers. Each name is loaded once and cached. A name with no sound, a file that cannot be
/// read and a name that is not a plain file name are each logged once and answered with a short
/// silent clip of that name (<see cref="AudioClip.IsSilence"/>), so the game plays on. A music
/// recipe is read and checked here, but its samples are rendered only when it is first mixed, off
/// the main thread (see <see cref="AudioClip"/>), and with a cache folder kept there
/// (<see cref="SoundSampleCache"/>) for later starts to read. Main thread only.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly string[] extensions = { ".wav", ".ogg", ".json" };
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly SoundSampleCache? cache;

    /// <param name="folder">The folder holding the sound files and recipes.</param>
    /// <param name="sampleRate">The rate recipes are rendered at; recorded files keep their own.</param>
    /// <param name="cacheFolder">Where rendered music is kept between runs; none: music is rendered on each run.</param>
    public SoundLibrary(string folder, int sampleRate = AudioMixer.DefaultSampleRate, string? cacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Recipes need a positive sample rate.");
        Folder = folder;
        SampleRate = sampleRate;
        if (cacheFolder is not null) cache = new SoundSampleCache(cacheFolder);
    }

    public string Folder { get; }

    public int SampleRate { get; }

    /// <summary>The clip of a sound, loading it on first use; never null (see the class summary).</summary>
    public AudioClip Get(string? name)
    {
        name ??= string.Empty;
        if (clips.TryGetValue(name, out var clip)) return clip;
        clip = Load(name);
        clips[name] = clip;
        return clip;
    }

    private AudioClip Load(string name)
    {
        if (!IsPlainName(name))
        {
            Log.Warning($"[Audio] \"{name}\" is not a sound name (a plain file name without folders); playing silence.");
            return AudioClip.Silence(name, SampleRate);
        }
        foreach (var extension in extensions)
        {
            var path = Path.Combine(Folder, name + extension);
            if (!File.Exists(path)) continue;
            try
            {
                return extension switch
                {
                    ".wav" => WavReader.Read(File.ReadAllBytes(path), name),
                    ".ogg" => ReadOgg(path, name),
                    _ => FromRecipe(File.ReadAllText(path), name),
                };
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Audio] Sound '{name}' could not be loaded from {path}: {e.Message} Playing silence instead.");
                return AudioClip.Silence(name, SampleRate);
            }
        }
        Log.Warning($"[Audio] No sound named '{name}' in {Folder} (.wav, .ogg or .json); playing silence.");
        return AudioClip.Silence(name, SampleRate);
    }

    private AudioClip FromRecipe(string text, string name)
    {
        var recipe = SoundRecipe.Parse(text, name + ".json");
        if (recipe is not MusicRecipe music) return recipe.Render(name, SampleRate);
        var rate = SampleRate;
        var kept = cache;
        return new AudioClip(name, rate, 1, MusicSynthesizer.FrameCount(music, rate),
            () => kept?.Render(name, text, music, rate) ?? MusicSynthesizer.RenderSamples(music, rate));
    }

    private static AudioClip ReadOgg(string path, string name)
    {
        using var stream = File.OpenRead(path);
        return OggReader.Read(stream, name);
    }

    // A name read from content must not reach outside the sound folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0
        && name.Trim() == name
        && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0;
}
