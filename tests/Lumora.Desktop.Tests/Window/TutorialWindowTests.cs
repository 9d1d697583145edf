/*
 * Runs two sample tutorials, loaded as prefabs, over a live level session and checks both their
 * state and what was drawn. Each test instantiates the prefab, hands its TutorialSettings the data
 * bus through Implement, steps twice and then sets dialogsFinished; from there the tutorial
 * advances as frames are stepped and its targets are clicked. Pictures and screen rectangles are
 * gathered while the session lives, and colours are compared after it is disposed. The first test
 * covers the hint, the highlight and their removal, the second a chain of targets and a finger
 * that comes late.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Core.Levels;
using Lumora.Game.Tutorials;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The sample data-driven tutorial in the real window over the first level: its hint on a cream
/// card with dark text, the finger pointing at the baby's high chair, the house darkened all round
/// a hole over the chair, and all of it gone after the click on the chair.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class TutorialWindowTests : IDisposable
{

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the two tests do not share a
    /// folder.
    /// </summary>
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheSampleTutorialShowsItsHintAndTheFingerOnTheChairInsideAHighlightAndClearsAfterTheTap()
    {
        TestDisplay.Require();
        var before = folder["tutorial-before.png"];
        var shot = folder["tutorial.png"];
        var after = folder["tutorial-after.png"];
        RectF card, finger, hole;
        using (var session = new FirstLevelSession(folder))
        {
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            Assert.NotNull(overlay);
            // The baseline for the brightness checks has to be taken before the tutorial is
            // instantiated, while nothing covers the house.
            session.Step(before);
            var template = ContentServices.Of(session.Window.App)!.Database.Load<SceneObject>("Tutorials/Sample.prefab");
            var tutorial = session.Scene.Instantiate(template).GetComponent<TutorialSettings>()!;
            // The callback does nothing, as the test learns of the end by polling
            // tutorialFinished.
            tutorial.Implement(session.Assembler.dataBus, _ => { });
            session.Step();
            session.Step();
            // The level's dialogues are long over: the tutorial is told so.
            tutorial.dialogsFinished = true;
            Assert.True(session.StepUntil(() => tutorial.CurrentStep == 4, 60), "the tutorial never came to wait for the tap");
            // The wait above ends on the very frame step 4 is reached; 30 more frames let the
            // overlay settle before it is pictured and measured.
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(shot);
            card = ScreenRect(overlay.hintPanel!);
            finger = ScreenRect(overlay.fingerUI!);
            hole = ScreenRect(overlay.circle!);

            var chair = (BabyChair)ItemsManager.Instance.Get(BabyChair.RegistryName)!;
            // Ties the click below to the tutorial: the chair that gets clicked is the very object
            // the tutorial accepts.
            Assert.Same(chair, tutorial.allowedItem);
            // A real click on the chair with the baby seated in it: the chair's tap proxy answers for the baby.
            Assert.NotNull(chair.babyItem);
            session.Click(chair.clickable!.Transform.Position + new Vector3(0f, 0.6f, 0f));
            Assert.True(session.StepUntil(() => tutorial.tutorialFinished, 60), "the click on the chair did not end the tutorial");
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(after);
        }

        var mapping = FirstLevelSession.Mapping;
        var frame = TextureLoader.LoadFile(shot);
        var plain = TextureLoader.LoadFile(before);
        var gone = TextureLoader.LoadFile(after);

        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        var area = inner.Width * inner.Height * mapping.Scale * mapping.Scale;
        Assert.True(CountPixels(frame, mapping, inner, c => Near(c, Card)) > area * 0.4f, $"the hint card {card} shows too little cream");
        Assert.True(DarkPixels(frame, mapping, inner) > area * 0.03f, "the hint shows no text");
        Assert.True(CountPixels(frame, mapping, finger, c => Near(c, Skin)) > 300, $"the finger {finger} is not drawn");
        // The finger's lower edge may not lie below the hole's, and the two must overlap sideways:
        // with a hole from 500 to 700, a finger from 650 to 750 passes and one from 710 to 810
        // fails.
        Assert.True(finger.Y >= hole.Y && finger.X < hole.XMax && finger.XMax > hole.X, $"the finger {finger} does not point into the hole {hole}");

        // Darkened far from the hole, as it was inside it, and as before once the tutorial is over.
        var far = new Vector2(120, 200);
        var inHole = new Vector2(hole.X + hole.Width / 2, hole.Y + hole.Height / 2);
        // Each point is compared with itself in the baseline picture, so the house's own colours
        // do not matter. If both points measured 1.8 there, the far one must drop below 0.9, the
        // one in the hole must stay above 1.44, and the far one must be back above 1.62 at the
        // end.
        Assert.True(Brightness(At(frame, mapping, far)) < Brightness(At(plain, mapping, far)) * 0.5f, "the house is not darkened around the highlight");
        Assert.True(Brightness(At(frame, mapping, inHole)) > Brightness(At(plain, mapping, inHole)) * 0.8f, "the hole over the chair is darkened");
        Assert.True(Brightness(At(gone, mapping, far)) > Brightness(At(plain, mapping, far)) * 0.9f, "the darkening stays after the tutorial");
        Assert.True(CountPixels(gone, mapping, inner, c => Near(c, Card)) < area * 0.05f, "the hint stays after the tutorial");
    }

    [SkippableFact]
    public void TheLevelStepsSampleLeadsToTheFridgeWithItsHintsAndShowsTheFingerOnTheBearOnlyAfterAWhile()
    {
        TestDisplay.Require();
        var atFridge = folder["steps-fridge.png"];
        var atDish = folder["steps-dish.png"];
        var early = folder["steps-bear-early.png"];
        var late = folder["steps-bear-late.png"];
        // The card is set inside a condition in the loop, so the compiler asks for a starting
        // value; the finger is set on the straight path.
        RectF card = default, finger;
        // The chosen level is handed over in beforePlay, ahead of the start of play. With
        // untilPlay false the test itself has to bring the session to play, which the wait below
        // does.
        using (var session = new FirstLevelSession(folder, beforePlay: s =>
        {
            var level = ContentServices.Of(s.Window.App)!.Database.Load<Level>(LevelController.LevelPath(1, 5));
            AutoplayLevels.PlayNext(s.Assembler.dataBus, level);
        }, untilPlay: false))
        {
            // This condition also acts: each time it is checked it tries to press Play, then
            // reports whether play has started, for at most 900 frames.
            Assert.True(session.StepUntil(() =>
            {
                AutoplayScreens.PressPlay(session.Scene, session.Click);
                return session.PlayStarted;
            }, 900), "play never started");
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            var template = ContentServices.Of(session.Window.App)!.Database.Load<SceneObject>("Tutorials/SampleLevelSteps.prefab");
            var tutorial = session.Scene.Instantiate(template).GetComponent<TutorialSettings>()!;
            tutorial.Implement(session.Assembler.dataBus, _ => { });
            session.Step();
            session.Step();
            tutorial.dialogsFinished = true;

            // The player follows the finger: the fridge, the porridge, the dish.
            foreach (var shot in new[] { atFridge, null, atDish })
            {
                // Both parts are needed: after a click the next target may not be set yet, or may
                // be set before the tutorial waits for it.
                Assert.True(session.StepUntil(() => tutorial.allowedItem is not null && tutorial.waiting, 300), "the tutorial pointed at nothing");
                for (var i = 0; i < 20; i++) session.Step();
                // The middle target, the porridge, has a null path, so it is stepped and clicked
                // like the others but no picture is kept of it.
                session.Step(shot);
                if (shot == atDish)
                {
                    card = ScreenRect(overlay.hintPanel!);
                    Assert.True(overlay.IsHintShown, "no hint at the dish");
                }
                // Held in a local because the click changes allowedItem, and the wait below needs
                // the old target to compare with.
                var target = tutorial.allowedItem!;
                var tapped = target is Component c ? c.SceneObject : target.SceneObject;
                session.Click(tapped.Transform.Position);
                // Any change of allowedItem counts as the click being taken, even to null; the
                // wait at the top of the next pass then looks for a new target.
                Assert.True(session.StepUntil(() => !ReferenceEquals(tutorial.allowedItem, target), 120), "the click on " + tapped.Name + " was not taken");
            }

            // The hidden object is recognised by its type, and up to 900 frames are allowed for
            // the tutorial to get from the dish to the search.
            Assert.True(session.StepUntil(() => tutorial.allowedItem is HiddenObject, 900), "the bear was never asked for");
            var bear = (HiddenObject)tutorial.allowedItem!;
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(early);
            Assert.False(overlay.IsFingerShown(), "the finger came before the player could look");
            // The early picture comes 31 frames after the bear is asked for and the late one 151
            // frames after that, about one second and six seconds at 30 frames a second. The
            // finger's delay has to fall between the two, so changing it means changing these
            // counts.
            for (var i = 0; i < 150; i++) session.Step();
            session.Step(late);
            Assert.True(overlay.IsFingerShown(), "the finger never came");
            // Measured before the click, which ends the search and may take the finger away.
            finger = ScreenRect(overlay.fingerUI!);
            session.Click(bear.Transform.Position);
            Assert.True(session.StepUntil(() => tutorial.tutorialFinished, 600), "the search never ended");
        }

        var mapping = FirstLevelSession.Mapping;
        var dishFrame = TextureLoader.LoadFile(atDish);
        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        Assert.True(CountPixels(dishFrame, mapping, inner, c => Near(c, Card)) > inner.Width * inner.Height * mapping.Scale * mapping.Scale * 0.4f, $"the dish's hint card {card} shows too little cream");
        var lateFrame = TextureLoader.LoadFile(late);
        var earlyFrame = TextureLoader.LoadFile(early);
        Assert.True(CountPixels(lateFrame, mapping, finger, c => Near(c, Skin)) > 300, $"the finger {finger} is not drawn on the bear");
        // The early picture is searched in the rectangle the finger takes up later. Up to 99
        // skin-like pixels are put down to the scene, well under the 300 that a drawn finger must
        // exceed.
        Assert.True(CountPixels(earlyFrame, mapping, finger, c => Near(c, Skin)) < 100, "a finger is drawn before the player could look");
    }

    /// <summary>
    /// A plain sum of the channels, with no weighting for the eye; it serves for ratios between two
    /// pictures of the same point.
    /// </summary>
    private static float Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>
    /// Reads the frame's pixel under a screen point. The casts drop the fraction, so a window
    /// position of 85.9 reads column 85; the point must lie inside the picture.
    /// </summary>
    internal static Color At(Texture frame, Lumora.Desktop.ScreenMapping mapping, Vector2 screen)
    {
        var p = mapping.ScreenToWindow(screen);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }
}
