/*
 * Follows two lessons from the menu to their end, pausing at two chosen hints in each to save a
 * frame, and judges the frames once the session is closed. A follower taps what the lesson asks
 * for, and when it has nothing to do the menu's play buttons are pressed instead. The keys, shots,
 * card areas and finger areas are parallel arrays, so one index always means the same hint. The
 * hints must come in the order of the keys, as each wait continues from where the last one
 * stopped.
 */
using Lumora.Engine.Rendering;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.TutorialWindowTests;
using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The lessons of levels 11 and 13 in the real window, followed with real clicks: two of each
/// lesson's hints (the changing table and the baby chair; the fridge and Helen) show on a cream
/// card with dark text, with the finger drawn beside what it points at, and the lesson runs to its end.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class HouseOneLessonWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableTheory]
    [InlineData(11, "house1_level11_tutorial04", "house1_level11_tutorial08")]
    [InlineData(13, "house1_level13_tutorial02", "house1_level13_tutorial06")]
    public void TheLessonShowsItsHintsAndFingerInTheWindowAndRunsToItsEnd(int number, string firstKey, string secondKey)
    {
        TestDisplay.Require();
        var keys = new[] { firstKey, secondKey };
        var shots = keys.Select(k => folder["lesson-" + k + ".png"]).ToArray();
        var cards = new RectF[2];
        var fingers = new RectF[2];
        // The stored progress is the level before, for example 10 for level 11, so that the menu
        // leads into the level under test.
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", number - 1), untilPlay: false))
        {
            var guide = new TutorialFollower(session.Click);
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<LessonTutorial>() is not null && session.Scene.FindFirst<TutorialManager>() is not null, 900), "the level has no lesson");
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            var lesson = session.Scene.FindFirst<LessonTutorial>()!;
            for (var i = 0; i < keys.Length; i++)
            {
                // The hint is recognised by its displayed text, so the key is looked up through
                // the same localisation first.
                var text = Lumora.Game.Presentation.Localization.Localizer.GetString(keys[i], string.Empty);
                Assert.True(session.StepUntil(() =>
                {
                    // Checked before the follower acts, so that its next tap cannot move the
                    // lesson past the hint before the frame is saved.
                    if (overlay.IsHintShown && overlay.hintText?.Value == text && overlay.IsFingerShown()) return true;
                    if (!guide.Think(session.Scene)) AutoplayScreens.PressPlay(session.Scene, session.Click);
                    return false;
                }, 30 * 120), "the hint " + keys[i] + " never showed; taps: " + string.Join("; ", guide.Journal));
                // The bubble's appear and the finger's place settle.
                for (var f = 0; f < 30; f++) session.Step();
                session.Step(shots[i]);
                // Measured straight after the saved frame with no step between, so the areas match
                // what the picture shows.
                cards[i] = ScreenRect(overlay.hintPanel!);
                fingers[i] = ScreenRect(overlay.fingerUI!);
            }
            Assert.True(session.StepUntil(() =>
            {
                if (!guide.Think(session.Scene)) AutoplayScreens.PressPlay(session.Scene, session.Click);
                return lesson.tutorialFinished;
            }, 30 * 120), "the lesson did not end; taps: " + string.Join("; ", guide.Journal));
        }

        var mapping = FirstLevelSession.Mapping;
        for (var i = 0; i < shots.Length; i++)
        {
            var frame = TextureLoader.LoadFile(shots[i]);
            var card = cards[i];
            // Drops 24 units on each side to keep the card's border out of the counts: a 400 by
            // 200 card leaves 352 by 152.
            var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
            // The card is measured in reference units but the counts are in window pixels, so the
            // area takes the scale twice: at a scale of 0.5, 100 by 100 units are 2500 pixels.
            var area = inner.Width * inner.Height * mapping.Scale * mapping.Scale;
            Assert.True(CountPixels(frame, mapping, inner, c => Near(c, Card)) > area * 0.4f, $"the hint card {card} of {keys[i]} shows too little cream");
            Assert.True(DarkPixels(frame, mapping, inner) > area * 0.01f, $"the hint {keys[i]} shows no text");
            Assert.True(CountPixels(frame, mapping, fingers[i], c => Near(c, Skin)) > 300, $"the finger {fingers[i]} of {keys[i]} is not drawn");
            // Tests the finger's centre alone, so its edge may still overlap the card.
            Assert.False(card.Contains(fingers[i].Center), $"the hint {keys[i]} lies over its own finger");
        }
    }
}
