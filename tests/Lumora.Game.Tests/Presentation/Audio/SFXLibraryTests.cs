/*
 * Checks how SFXLibrary answers a clip name from authored entries, added packs and the error clip,
 * and how ButtonSound plays through SFXPlayer. Each test opens an AudioFixture before it touches
 * the library, since lookups go through static members. Authored builds a library in the fixture's
 * scene, and Pack wraps clips for AddPack.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

public class SFXLibraryTests
{
    private static SoundsPack Pack(params AudioClip?[] clips)
    {
        var pack = new SoundsPack();
        pack.sounds.AddRange(clips);
        return pack;
    }

    /// <summary>
    /// The object stays inactive while the error clip and the entries are filled in, so the library
    /// first becomes active with its list complete.
    /// </summary>
    private static SFXLibrary Authored(AudioFixture f, AudioClip? error, params (string Name, AudioClip? Clip)[] entries)
    {
        var o = f.Host.Scene.CreateObject("Sounds");
        o.SetActive(false);
        var library = o.AddComponent<SFXLibrary>();
        library.error = error;
        foreach (var (name, clip) in entries) library.sounds!.Add(new SFXLibrary.Sound { name = name, clip = clip });
        o.SetActive(true);
        return library;
    }

    [Fact]
    public void AuthoredEntriesWinOverPacksAndAnEarlierPackOverALaterOne()
    {
        using var f = new AudioFixture();
        var authored = AudioFixture.Clip("regular_button_click");
        var error = AudioFixture.Clip("error");
        Authored(f, error, ("regular_button_click", authored));
        var first = AudioFixture.Clip("door");
        var second = AudioFixture.Clip("door");
        var packClick = AudioFixture.Clip("regular_button_click");

        // Order matters here: the pack holding first is added before the one holding second, and
        // both come after the authored click. A null clip, an empty pack and a null pack must all
        // be accepted.
        SFXLibrary.AddPack(Pack(packClick, first, null));
        SFXLibrary.AddPack(Pack(second));
        SFXLibrary.AddPack(Pack());
        SFXLibrary.AddPack(null);

        Assert.Same(authored, SFXLibrary.GetClip("regular_button_click"));
        Assert.Same(first, SFXLibrary.GetClip("door"));
        Assert.Same(error, SFXLibrary.GetClip("never_registered"));
        Assert.Same(error, SFXLibrary.GetClip(null));
    }

    [Fact]
    public void WithoutAnErrorClipAnUnknownNameAnswersNone()
    {
        using var f = new AudioFixture();

        Assert.Null(SFXLibrary.GetClip("nothing"));
    }

    [Fact]
    public void TheFirstAuthoredEntryOfANameKeepsItAndSearchLogsEveryIndex()
    {
        using var f = new AudioFixture();
        var kept = AudioFixture.Clip("a");
        var library = Authored(f, null, ("twice", kept), ("other", AudioFixture.Clip("b")), ("twice", AudioFixture.Clip("c")));
        library.search = "twice";
        using var log = new LogCapture();

        library.Search();

        Assert.Same(kept, SFXLibrary.GetClip("twice"));
        // Ten characters cover "Found at " and a one-digit index, which is enough for three
        // entries; the rest of the message is left unchecked.
        Assert.Equal(new[] { "Found at 0", "Found at 2" }, log.Messages(LogLevel.Error).Select(m => m[..10]));
    }

    [Fact]
    public void TheLibraryIsLeftBehindByASceneLoad()
    {
        using var f = new AudioFixture();
        var library = SFXLibrary.Instance;

        Assert.False(library.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void AButtonSoundPlaysItsClipInGroupZeroOnTheSameSource()
    {
        using var f = new AudioFixture();
        var click = AudioFixture.Clip("regular_button_click");
        Authored(f, null, ("regular_button_click", click));
        var button = f.Host.Scene.CreateObject("Button").AddComponent<ButtonSound>();

        button.Play();
        // The steps move the source on, so a time of zero after the second press proves a restart,
        // and the single player proves that no second source was taken.
        f.Host.Step(2);
        button.Play();

        var source = SFXPlayer.GetPlayer(click, 0);
        Assert.NotNull(source);
        Assert.Equal(0f, source!.GetTime());
        Assert.Single(SFXPlayer.players);
    }
}
