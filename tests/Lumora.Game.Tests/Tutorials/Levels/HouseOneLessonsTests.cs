/*
 * Plays the lessons through the fixture's follower, which answers hints and fingers, until the
 * lesson reports its end or the fixture gives up. The tests then read the stored flags, the
 * signals sent, the permission gates and the state of the scene. The follower's journal and the
 * signal counts carry on across a soft reset, so replay checks compare against numbers taken just
 * before the replay.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;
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
    /// <summary>
    /// Level 11 runs Tutorial3, so the number in the class name does not match the level. The
    /// default branch serves level 13; a new level needs its own branch or it would look for that
    /// lesson.
    /// </summary>
    private static TutorialBase LessonOf(LessonFixture f, int level) => level switch
    {
        10 => f.Lesson<Tutorial10>(),
        11 => f.Lesson<Tutorial3>(),
        12 => f.Lesson<Tutorial12>(),
        _ => f.Lesson<Tutorial13>(),
    };

    /// <summary>
    /// The flag is the key that must hold 1 after the lesson. Null means that no stored key is
    /// checked for that level.
    /// </summary>
    [Theory]
    [InlineData(10, "SkipTutorial10")]
    [InlineData(11, "SkipTutorial3")]
    [InlineData(12, null)]
    [InlineData(13, null)]
    public void EachLessonRunsToItsEndThroughTheTapsItAsksForAndTheLevelPlaysOn(int level, string? flag)
    {
        using var f = new LessonFixture(level, lesson: level == 10 ? typeof(Tutorial10) : null);
        var lesson = LessonOf(f, level);

        Assert.True(f.PlayUntil(() => lesson.tutorialFinished), "the lesson did not end in step " + lesson.CurrentStep + " (waiting " + lesson.waiting + ", started " + lesson.gameStarted + "); taps: " + f.Journal + "; errors: " + string.Join(" / ", f.Log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error)));

        Assert.Equal(1, f.Count(TutorialBase.FinishedSignal));
        Assert.Contains(GameActions.GameStarted, f.Signals);
        if (flag is not null) Assert.Equal(1, f.Stored.GetInt(flag, 0));
        Assert.NotEmpty(f.Follower.Journal);
        f.AssertNothingHeld("after the lesson");
        f.AssertPlayable();
    }

    /// <summary>
    /// A step of -1 means resetting as soon as a hint is showing; otherwise the reset comes when
    /// the lesson reaches that step.
    /// </summary>
    [Theory]
    [InlineData(10, -1, "house1_level10popup_tutorial01")]
    [InlineData(11, 1, "house1_level11_tutorial01")]
    [InlineData(12, -1, "house1_level12_tutorial01")]
    [InlineData(13, 2, "house1_level13_tutorial01")]
    public void ASoftResetInTheMiddleLeavesTheLevelCleanAndTheReplayRunsTheLessonFromItsStart(int level, int resetInStep, string firstHint)
    {
        using var f = new LessonFixture(level, lesson: level == 10 ? typeof(Tutorial10) : null);
        var lesson = LessonOf(f, level);
        var first = Localizer.GetString(firstHint, string.Empty)!;
        // In the given step, or while the first hint is up.
        Assert.True(f.PlayUntil(() => resetInStep >= 0 ? lesson.CurrentStep == resetInStep : f.Overlay.IsHintShown), "the lesson never got there; taps: " + f.Journal);
        // Twenty more frames let the step get under way, so the reset has something to clean up.
        f.Host.Step(20);
        // Taken before the reset, because the lesson may no longer refer to it afterwards. There
        // may be no need at all, in which case the check below passes.
        var need = lesson.currentNeed;

        f.SoftReset();

        Assert.False(f.Overlay.IsHintShown || f.Overlay.IsFingerShown(), "the overlay still shows the lesson");
        Assert.True(Permissions.IsActionAllowed("StartGame", new DataBox()) && Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", "StartGame")), "a panel gate is left");
        Assert.False(need.IsAlive() && need.SceneObject.ActiveInHierarchy, "the lesson's need is left on its character");
        Assert.Null(lesson.allowedItem);
        Assert.False(lesson.tutorialFinished);
        Assert.True(Frige.instance!.closeOnClick, "the fridge is left open to clicks elsewhere");
        // Hints answered before the reset remain in this list, so only a growing count proves that
        // the replay showed the first hint again. For the same reason the finish signal is
        // expected exactly one more time.
        var before = f.Follower.HintsAnswered.Count(j => j.Contains(first, StringComparison.Ordinal));
        var finishedBefore = f.Count(TutorialBase.FinishedSignal);

        Assert.True(f.PlayUntil(() => lesson.tutorialFinished), "the replayed lesson did not end in step " + lesson.CurrentStep + "; taps: " + f.Journal);

        Assert.True(f.Follower.HintsAnswered.Count(j => j.Contains(first, StringComparison.Ordinal)) > before, "the replay did not begin with the lesson's first hint; taps: " + f.Journal);
        Assert.Equal(finishedBefore + 1, f.Count(TutorialBase.FinishedSignal));
        f.AssertNothingHeld("after the replayed lesson");
        f.AssertPlayable();
    }

    [Fact]
    public void OnceTheGoalsPopupHasBeenSeenPlayStartsLevelTenWithoutAHintAndNothingIsGated()
    {
        using var f = new LessonFixture(10, s => s.SetInt(Tutorial10.SkipKey, 1), typeof(Tutorial10));
        var popup = f.Lesson<Tutorial10>();
        Assert.True(f.PlayUntil(() => f.Count(GameActions.GameStarted) > 0), "the level did not start");
        // An empty journal means the follower had no hint to answer on the way to the start of the
        // level. The lesson still has to report itself finished.
        Assert.Empty(f.Follower.Journal);
        Assert.True(popup.tutorialFinished);
        f.AssertNothingHeld("on a later play");
    }

    [Fact]
    public void DuringTheGoalsPopupTheStartPanelCanNeitherStartNorCloseAndStartIsFreeAfterTheSecondHint()
    {
        using var f = new LessonFixture(10, lesson: typeof(Tutorial10));
        var start = new DataBox();
        // Closing is asked about per panel, so the request must name the start panel for its gate
        // to apply.
        var close = new DataBox("Panel", "StartGame");
        Assert.True(f.PlayUntil(() => f.Overlay.IsHintShown), "no popup");
        Assert.False(Permissions.IsActionAllowed("StartGame", start));
        Assert.False(Permissions.IsActionAllowed("ClosePanel", close));
        // Clicks and drops are never this popup's to refuse, nor the level's clock to stop.
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", Lumora.Game.Characters.CharactersManager.Instance.Get("Mother"))));
        Assert.False(TutorialHolds.FlowHeld || TutorialHolds.TimerHeld);

        var panel = f.Find<StartGamePanelControl>();
        // Only hints are answered here, and the loop stops once the skip key is stored. PlayUntil
        // is avoided because it would go on to start the level, and the state between the last
        // hint and the start could not be checked.
        Assert.True(f.Host.StepUntil(() =>
        {
            if (f.Overlay.IsHintShown) f.Follower.Think(f.Host.Scene);
            return f.Stored.GetInt(Tutorial10.SkipKey, 0) == 1;
        }, 600), "the hints did not close");
        Assert.True(Permissions.IsActionAllowed("StartGame", start));
        // The two gates open at different times: starting is allowed after the second hint, while
        // closing stays refused until the lesson has finished.
        Assert.False(Permissions.IsActionAllowed("ClosePanel", close));
        Assert.True(panel.IsOpen);

        Assert.True(f.PlayUntil(() => f.Lesson<Tutorial10>().tutorialFinished), "the level did not start");
        Assert.True(Permissions.IsActionAllowed("ClosePanel", close));
    }

    [Fact]
    public void LevelElevenBringsTheBoxAndTheTableInOnceAndFromThenOnTheyStandThereFromTheStart()
    {
        using var f = new LessonFixture(11);
        var box = ItemsManager.Instance.Get<DiapersBox>(DiapersBox.RegistryName)!;
        var table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName)!;
        // Before its entrance the box shows its trash object and has its collider off; afterwards
        // both are reversed and its place is active. The table is checked by its own object and
        // its trash in the same way.
        Assert.True(box.trash!.SceneObject.ActiveInHierarchy && !box.col!.Enabled, "the box is there before it comes in");
        Assert.False(table.table!.SceneObject.ActiveInHierarchy, "the table is there before it comes in");

        Assert.True(f.PlayUntil(() => f.Lesson<Tutorial3>().tutorialFinished), "the lesson did not end; taps: " + f.Journal);
        Assert.True(box.hoPlace!.ActiveInHierarchy && box.col.Enabled && !box.trash.SceneObject.ActiveInHierarchy);
        Assert.True(table.table.SceneObject.ActiveInHierarchy && !table.trash!.SceneObject.ActiveInHierarchy);

        // Nothing is played between the reset and the checks, so the furniture must be restored by
        // the reset itself and not by a second run of the lesson.
        f.SoftReset();

        // Before Play is pressed again: both are in their place and no transition brings them.
        Assert.True(box.hoPlace.ActiveInHierarchy && box.col.Enabled && !box.trash.SceneObject.ActiveInHierarchy, "the box is gone after the reset");
        Assert.True(table.table.SceneObject.ActiveInHierarchy && table.clickable!.SceneObject.ActiveInHierarchy && !table.trash.SceneObject.ActiveInHierarchy, "the table is gone after the reset");
    }
}
