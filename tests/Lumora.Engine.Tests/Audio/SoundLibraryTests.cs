/*
 * Checks how SoundLibrary turns a name into a clip: from a recorded file, from a rendered JSON
 * recipe, or, when neither can be had, from silence. Each test writes its files into the library's
 * folder, builds a library over it and asks for a clip by name. xUnit makes a new instance of the
 * class for each test case, so the constructor and Dispose give each case a scratch folder of its
 * own.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    // The library reads a folder inside a scratch folder, so a name that tries to climb out finds a real file there.
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "lumora-sounds-" + Guid.NewGuid().ToString("N"));
    private readonly string folder;

    public SoundLibraryTests()
    {
        folder = Path.Combine(scratch, "Sounds");
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void ARecipeIsRenderedOnceAndCached()
    {
        File.WriteAllText(Path.Combine(folder, "beep.json"), """{ "wave": "sine", "sustain": 0.1, "decay": 0, "attack": 0 }""");
        var library = new SoundLibrary(folder, 8000);

        var clip = library.Get("beep");

        // Attack and decay are zero, so the length is the sustain alone: 0.1 s × 8000 Hz = 800
        // frames.
        Assert.Equal(("beep", 800, false), (clip.Name, clip.FrameCount, clip.IsSilence));
        Assert.Same(clip, library.Get("beep"));
    }

    [Fact]
    public void ARecordedFileWinsOverARecipeOfTheSameName()
    {
        File.WriteAllText(Path.Combine(folder, "door.json"), """{ "sustain": 1 }""");
        // Six bytes of 16-bit mono are three frames; the recipe's one second of sustain could not
        // come out that short.
        File.WriteAllBytes(Path.Combine(folder, "door.wav"), TestFiles.Wav(1, 1, 11025, 16, new byte[] { 0, 0x40, 0, 0x40, 0, 0x40 }));

        var clip = new SoundLibrary(folder).Get("door");

        Assert.Equal((11025, 3), (clip.SampleRate, clip.FrameCount));
    }

    [Fact]
    public void AnOggFileIsFound()
    {
        File.Copy(TestFiles.DataFile("tone440.ogg"), Path.Combine(folder, "tone.ogg"));
        Assert.Equal(22050, new SoundLibrary(folder).Get("tone").SampleRate);
    }

    /// <summary>
    /// The columns are name, file to write, its content and the start of the warning; without a
    /// file the content is not used.
    /// </summary>
    public static TheoryData<string, string?, string, string> Unplayable => new()
    {
        { "missing", null, null!, "[Audio] No sound named 'missing' in " },
        { "broken", "broken.json", "{ \"wave\": ", "[Audio] Sound 'broken' could not be loaded from " },
        { "garbled", "garbled.wav", "RIFF and then nonsense", "[Audio] Sound 'garbled' could not be loaded from " },
        { "../secret", "../secret.json", "{ }", "[Audio] \"../secret\" is not a sound name" },
        { "", null, null!, "[Audio] \"\" is not a sound name" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AnUnplayableSoundIsSilenceLoggedOnce(string name, string? file, string content, string message)
    {
        // "../secret.json" lands in the scratch folder, beside Sounds, so a real file is there and
        // the name alone must be refused.
        if (file is not null) File.WriteAllText(Path.Combine(folder, file), content);
        var library = new SoundLibrary(folder, 8000);
        using var log = new LogCapture();

        var clip = library.Get(name);
        var again = library.Get(name);

        Assert.Same(clip, again);
        Assert.True(clip.IsSilence);
        Assert.Equal(name, clip.Name);
        Assert.Equal((int)(8000 * AudioClip.SilenceSeconds), clip.FrameCount);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
        // Two calls leave one line, so the silent clip is cached like a playable one.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith(message, line.Message);
    }
}
