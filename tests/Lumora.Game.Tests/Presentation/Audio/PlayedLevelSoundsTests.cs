/*
 * Plays the first level headless with seeded taps and checks what the mixer really started. The
 * test subscribes to the mixer first, waits until the scene is ready, seeds the two shared random
 * sources, presses Play, then steps the host and the bot until a win, a fail or the frame limit.
 * Only afterwards are the gathered clips compared with the log.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Levels.Screens;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>
/// The shipped first level, headless (the mixer without a device advances its sources with the
/// frames), played by taps from the menu's Play on: every source the mixer starts holds a real clip,
/// and the log names each sound effect started.
/// </summary>
public sealed class PlayedLevelSoundsTests : IDisposable
{
    private const int FramesPerSecond = 30;

    /// <summary>
    /// Both random sources are static, so they are saved before the test body runs and put back in
    /// Dispose; otherwise the seeds would leak into other tests.
    /// </summary>
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public void Dispose()
    {
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(42)]
    public void EverySourceStartedWhileTheFirstLevelIsPlayedHoldsAnAudibleClipAndTheLogNamesEachSound(int seed)
    {
        using var f = new ScreensFixture();
        var started = new List<(AudioClip? Clip, bool Effect)>();
        // Clip and kind are noted at the moment of the start, because a pooled source can hold
        // another clip later. A source with a MyAudioSource beside it counts as an effect.
        f.Host.App.Audio().SourceStarted += source => started.Add((source.Clip, source.GetComponent<MyAudioSource>() is not null));
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600), "the scene never got ready");
        PointOfInterest.RandomSource = new Random(seed);
        Character.RandomSource = new Random(seed);
        var tap = ScreenTaps.Of(f.Host);

        Assert.True(f.Host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(f.Host.Scene, tap);
            return f.Count(GameActions.GameStarted) >= 1;
        }, 600), "the level did not start");
        var bot = new Autoplayer(tap, seed);
        // At most 90 * 30 = 2700 frames are stepped; a win or a fail ends the loop sooner.
        for (var frame = 0; frame < 90 * FramesPerSecond && f.Count(GameActions.Win) + f.Count(GameActions.Fail) == 0; frame++)
        {
            f.Host.Step();
            bot.Think();
        }

        var effects = started.Where(s => s.Effect).Select(s => s.Clip).ToList();
        var names = effects.Select(c => c?.Name).Distinct().ToList();
        Assert.All(started, s => Assert.True(s.Clip is { IsSilence: false }, (s.Clip?.Name ?? "no clip") + " was started silent"));
        Assert.All(effects, clip => Assert.True(clip!.Samples.ToArray().Max(Math.Abs) > 0.05f, clip.Name + " is silent"));
        // Tapping the family and the items, and what the mother picks up; the level's music.
        foreach (var name in new[] { Character.ClickSound, "mechanics_pickup_item" })
            Assert.True(names.Contains(name), name + " was never heard; heard: " + string.Join(", ", names) + "; " + string.Join("; ", bot.Journal));
        Assert.Contains(started, s => !s.Effect && s.Clip!.Name == "music_gameplay");

        var lines = f.Log.Messages(LogLevel.Log).Where(m => m.StartsWith("[SFX] Started '", StringComparison.Ordinal)).ToList();
        // The prefix "[SFX] Started '" is 15 characters long, so the search from index 15 finds
        // the quote that closes the name. Order and repeats must match too, not just the set of
        // names.
        Assert.Equal(effects.Select(c => "[SFX] Started '" + c!.Name + "'"), lines.Select(l => l[..(l.IndexOf('\'', 15) + 1)]));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m.StartsWith("[SFX]", StringComparison.Ordinal));
    }
}
