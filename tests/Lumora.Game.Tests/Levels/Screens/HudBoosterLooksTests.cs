/*
 * Plays lesson levels through the pointer and checks what the boosters and the paused clock do to
 * the HUD. LessonFixture runs the game, and its PlayUntil evaluates a condition as play goes on;
 * the tests use that condition to collect samples too, not just to stop. Signal handlers and polls
 * share local variables, so the order in which they write matters in the music test. The time
 * booster test hands play over to an Autoplayer once the level has started.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Tutorials.Levels;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>
/// What the boosters do and show on the level's screen of the shipped game, played through the
/// pointer: the music of level 6's lesson gives every running wish its full time back and holds
/// it, its speakers and its mark pop in and hide themselves; the time breathes while a lesson
/// stands the clock still; the time booster taken along in
/// level 4 marks itself and dresses every work dial shown while it lasts.
/// </summary>
public sealed class HudBoosterLooksTests
{
    /// <summary>
    /// One reading of a wish's timer, with the seconds since the music was used. A progress of 0 is
    /// the full time left, and it grows as the wish runs down.
    /// </summary>
    private sealed record Sample(float at, float progress, bool paused);

    [Fact]
    public void TheMusicGivesEveryRunningWishItsFullTimeBackForAMomentAndItsSpeakersAndMarkHideThemselves()
    {
        using var game = new LessonFixture(6);
        var hud = game.Find<GameplayPanelControl>();
        var lesson = game.Lesson<Tutorial7>();
        float? usedAt = null;
        var before = new Dictionary<Lumora.Game.Characters.Needs.Need, float>();
        var running = new List<Lumora.Game.Characters.Needs.Need>();
        var samples = new List<Sample>();
        var shownWithTheMusic = false;
        // Holds the progress seen at the latest poll. The handler below copies from here instead
        // of from the timer, so the value from before the music does not depend on whether the
        // timer has already been set back when the handler runs.
        var lastProgress = new Dictionary<Lumora.Game.Characters.Needs.Need, float>();
        game.Bus.OnSignal<GameActions>(GameActions.BoosterUsed, (_, data) =>
        {
            var booster = -1;
            // Has writes the number into booster when the data carries it. Use of a booster other
            // than 4, the music in this test, is ignored, so usedAt and the lists describe the
            // music alone.
            if (data is null || !data.Has("Booster", ref booster) || booster != 4) return;
            usedAt = game.Host.App.Time.Time;
            foreach (var need in TasksModule.instance!.ActiveNeeds())
                if (need.started && !need.done && need.timer is not null)
                {
                    // Keeps just the wishes that were under way at this moment. One that starts
                    // later had no time to get back and would blur the comparison.
                    running.Add(need);
                    before[need] = lastProgress.GetValueOrDefault(need);
                }
            // Read at the signal itself, because the marks hide on their own and would be gone by
            // the end of play.
            shownWithTheMusic = hud.speakerLeft!.ActiveInHierarchy && hud.speakerRight!.ActiveInHierarchy && hud.usedBoosters[4]!.ActiveInHierarchy;
        });

        Assert.True(game.PlayUntil(() =>
        {
            foreach (var need in TasksModule.instance!.ActiveNeeds())
                if (need.timer is { } t) lastProgress[need] = t.progress;
            // Samples the first running wish only, and skips polls in which it has no timer any
            // more.
            if (usedAt is { } at && running.Count > 0 && running[0].timer is { } timer)
                samples.Add(new Sample(game.Host.App.Time.Time - at, timer.progress, timer.paused));
            // Plays on for 3.5 seconds after the music even if the lesson is finished earlier, so
            // the hold, the restart and the hiding of the marks all fall within the run.
            return lesson.tutorialFinished && usedAt is { } u && game.Host.App.Time.Time > u + 3.5f;
        }), "the lesson did not end: " + game.Journal);

        Assert.NotEmpty(running);
        // At least one wish must have lost more than 5% of its time beforehand; if all were still
        // at full time, the reset would prove nothing.
        Assert.Contains(running, n => before[n] > 0.05f);
        Assert.True(shownWithTheMusic, "the speakers and the music's mark were not shown with the music");
        // Back to full time, held just under a second, then running again.
        Assert.All(samples.Where(s => s.at < 0.95f), s => Assert.True(s.progress < 0.001f && s.paused, $"at {s.at:0.00} s progress {s.progress} paused {s.paused}"));
        // Between 1.05 and 2 seconds some sample must be running again. The gap from 0.95 to 1.05
        // is left unchecked, so the exact frame of the release does not matter.
        Assert.Contains(samples, s => s.at > 1.05f && s.at < 2f && !s.paused);
        Assert.False(hud.speakerLeft!.ActiveSelf || hud.speakerRight!.ActiveSelf || hud.usedBoosters[4]!.ActiveSelf, "a music mark did not hide itself");
        // The flying reward wears the main goal's own coin.
        Assert.Same(LevelController.Instance.loadedLevel!.mainTarget!.fcIcon, hud.flyingCoinIcon!.Sprite);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WhileALessonStandsTheClockStillTheTimeBreathesAndAfterItIsSteadyAndWhiteAgain()
    {
        using var game = new LessonFixture(20);
        var hud = game.Find<GameplayPanelControl>();
        var lesson = game.Lesson<Tutorial20>();
        var breathed = false;

        Assert.True(game.PlayUntil(() =>
        {
            // One frame is enough, and |= keeps it. The label's scale must be below 0.99 while the
            // level timer is paused, which tells real movement from a label resting at 1.
            breathed |= hud.IsShown && LevelController.Instance.levelTimer.paused && hud.animTimer is { Enabled: true } && hud.lblTimer!.Transform.LocalScale.X < 0.99f;
            return lesson.tutorialFinished;
        }), "the lesson did not end: " + game.Journal);
        // Gives the HUD one more frame after the lesson's end to stop the animation and restore
        // scale and colour.
        game.Host.Step();

        Assert.True(breathed, "the paused time never breathed");
        Assert.False(hud.animTimer!.Enabled);
        Assert.Equal(1f, hud.lblTimer!.Transform.LocalScale.X);
        Assert.Equal(Color.White, hud.lblTimer.Color);
    }

    [Fact]
    public void TheTimeBoosterTakenAlongMarksItselfAndEveryWorkDialShownWearsItsHaloAndBolt()
    {
        using var game = new LessonFixture(4, lesson: typeof(Tutorial4));
        var hud = game.Find<GameplayPanelControl>();
        // Slot 2 is the time booster's mark; the music test uses slot 4 of the same list.
        var mark = hud.usedBoosters[2]!;
        Assert.True(game.PlayUntil(() => game.Started), "the level did not start: " + game.Journal);
        Assert.Contains(GameActions.BoosterSelected, game.Signals);
        Assert.True(mark.ActiveInHierarchy, "the time booster's mark is not shown as the level starts");

        // Work dials are inactive until work begins, so inactive objects must be searched too or
        // the list could come back empty.
        var timers = game.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<ProcessTimer>(includeInactive: true)).ToList();
        Assert.NotEmpty(timers);
        var bot = new Autoplayer(game.Tap, 4) { Guide = game.Follower };
        ProcessTimer? shown = null;
        // The bot gets one turn to act per check, for at most 30 * 120 = 3600 steps. The search
        // stops at the first dial that becomes visible.
        Assert.True(game.Host.StepUntil(() =>
        {
            bot.Think();
            shown = timers.FirstOrDefault(t => t.SceneObject.ActiveInHierarchy);
            return shown is not null;
        }, 30 * 120), "no work dial was shown");
        game.Host.Step();

        // The casts give null for another kind of renderer, so a wrong type fails as a wrong name
        // and not as an exception.
        Assert.Equal("WorkDialRush", (shown!.backSprite as SpriteRenderer)?.Sprite?.Name);
        Assert.Equal("WorkDialBolt", (shown.centerSprite as SpriteRenderer)?.Sprite?.Name);
        Assert.False(mark.ActiveSelf, "the time booster's mark did not hide itself");
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }
}
