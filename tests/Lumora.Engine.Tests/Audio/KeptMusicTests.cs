/*
 * Each test works in its own scratch folder holding one song recipe. Library builds a new
 * SoundLibrary over the same folders on every call, which acts as another start of the program: it
 * shares nothing with the previous one but the files. Expected renders a recipe without library or
 * cache and is the reference for what they return. The tests of faulty renders leave the library
 * out and hand AudioClip a render function directly.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;

namespace Lumora.Engine.Tests.Audio;

/// <summary>
/// Music from the sound library: rendered only once a mix needs it, never on the main thread's
/// frame, and kept in the cache folder for the next start.
/// </summary>
public sealed class KeptMusicTests : IDisposable
{
    private const int Rate = 8000;

    // Two bars of four beats at 240 a minute: a two-second loop.
    private const string Song = """{ "type": "music", "tempo": 240, "chords": ["I", "V"], "repeat": 1, "melodySeed": 3, "lead": { "volume": 0.5 }, "volume": 0.5 }""";

    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "lumora-kept-music-" + Guid.NewGuid().ToString("N"));
    private readonly string sounds;
    private readonly string cache;

    public KeptMusicTests()
    {
        sounds = Path.Combine(scratch, "Sounds");
        cache = Path.Combine(scratch, "SoundCache");
        Directory.CreateDirectory(sounds);
        File.WriteAllText(Path.Combine(sounds, "song.json"), Song);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private SoundLibrary Library() => new(sounds, Rate, cache);

    /// <summary>
    /// Goes from the JSON straight to samples, so it cannot be fooled by a wrong cache file. The
    /// cast fails for any recipe that is not music.
    /// </summary>
    private static float[] Expected(string json) => ((MusicRecipe)SoundRecipe.Parse(json, "song.json")).Render("song", Rate).Samples.ToArray();

    private string KeptFile => Path.Combine(cache, "song" + SoundSampleCache.Extension);

    [Fact]
    public void MusicIsRenderedOnlyWhenAMixNeedsItAndPlaysSilentUntilThen()
    {
        using var host = new HeadlessHost();
        var mixer = host.App.Audio();
        var clip = Library().Get("song");
        // The length is known from the recipe before anything is rendered: 2 s × 8000 = 16000
        // frames.
        Assert.Equal((2 * Rate, false), (clip.FrameCount, clip.HasSamples));

        var source = host.Scene.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        // Not a player's press: no button starts music. The game's music player calls Play on its
        // source just so when a scene's track begins, and what Play leads to is this test's subject.
        source.Play();
        // Without a sound device the music only keeps time: nothing is rendered or kept.
        for (var i = 0; i < 5; i++) host.Step();
        Assert.False(clip.HasSamples);
        Assert.False(File.Exists(KeptFile));

        // An attached output is what makes the mixer need samples; the test then calls Mix in the
        // device's place.
        mixer.AttachOutput(new SilentOutput());
        var buffer = new float[512];
        mixer.Mix(buffer);
        var first = buffer.ToArray();
        // Reading Samples waits for the render to finish, so the mix that follows has data and
        // must be audible.
        var samples = clip.Samples.ToArray();
        mixer.Mix(buffer);

        // The worker may or may not finish during the first mix, so both outcomes are allowed;
        // sound without samples is not.
        Assert.True(first.All(s => s == 0f) || clip.HasSamples, "A mix before the samples are there is silent.");
        Assert.Equal(Expected(Song), samples);
        Assert.Contains(buffer, s => s != 0f);
        Assert.True(File.Exists(KeptFile));
    }

    [Fact]
    public void ALaterStartReadsTheKeptSamplesAndAChangedRecipeIsRenderedAgain()
    {
        // This first read renders the song and writes the kept file that the rest of the test
        // depends on.
        var rendered = Library().Get("song").Samples.ToArray();
        var written = File.GetLastWriteTimeUtc(KeptFile);
        var bytes = File.ReadAllBytes(KeptFile);

        using (var log = new LogCapture())
        {
            Assert.Equal(rendered, Library().Get("song").Samples.ToArray());
            Assert.Empty(log.Lines);
        }
        Assert.Equal(bytes, File.ReadAllBytes(KeptFile));
        // Equal samples alone could also come from a fresh render. The untouched write time shows
        // that the file was not written again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(KeptFile));

        // The search text must match Song to the character. If it stopped matching, the recipe
        // would stay the same and the NotEqual checks below would fail.
        var other = Song.Replace("\"melodySeed\": 3", "\"melodySeed\": 4", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(sounds, "song.json"), other);
        var again = Library().Get("song").Samples.ToArray();
        Assert.Equal(Expected(other), again);
        Assert.NotEqual(rendered, again);
        // The changed recipe has the same sound name, so its samples replace the old ones in the
        // same file.
        Assert.NotEqual(bytes, File.ReadAllBytes(KeptFile));
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into a damaged one. The second overwrites the last
    /// four bytes with the float 7, outside the -1 to 1 range, on a clone, because the test still
    /// needs the good bytes for comparison.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "a sample out of range", b => { var d = (byte[])b.Clone(); BitConverter.GetBytes(7f).CopyTo(d, d.Length - 4); return d; } },
        { "not a sample file", b => "RIFF and then nonsense"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedKeptFileIsLoggedRenderedAgainAndReplaced(string what, Func<byte[], byte[]> damage)
    {
        var rendered = Library().Get("song").Samples.ToArray();
        var good = File.ReadAllBytes(KeptFile);
        File.WriteAllBytes(KeptFile, damage(good));

        using var log = new LogCapture();
        Assert.True(Equals(rendered, Library().Get("song").Samples.ToArray()), what);

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("[Audio] The kept samples of 'song' in ", line.Message);
        // The replacement must equal the first file byte for byte, so the same recipe has to give
        // the same file on every write.
        Assert.Equal(good, File.ReadAllBytes(KeptFile));

        // Returns a bool so that the assertion can name the kind of damage when it fails.
        static bool Equals(float[] a, float[] b) => a.AsSpan().SequenceEqual(b);
    }

    /// <summary>
    /// The clip in the test declares 100 mono frames, so a render must return exactly 100 samples.
    /// Three samples or an exception both count as failures, each with its own message.
    /// </summary>
    public static TheoryData<string, Func<float[]>, string> FaultyRenders => new()
    {
        { "a fault", () => throw new InvalidOperationException("boom"), "[Audio] Sound 'faulty' could not be rendered: boom" },
        { "the wrong length", () => new float[3], "[Audio] Sound 'faulty' rendered 3 samples instead of 100" },
    };

    [Theory]
    [MemberData(nameof(FaultyRenders))]
    public void ARenderThatGoesWrongOnTheWorkerLeavesTheClipSilentAndSaysSo(string what, Func<float[]> render, string message)
    {
        var clip = new AudioClip("faulty", Rate, 1, 100, render);
        using var log = new LogCapture();

        // The worker's render is waited for here, as a mix would find it later.
        clip.TryGetData(out _);
        // TryGetData only asks for the samples and does not wait, while Samples does, so the log
        // line is there once it returns.
        var samples = clip.Samples.ToArray();

        Assert.True(samples.Length == 100 && samples.All(s => s == 0f), what);
        // After a failure the silence counts as the clip's data. The later request succeeds and
        // adds no second log line.
        Assert.True(clip.TryGetData(out _));
        Assert.StartsWith(message, Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void AnEffectIsStillRenderedAtOnce()
    {
        File.WriteAllText(Path.Combine(sounds, "beep.json"), """{ "wave": "sine", "sustain": 0.1, "decay": 0, "attack": 0 }""");
        // An effect has its samples as soon as Get returns, with no mixer or output involved; only
        // music is put off.
        Assert.True(Library().Get("beep").HasSamples);
    }

    /// <summary>
    /// Its presence alone matters, as it makes the mixer count as having an output. Pump pulls
    /// nothing, so no mix happens besides the test's own.
    /// </summary>
    private sealed class SilentOutput : IAudioOutput
    {
        public void Pump()
        {
        }
    }
}
