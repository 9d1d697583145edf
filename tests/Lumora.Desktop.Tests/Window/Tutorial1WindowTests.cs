/*
 * Plays the first level's tutorial from its first hint to its end in a live session, then judges
 * the saved pictures. The session part steps frames, records where the card, finger, chair and
 * progress icon lie, and lets a TutorialFollower make the clicks. The pixel checks run once the
 * session is disposed, so they rest on those rectangles and on the three picture files. A
 * rectangle has to be read right after its picture, before another step can move what it
 * describes.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The first level's tutorial in the real window on a fresh save: its first hint on a cream card
/// with the finger on the baby's high chair, the level's progress lit up under its hint, and,
/// followed by the clicks its hints ask for, its end with the overlay gone and the level running.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class Tutorial1WindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheFirstLevelsTutorialShowsItsHintsAndFingerAndClicksLeadItToItsEnd()
    {
        TestDisplay.Require();
        var first = folder["tutorial1-chair.png"];
        var progressShot = folder["tutorial1-progress.png"];
        var end = folder["tutorial1-end.png"];
        // The smiley needs a starting value because it is set inside a condition in the loop; the
        // other three are set on the straight path through the session.
        RectF card, finger, chair, smiley = default;
        using (var session = new FirstLevelSession(folder, levelTutorials: true))
        {
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            var tutorial = session.Scene.FindFirst<Tutorial1>();
            Assert.NotNull(tutorial);
            Assert.True(session.StepUntil(() => tutorial.CurrentStep == 1 && overlay.IsFingerShown(), 300), "the first hint and finger never came");
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(first);
            card = ScreenRect(overlay.hintPanel!);
            finger = ScreenRect(overlay.fingerUI!);
            var seat = ItemsManager.Instance.Get("BabyChair")!.Transform.Position;
            var chairAt = session.Scene.MainCamera!.WorldToScreenPoint(new Vector2(seat.X, seat.Y));
            // Screen Y grows upward, so this box runs from 40 below the chair's position to 200
            // above it, and 80 to either side.
            chair = new RectF(chairAt.X - 80, chairAt.Y - 40, 160, 240);

            var app = session.Window.App;
            var follower = new TutorialFollower(session.Click, () => session.ClickScreen(new Vector2(app.ScreenWidth / 2f, app.ScreenHeight - 12f)));
            var progressTaken = false;
            // The limit is 4500 frames, 150 seconds at 30 frames a second, so a tutorial that gets
            // stuck ends in the assert below and not in an endless loop.
            for (var frame = 0; frame < 30 * 150 && !tutorial.tutorialFinished; frame++)
            {
                session.Step();
                // The progress hint waits for a tap: its picture is taken first.
                if (!progressTaken && tutorial.CurrentStep == 4 && tutorial.waitForHintClose && overlay.IsHighlighting)
                {
                    for (var i = 0; i < 20; i++) session.Step();
                    session.Step(progressShot);
                    smiley = ScreenRect(session.Scene.FindFirst<GameplayPanelControl>()!.mainTargetIcon!.RectTransform);
                    progressTaken = true;
                }
                // The follower acts after the picture is taken; thinking earlier in the pass could
                // close the progress hint before it was captured.
                follower.Think(session.Scene);
            }
            // A stuck tutorial is pictured here because the next assert throws and the later shot
            // to the same path would not be reached.
            if (!tutorial.tutorialFinished) session.Step(end);
            Assert.True(tutorial.tutorialFinished, $"the clicks did not lead the tutorial to its end: {string.Join(", ", follower.Journal)}; step {tutorial.CurrentStep} waiting {tutorial.waiting} allowed {tutorial.allowedItem?.SceneObject.Name} hint {overlay.hintText?.Value} need {tutorial.currentNeed?.Name}");
            Assert.True(progressTaken, "the level's progress was never lit up");
            var timeLeft = LevelController.Instance.levelTimer.timeLeft;
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(end);
            Assert.True(LevelController.Instance.levelTimer.timeLeft < timeLeft, "the level's clock does not run after the tutorial");
        }

        var mapping = FirstLevelSession.Mapping;
        var shot = TextureLoader.LoadFile(first);
        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        // Rectangles are in screen units and counts in window pixels, hence the scale squared: an
        // inner area of 300 by 100 at scale 0.5 gives 7500 pixels, of which over 3000 must be
        // cream.
        var area = inner.Width * inner.Height * mapping.Scale * mapping.Scale;
        Assert.True(CountPixels(shot, mapping, inner, c => Near(c, Card)) > area * 0.4f, $"the hint card {card} shows too little cream");
        Assert.True(DarkPixels(shot, mapping, inner) > area * 0.03f, "the hint shows no text");
        Assert.True(CountPixels(shot, mapping, finger, c => Near(c, Skin)) > 300, $"the finger {finger} is not drawn");
        Assert.True(finger.Overlaps(chair), $"the finger {finger} does not point at the chair {chair}");

        // The progress is lit up in its hole: the tap hint's dim must not darken it with the rest.
        var progress = TextureLoader.LoadFile(progressShot);
        var lit = CountPixels(progress, mapping, smiley, c => Near(c, Happiness));
        Assert.True(lit > smiley.Width * smiley.Height * mapping.Scale * mapping.Scale * 0.25f, $"the goal's smiley {smiley} in the hole shows {lit} pixels of its yellow");

        var gone = TextureLoader.LoadFile(end);
        // Looks where the first hint's card was; up to 5% of cream-like pixels is allowed, since
        // the scene behind may hold similar colours.
        Assert.True(CountPixels(gone, mapping, inner, c => Near(c, Card)) < area * 0.05f, "a hint stays after the tutorial");
    }
}
