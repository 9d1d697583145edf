/*
 * Holds the shipped sounds against the names that PlayedSoundNames reads from the game's sources
 * and content. Started brings up the real scene for a chosen house, and each name is then looked
 * up in the live SFXLibrary and its clip measured. The last two tests use the small AudioFixture
 * instead, to pin down what SFXPlayer logs for unknown, repeated and silent sounds.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Tests.Levels.Screens;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>The sound library of the shipped scene, built from its own list and the current house's pack, holds every name the game plays.</summary>
public sealed class ShippedSoundLibraryTests
{
    // Below this peak a clip is as good as silent; the softest shipped sounds peak near 0.1.
    private const float Audible = 0.05f;

    // The longest shipped effects are the loops (1.5 s); a sound effect is never a track.
    private const float LongestEffect = 3f;

    /// <summary>
    /// The settings are filled before the fixture is built, so the scene starts with them. House 1
    /// needs no keys; a later house must be stored both as opened and as the current one.
    /// </summary>
    private static ScreensFixture Started(int house)
    {
        var stored = WatchedStory.Seen(new MemoryStoredSettings());
        if (house > 1)
        {
            stored.SetInt("HouseOpened" + house, 1);
            stored.SetInt("CurrentHouseInd", house);
        }
        var f = new ScreensFixture(stored);
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600), "the scene never got ready");
        return f;
    }

    /// <summary>
    /// The peak is the largest absolute sample, so a negative swing counts as much as a positive
    /// one, and a clip without samples gives 0.
    /// </summary>
    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var sample in clip.Samples) peak = Math.Max(peak, Math.Abs(sample));
        return peak;
    }

    [Fact]
    public void TheTableReadsTheNamesFromTheCallsTheMembersBehindThemAndTheContent()
    {
        var played = PlayedSoundNames.Played();

        // A literal in a call, a helper's literal, a constant, a private constant, an overridden
        // property, a field's default, a content field and a dialogue's parameter.
        foreach (var name in new[] { "regular_button_click", "goals_level_line_appear", "gameplay_choose_button", "character_mother_task",
                     "mechanics_broken_tv_loop", "character_sindy_moto_idle", "character_drink_lemonade", "coin" })
            Assert.True(played.ContainsKey(name), name + " is not in the table");
        // The clips of the figures' animations are no sounds.
        foreach (var name in new[] { "walk", "run", "poof" })
            Assert.False(played.ContainsKey(name), name + " is in the table");
        // The bounds guard the patterns themselves: a table that is nearly empty or far too full
        // would make the checks built on it worthless.
        Assert.InRange(played.Count, 55, 200);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryNameTheGamePlaysIsAnAudibleShortClipOfTheShippedScene(int house)
    {
        using var f = Started(house);
        Assert.Equal(house, LevelController.Instance.loadedHouseInd);
        Assert.NotNull(House.instance);

        // Faults are collected and reported together, so one run lists each bad name with the
        // files that ask for it.
        var faults = new List<string>();
        foreach (var (name, files) in PlayedSoundNames.Played())
        {
            var clip = SFXLibrary.GetClip(name);
            // The first matching case is the one reported. The name comparison is needed because
            // an unknown name can be answered with the error clip, which may be audible and short
            // enough to pass the cases before it.
            var fault = clip is null ? "no clip"
                : clip.IsSilence ? "a silent stand-in"
                : clip.Length > LongestEffect ? clip.Length + " s long"
                : Peak(clip) < Audible ? "silent (peak " + Peak(clip) + ")"
                : clip.Name != name ? "the clip " + clip.Name
                : null;
            if (fault is not null) faults.Add(name + " (" + string.Join(", ", files) + "): " + fault);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m.StartsWith("[Audio]", StringComparison.Ordinal) || m.StartsWith("[SFX]", StringComparison.Ordinal));
    }

    [Fact]
    public void EverySoundTheContentNamesIsAShippedSound()
    {
        var library = new SoundLibrary(Path.Combine(PlayedSoundNames.ContentFolder, "Sounds"), 8000);

        // The library answers a name it lacks with a silent clip, so silence is the sign of a
        // missing sound.
        var missing = PlayedSoundNames.References().Where(r => library.Get(r.Key).IsSilence).Select(r => r.Key + " (" + string.Join(", ", r.Value) + ")");

        Assert.Empty(missing);
        // One known reference is required, because an empty table would let the check above pass
        // without testing anything.
        Assert.Contains("music_menu", PlayedSoundNames.References().Keys);
    }

    [Fact]
    public void ANameNoSoundIsRegisteredAsIsWarnedOfOnceAndPlaysNothing()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();

        var first = SFXPlayer.Play("no_such_sound", false, false, 1f, 0);
        SFXPlayer.Play("no_such_sound", false, false, 1f, 0);

        Assert.Null(first.clip);
        Assert.False(first.isPlaying);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("'no_such_sound'", warning);
        Assert.DoesNotContain(log.Messages(LogLevel.Log), m => m.StartsWith("[SFX] Started", StringComparison.Ordinal));
    }

    [Fact]
    public void EachSoundStartedIsLoggedWithItsClipAndASilentStandInAsAWarning()
    {
        using var f = new AudioFixture();
        var click = AudioFixture.Clip("regular_button_click", 0.2f);
        using var log = new LogCapture();

        SFXPlayer.Play(click, false, true, 1f, 3);
        // This repeat falls in the duplicate window of the call above, so it starts nothing and
        // adds no log line. That is why three click requests give two lines.
        SFXPlayer.Play(click, false, false, 1f, 3);
        f.Host.Step(10);
        // The click lasts 0.2 s and has ended by now, so Player0 is free and moves to group 0. It
        // then loops and stays busy, which sends the silent clip to Player1.
        SFXPlayer.Play(click, true, false, 0.5f, 0);
        SFXPlayer.Play(AudioClip.Silence("gone", AudioFixture.Rate), false, false, 1f, 0);

        Assert.Equal(new[]
        {
            "[SFX] Started 'regular_button_click' on Player0 (group 3, volume 1)",
            "[SFX] Started 'regular_button_click' on Player0 (group 0, volume 0.5, looping)",
        }, log.Messages(LogLevel.Log));
        var warning = Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[SFX] Started", StringComparison.Ordinal));
        Assert.StartsWith("[SFX] Started 'gone' on Player1", warning);
        Assert.Contains("silent stand-in", warning);
    }
}
