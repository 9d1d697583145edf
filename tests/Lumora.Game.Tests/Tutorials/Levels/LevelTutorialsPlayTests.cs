/*
 * Plays five lessons, one per level, and checks that each ends and gives the level back to the
 * player. The run has two waits, first for the level's start and then for the lesson's end. After
 * them come the stored flags, the action permissions, the tutorial holds and the level clock,
 * which must all show that nothing is still blocked.
 */
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>The lessons of levels 4, 7, 8, 9 and 10 played in the shipped game, headless, from a fresh arrival at the level.</summary>
public sealed class LevelTutorialsPlayTests
{
    /// <summary>
    /// Each row holds the level, the lesson's type and the settings keys that must read 1
    /// afterwards; an empty array means no key is checked.
    /// </summary>
    public static IEnumerable<object[]> Lessons() => new[]
    {
        new object[] { 4, typeof(Tutorial4), new[] { "SkipTutorial4" } },
        new object[] { 7, typeof(Tutorial2), new[] { "SkipTutorial2" } },
        new object[] { 8, typeof(Tutorial8), Array.Empty<string>() },
        new object[] { 9, typeof(Tutorial17), new[] { "SkipTutorial09" } },
        new object[] { 10, typeof(Tutorial6), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void EachLessonRunsToItsEndThroughTheTapsItsHintsAskForAndLeavesTheLevelPlayable(int level, Type lesson, string[] flags)
    {
        using var f = new LessonFixture(level, lesson: lesson);
        // Matches the exact type, and Single throws unless the scene holds just one such lesson.
        var tutorial = f.Host.Scene.FindAll<TutorialBase>().Single(t => t.GetType() == lesson);

        // The message is built after PlayUntil returns, so it describes the lesson as it stood
        // when the wait ended.
        Assert.True(f.PlayUntil(() => f.Started), "the level did not start: " + Describe(tutorial));
        Assert.True(f.PlayUntil(() => tutorial.tutorialFinished), "the lesson did not end: " + Describe(tutorial));

        foreach (var flag in flags) Assert.Equal(1, f.Stored.GetInt(flag, 0));
        Assert.True(Permissions.IsActionAllowed("ClickObject", new DataBox("Object", null)), "a click gate was left");
        Assert.True(Permissions.IsActionAllowed("DropItem", new DataBox()), "a drop gate was left");
        foreach (var action in new[] { "StartGame", "ClosePanel", "UseBooster", StartPanelBase.SkipPanelAction })
            Assert.True(Permissions.IsActionAllowed(action, new DataBox()), action + " is still refused");
        Assert.False(TutorialHolds.FlowHeld || TutorialHolds.TimerHeld || TutorialHolds.ProcessesHeld, "a tutorial still holds the level");
        Assert.False(TasksModule.instance!.paused, "the level flow is still paused");
        // An unpaused flow does not prove that time runs, so the clock is read again after 60
        // frames and must have grown.
        var clock = LevelController.Instance.CurrentTime();
        f.Host.Step(60);
        Assert.True(LevelController.Instance.CurrentTime() > clock, "the level clock does not run after the lesson");
        Assert.Contains(TutorialBase.FinishedSignal, f.Named);
    }

    private static string Describe(TutorialBase t) =>
        $"step {t.CurrentStep}, waiting {t.waiting}, hint {t.waitForHintClose}, allowed {t.allowedItem?.clickableID ?? "none"}, started {t.gameStarted}, dialogs {t.dialogsFinished}";
}
