/*
 * Runs the whole scene through ScreensFixture and judges Music by its source volumes and, for the
 * toggles, by the samples the mixer gives out. Started hands back a fixture once the modules have
 * reported, TheMusic finds the component in it, and Loudest and Heard measure the result. From
 * there the tests act as a player would, through the panels and bus signals, and step the host to
 * let fades finish.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Tests.Levels.Screens;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>The music of the shipped scene: the house theme on start, the toggles, the level and the pause tracks.</summary>
public sealed class MusicInMainSceneTests
{
    /// <summary>
    /// A scene that doesn't signal AllModulesInitialized within the limit of 600 fails here, before
    /// a test's own checks. The further second gives the music time to reach the full volume the
    /// tests expect.
    /// </summary>
    private static ScreensFixture Started(MemoryStoredSettings? stored = null)
    {
        var f = new ScreensFixture(stored);
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600));
        f.Host.StepSeconds(1);
        return f;
    }

    private static Music TheMusic(ScreensFixture f) => f.Panel<Music>();

    // What the sound device would get next: the peak of a tenth of a second of the mix, once the
    // loops have their samples (a device's first mixes of a loop render it off the main thread).
    private static float Heard(ScreensFixture f)
    {
        var music = TheMusic(f);
        foreach (var source in new[] { music.source, music.alternative, music.additional })
            _ = source?.Clip?.Samples.Length;
        // Two channels of 4410 samples, a tenth of a second at 44.1 kHz.
        var buffer = new float[2 * 4410];
        f.Host.App.Audio().Mix(buffer);
        return buffer.Max(Math.Abs);
    }

    /// <summary>
    /// A stopped source counts as 0 whatever its Volume. The additional source is left out, so a
    /// test that cares about it has to check it separately.
    /// </summary>
    private static float Loudest(Music m) => Math.Max(m.source!.IsPlaying ? m.source.Volume : 0f, m.alternative!.IsPlaying ? m.alternative.Volume : 0f);

    [Fact]
    public void TheHouseThemePlaysFromTheStartWithNothingInTheErrorLog()
    {
        using var f = Started();
        var music = TheMusic(f);

        Assert.True(music.IsInited);
        Assert.True(music.source!.IsPlaying || music.alternative!.IsPlaying);
        Assert.Equal(1f, Loudest(music), 2);
        Assert.Same(music.menu, music.source!.Clip);
        Assert.Equal("music_menu", music.menu!.Name);
        Assert.Equal("music_outside", music.outside!.Name);
        Assert.Equal("music_outside_birds", music.additional!.Clip!.Name);
        Assert.Equal(f.Panel<HideForeground>().threshold, music.threshold);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheSettingsTogglesSilenceAndBringBackTheMusicAndTheSoundsAtOnceAndSurviveARestart()
    {
        var stored = WatchedStory.Seen(new MemoryStoredSettings());
        using (var f = Started(stored))
        {
            var music = TheMusic(f);
            Assert.True(Heard(f) > 0.05f);
            var panel = f.Panel<OptionsPanelControl>();
            // Buttons 0 and 1 together switch off the music and the effects; a single step is then
            // enough for silence, while switching back on below is given two seconds to fade in.
            panel.ChangeButtonState(0);
            panel.ChangeButtonState(1);
            f.Host.Step();

            Assert.Equal(0f, Loudest(music));
            Assert.Equal(0f, Heard(f));
            Assert.Equal(0f, music.additional!.Volume);
            Assert.False(SFXPlayer.isOn);
        }
        // The second run shares the stored settings with the first, which is disposed by now, so
        // the silence it starts with comes from what the panel saved.
        using (var f = Started(stored))
        {
            var music = TheMusic(f);
            Assert.Equal(0f, music.TargetVolume);
            Assert.Equal(0f, Loudest(music));
            Assert.False(SFXPlayer.isOn);

            var panel = f.Panel<OptionsPanelControl>();
            panel.ChangeButtonState(0);
            panel.ChangeButtonState(1);
            f.Host.StepSeconds(2);

            Assert.Equal(1f, Loudest(music), 2);
            Assert.True(Heard(f) > 0.05f);
            Assert.True(SFXPlayer.isOn);
            Assert.Empty(f.Log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void TheLevelPlaysTheGameplayTrackAndThePauseTrackTakesOverWhilePaused()
    {
        using var f = Started();
        var music = TheMusic(f);
        f.Play();
        f.Host.StepSeconds(1);

        Assert.True(music.IsGame);
        // In a level the main source carries the gameplay track and the alternative one the pause
        // track, in place of the menu and outside pair.
        Assert.Same(music.gameplay, music.source!.Clip);
        Assert.True(music.source.IsPlaying);
        Assert.Equal(1f, music.source.Volume, 2);
        Assert.Equal("music_gameplay", music.gameplay!.Name);

        f.Bus.Signal(GameActions.BtnPausePressed);
        f.Host.StepSeconds(2);

        Assert.True(music.IsPaused);
        Assert.Same(music.pause, music.alternative!.Clip);
        Assert.True(music.alternative.IsPlaying);
        Assert.Equal(1f, music.alternative.Volume, 2);
        // The source that has faded out is stopped, not just left at volume 0.
        Assert.False(music.source.IsPlaying);
        Assert.Equal(0f, SFXPlayer.groupsVolumes[0]);

        f.Panel<PausePanelControl>().ContinueBtnClick();
        f.Host.StepSeconds(2);

        Assert.False(music.IsPaused);
        Assert.True(music.source.IsPlaying);
        Assert.Equal(1f, music.source.Volume, 2);
        Assert.Equal(1f, SFXPlayer.groupsVolumes[0]);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ThePausePanelsMusicToggleSilencesThePauseTrack()
    {
        using var f = Started();
        var music = TheMusic(f);
        f.Play();
        f.Bus.Signal(GameActions.BtnPausePressed);
        f.Host.StepSeconds(2);

        var panel = f.Panel<PausePanelControl>();
        // Found by its settings key, so the test doesn't depend on the order of the buttons.
        var index = panel.buttons.FindIndex(b => b.key == Music.MusicOnKey);
        panel.ChangeButtonState(index);
        f.Host.Step();

        Assert.Equal(0f, Loudest(music));
        // The default of 1 makes a missing key read as on, so a 0 shows that the toggle wrote the
        // setting.
        Assert.Equal(0, f.Stored.GetInt(Music.MusicOnKey, 1));
    }
}
