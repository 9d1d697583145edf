using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// What the lessons tell the player is what the game then does, in the shipped game: the first
/// level's closing hint names what ends a level, and the booster lesson's hint names what the
/// booster it points at does.
/// </summary>
public sealed class LessonTextsTests
{
    private static string Text(string key) => Localizer.GetString(key, key) ?? key;

    [Fact]
    public void TheFirstLevelsClosingHintSpeaksOfTheWishesThatEndTheLevel()
    {
        using var game = new LessonFixture(1);
        var seen = new HashSet<string>();
        bool allDone = false, timeIsOver = false;
        game.Bus.OnSignal(GameActions.GameOver, (_, data) =>
        {
            data?.Has("AllDone", ref allDone);
            data?.Has("TimeIsOver", ref timeIsOver);
        });
        var lesson = game.Lesson<Tutorial1>();
        Assert.True(game.PlayUntil(() =>
        {
            if (game.Overlay.IsHintShown && game.Overlay.hintText?.Value is { Length: > 0 } text) seen.Add(text);
            return lesson.tutorialFinished;
        }), "the lesson did not end; taps: " + game.Journal);
        Assert.True(game.PlayToTheEnd(1), "the level was not won");

        // The level ended because its wishes ran out, with time left on the clock.
        Assert.True(allDone && !timeIsOver, "the level ended otherwise: all done " + allDone + ", time over " + timeIsOver);
        Assert.True(LevelController.Instance.TimeLeft() > 0f);
        var closing = Text("house1_level01_tutorial07");
        Assert.Contains(closing, seen);
        Assert.Contains("wish", closing, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("time", closing, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TheBoosterLessonsHintSaysWhatTheBoosterItPointsAtDoes()
    {
        using var game = new LessonFixture(4);
        var lesson = game.Lesson<Tutorial4>();
        string? pointing = null;
        Assert.True(game.PlayUntil(() =>
        {
            if (lesson.WaitingForBooster && game.Overlay.IsFingerShown()) pointing ??= game.Overlay.hintText?.Value;
            return lesson.tutorialFinished;
        }), "the lesson did not end; taps: " + game.Journal);
        Assert.True(game.PlayUntil(() => game.Started), "the level did not start");
        game.Host.StepSeconds(1f);

        // The booster taken along makes the appliances work twice as fast; the level's time is its own.
        var oven = game.Find<Oven>();
        Assert.True(oven.instantWork, "the booster the lesson pointed at did not reach the oven");
        Assert.Equal(2f, oven.workSpeed);
        Assert.True(LevelController.Instance.levelTimer.time <= LevelController.Instance.loadedLevel!.levelTime, "the level was given more time");
        Assert.NotNull(pointing);
        Assert.Contains(Text("booster_time"), pointing!, StringComparison.Ordinal);
        Assert.Contains("twice as fast", pointing!, StringComparison.Ordinal);
        Assert.DoesNotContain("time", pointing!, StringComparison.OrdinalIgnoreCase);
    }
}
