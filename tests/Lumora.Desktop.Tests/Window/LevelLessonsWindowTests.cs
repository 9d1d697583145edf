/*
 * Plays menu and level lessons of house 1 in a real window session and judges them by the lesson's
 * own state and, for levels 7 and 9, by comparing saved frames. Each test writes the current level
 * before play, then advances frames with bounded StepUntil waits whose conditions also do the
 * clicking. AutoplayScreens gets through the menu, and TutorialFollower acts on the hints once a
 * level runs.
 */
using Lumora.Engine.Rendering;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The lessons of levels 7 and 9 in the window, from the main menu, followed through the clicks
/// their hints ask for: each hint draws its bubble over the house, and the lesson ends with the
/// level running.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LevelLessonsWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableTheory]
    [InlineData(7)]
    [InlineData(9)]
    public void TheLessonShowsItsHintsAndIsFollowedByClicksToItsEnd(int number)
    {
        TestDisplay.Require();
        var after = folder["lesson" + number + "-after.png"];
        var hint = folder["lesson" + number + "-hint.png"];
        // The setting counts levels from zero, so level 7 is stored as 6. With untilPlay false,
        // the test itself has to press its way from the menu into the level.
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", number - 1), untilPlay: false))
        {
            // The condition does the work: each poll presses Play before it looks at PlayStarted,
            // for at most 1800 frames.
            Assert.True(session.StepUntil(() =>
            {
                AutoplayScreens.PressPlay(session.Scene, session.Click);
                return session.PlayStarted;
            }, 1800), "the level never started from the menu");
            // Single throws unless exactly one lesson is in the scene.
            var lesson = session.Scene.FindAll<TutorialBase>().Single();
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            var follower = new TutorialFollower(session.Click);
            // Just before the first hint of the level, then with it.
            Assert.True(session.StepUntil(() => lesson.waitForHintClose || lesson.waiting, 30 * 20), "no hint came");
            session.Step(hint);
            // Read now, before the follower's first click moves the lesson on; the assert waits
            // until the lesson has ended.
            var shown = overlay.IsHintShown;
            // The first pointed-at tap, with its finger.
            Assert.True(session.StepUntil(() =>
            {
                // Tested before the follower thinks, so the pointed-at tap is still untaken when
                // the wait ends and its finger can be awaited.
                if (lesson.waiting && lesson.allowedItem is not null) return true;
                follower.Think(session.Scene);
                return false;
            }, 30 * 60), "nothing was pointed at");
            // A hidden object is pointed at only when it has not been found within a few seconds.
            Assert.True(session.StepUntil(overlay.IsFingerShown, 30 * 7), "no finger on " + lesson.allowedItem!.clickableID);
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(folder["lesson" + number + "-finger.png"]);
            Assert.True(session.StepUntil(() =>
            {
                follower.Think(session.Scene);
                return lesson.tutorialFinished;
            }, 30 * 240), "the lesson did not end");
            session.Step(after);
            Assert.True(shown, "the hint bubble was not up");
        }

        var with = TextureLoader.LoadFile(hint);
        var without = TextureLoader.LoadFile(after);
        var changed = 0;
        // Sampling every eighth pixel both ways makes 100 changed samples stand for roughly 6400
        // window pixels. The first frame's coordinates index the second, so both need the same
        // size.
        for (var y = 0; y < with.Height; y += 8)
            for (var x = 0; x < with.Width; x += 8)
                if (!Near(with.GetPixel(x, y), without.GetPixel(x, y))) changed++;
        Assert.True(changed > 100, "the hint changed only " + changed + " sampled pixels");
    }

    [SkippableFact]
    public void LevelFoursStartPanelLessonPointsAtTheTimeBoosterAndEndsWithTheLevelStarted()
    {
        TestDisplay.Require();
        var shot = folder["lesson4-booster.png"];
        using var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", 3), untilPlay: false);
        Tutorial4? lesson = null;
        Assert.True(session.StepUntil(() =>
        {
            lesson ??= session.Scene.FindFirst<Tutorial4>();
            // Checked before PressPlay, so no further press is made once the lesson waits for the
            // booster.
            if (lesson is { WaitingForBooster: true }) return true;
            AutoplayScreens.PressPlay(session.Scene, session.Click);
            return false;
        }, 1800), "the lesson never asked for the booster");
        for (var i = 0; i < 15; i++) session.Step();
        session.Step(shot);
        var overlay = session.Scene.FindFirst<TutorialManager>()!;
        Assert.True(overlay.IsHintShown, "no hint over the start panel");
        Assert.True(overlay.IsFingerShown(), "no finger on the booster");

        Assert.True(session.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(session.Scene, session.Click);
            return session.PlayStarted;
        }, 900), "the level did not start after the lesson");
        // The lesson was kept from the first wait, so its flag can be read without searching the
        // scene again.
        Assert.True(lesson!.tutorialFinished);
    }
}
