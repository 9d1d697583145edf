/*
 * Runs Tutorial10's popup and a gated test lesson side by side on one bus and ends them in either
 * order. Both set permissions, and the lesson also pauses the tasks and the level timer and forces
 * the process time. Whichever ends first must leave the other's settings in place, and only after
 * both have ended is everything back to normal. Bus signals stand for the player: dialogs
 * finished, Play pressed, two taps, game started.
 */
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>Level 10 runs its goals popup beside a lesson that holds the level: neither undoes the other's gates, holds or listeners.</summary>
public sealed class Tutorial10Tests
{
    /// <summary>
    /// Names the panel whose closing is asked about, because the ClosePanel permission is judged
    /// with this data.
    /// </summary>
    private static readonly DataBox Close = new("Panel", "StartGame");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePopupAndALessonThatHoldsTheLevelEndEachOnlyWhatTheySet(bool popupEndsFirst)
    {
        using var f = new OverlayFixture();
        // Holds, forced process time and the level controller are process-wide, so they are put
        // back before the two tutorials touch them; the end of the test expects the same -1.
        TutorialHolds.Clear();
        ProcessUpdater.SetProcessesTime(-1f);
        LevelController.Instance.Reset();
        var tasks = f.Host.Scene.CreateObject("Tasks").AddComponent<TasksModule>();
        tasks.Connect(f.Bus);
        tasks.Initialize();
        var popup = f.Host.Scene.CreateObject("Popup").AddComponent<Tutorial10>();
        var lesson = f.Host.Scene.CreateObject("Lesson").AddComponent<TutorialBaseTests.GatedTutorial>();
        lesson.waitStart = false;
        // With a count of 1, setting released to 1 is enough to finish the lesson, so the test
        // decides when it ends.
        lesson.count = 1;
        popup.Implement(f.Bus, _ => { });
        lesson.Implement(f.Bus, _ => { });
        f.Host.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.Host.Step(2);
        f.Bus.Signal(GameActions.BtnPlayPressed, new DataBox());
        f.Seconds(1.2f);
        Assert.True(f.Overlay.IsHintShown, "no popup after Play");
        Assert.False(Permissions.IsActionAllowed("ClosePanel", Close));

        if (!popupEndsFirst)
        {
            // Ends the lesson while the popup is still up; both of the popup's gates must survive
            // that.
            lesson.released = 1;
            f.Host.Step(3);
            Assert.True(lesson.tutorialFinished);
            Assert.False(Permissions.IsActionAllowed("StartGame", new DataBox()), "the lesson's end lifted the popup's start gate");
            Assert.False(Permissions.IsActionAllowed("ClosePanel", Close), "the lesson's end lifted the popup's close gate");
        }
        // Two taps take the popup through its hints and free StartGame, but ClosePanel is checked
        // only after GameStarted, which ends the popup.
        f.Bus.Signal(GameActions.Tap, new DataBox());
        f.Host.Step(2);
        f.Bus.Signal(GameActions.Tap, new DataBox());
        f.Host.Step(2);
        Assert.True(Permissions.IsActionAllowed("StartGame", new DataBox()));
        f.Bus.Signal(GameActions.GameStarted, new DataBox());
        f.Host.Step(2);
        Assert.True(popup.tutorialFinished);
        Assert.True(Permissions.IsActionAllowed("ClosePanel", Close));

        if (popupEndsFirst)
        {
            // The lesson still holds the level and still hears its clicks.
            Assert.True(tasks.paused);
            Assert.True(LevelController.Instance.levelTimer.paused);
            Assert.Equal(TutorialHolds.ProcessSeconds, ProcessUpdater.forceTime);
            // A click on the allowed item must clear waiting, which shows that the popup's end did
            // not remove the lesson's listeners.
            var chair = f.Host.Scene.CreateObject("Chair").AddComponent<TutorialBaseTests.TestClickable>();
            lesson.allowedItem = chair;
            lesson.waiting = true;
            f.Bus.Signal(GameActions.ObjectClicked, new DataBox("Object", chair));
            Assert.False(lesson.waiting);
            lesson.allowedItem = null;
            lesson.released = 1;
            f.Host.Step(3);
        }
        // Both orders meet here: with the second tutorial gone, nothing may be paused or forced
        // any longer.
        Assert.True(lesson.tutorialFinished);
        Assert.False(tasks.paused);
        Assert.False(LevelController.Instance.levelTimer.paused);
        Assert.Equal(-1f, ProcessUpdater.forceTime);
    }
}
