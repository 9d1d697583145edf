using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The lessons whose skip flag the level's content stores: a fresh save plays the lesson, the flag
/// is stored only once the lesson has been seen (the booster it teaches used, or the Start press
/// that ends a start panel's lesson), and the next load of the level comes without the lesson.
/// </summary>
public sealed class LessonSeenTests
{
    public static TheoryData<int, string, GameActions> Lessons() => new()
    {
        { 6, "SkipTutorial6", GameActions.BoosterUsed },
        { 19, "SkipLampTutorial", GameActions.BoosterUsed },
        { 22, "SkipTutorial22", GameActions.BtnStartPressed },
        { 25, "SkipTutorial25", GameActions.BtnStartPressed },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void AFreshSavePlaysTheLessonOnceAndTheNextLoadSkipsIt(int level, string flag, GameActions seenWhen)
    {
        int stored;
        using (var first = new LessonFixture(level))
        {
            var lesson = LevelLessonTests.LessonOf(first);
            var early = false;
            Assert.True(first.PlayUntil(() =>
            {
                early |= first.Stored.GetInt(flag, 0) != 0 && !first.Signals.Contains(seenWhen);
                return lesson.tutorialFinished && first.Started && first.Stored.GetInt(flag, 0) == 1;
            }), "the lesson did not end with its flag stored; step " + lesson.CurrentStep + ", flag " + first.Stored.GetInt(flag, 0) + "; " + first.Describe());
            Assert.False(early, "the flag was stored before the lesson had been seen");
            Assert.NotEmpty(first.Follower.Journal);
            first.AssertNothingHeld();
            stored = first.Stored.GetInt(flag, 0);
        }

        using var next = new LessonFixture(level, settings => settings.SetInt(flag, stored));
        var again = LevelLessonTests.LessonOf(next);
        Assert.True(next.PlayUntil(() => again.tutorialFinished && next.Started), "the level did not start on the next load");
        Assert.Empty(next.Follower.Journal);
        Assert.False(next.Overlay.IsHintShown, "a hint of the seen lesson shows");
        next.AssertNothingHeld("on the next load");
        Assert.Equal(1, next.Stored.GetInt(flag, 0));
    }
}
