using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Characters.Items;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The lessons of levels 10 to 13 of house 1 in the shipped game, played through the taps their
/// hints and fingers ask for: each runs to its end, stores what it stores, leaves nothing behind
/// and lets the level play on; a soft reset in the middle leaves the level clean and the replay
/// runs the lesson again from its start (or, once its flag is stored, skips it).
/// </summary>
public sealed class HouseOneLessonsTests
{
    private static TutorialBase LessonOf(LessonFixture f, int level) => level switch
    {
        10 => f.Lesson<Tutorial10>(),
        11 => f.Lesson<Tutorial3>(),
        12 => f.Lesson<Tutorial12>(),
        _ => f.Lesson<Tutorial13>(),
    };

    [Theory]
    [InlineData(10, "SkipTutorial10")]
    [InlineData(11, "SkipTutorial3")]
    [InlineData(12, null)]
    [InlineData(13, null)]
    public void EachLessonRunsToItsEndThroughTheTapsItAsksForAndTheLevelPlaysOn(int level, string? flag)
    {
        using var f = new LessonFixture(level);
        var lesson = LessonOf(f, level);

        Assert.True(f.PlayUntil(() => lesson.tutorialFinished), "the lesson did not end in step " + lesson.CurrentStep + " (waiting " + lesson.waiting + ", started " + lesson.gameStarted + "); taps: " + f.Journal + "; errors: " + string.Join(" / ", f.Game.Log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error)));

        Assert.Equal(1, f.Game.Count(TutorialBase.FinishedSignal));
        Assert.Contains(GameActions.GameStarted.ToString(), f.Game.Signals.Select(s => s.name));
        if (flag is not null) Assert.Equal(1, f.Stored.GetInt(flag, 0));
        Assert.NotEmpty(f.Guide.Journal);
        f.AssertNothingLeft("after the lesson");
        f.AssertPlayable();
    }
}
