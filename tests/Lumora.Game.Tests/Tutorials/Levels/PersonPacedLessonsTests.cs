using Lumora.Engine.Scenes;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// Every level of house 1 that teaches, followed by a person at their own pace and then played to
/// its end: each lesson's target shows clear of its hint's card and its finger's tip lies on it, at
/// every tap (the follower fails the test where one does not), and each lesson runs to its end.
/// </summary>
public sealed class PersonPacedLessonsTests
{
    private static readonly int[] Levels = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 19, 22, 25 };

    private static readonly int[] Seeds = { 5, 17 };

    public static IEnumerable<object[]> Cases() => Levels.SelectMany(level => Seeds.Select(seed => new object[] { level, seed }));

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLessonCanBeFollowedWhereItsFingerIsDrawn(int level, int seed)
    {
        using var f = new LessonFixture(level);
        f.Follower.Pace = new PersonPace(seed);
        var lessons = f.Scene.FindAll<TutorialBase>().ToList();
        Assert.NotEmpty(lessons);

        Assert.True(f.PlayUntil(() => f.Started, 30 * 600), "the level did not start; taps: " + f.Journal + "; " + f.Describe());
        f.PlayToTheEnd(seed);

        var unfinished = lessons.Where(t => t.IsAlive() && !t.tutorialFinished).Select(t => t.GetType().Name + " at step " + t.CurrentStep).ToList();
        Assert.True(unfinished.Count == 0, "lessons left unfinished: " + string.Join(", ", unfinished) + "; taps: " + f.Journal);
        Assert.Empty(f.Follower.Faults);
    }
}
