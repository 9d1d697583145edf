/*
 * Plays level 5 from a fresh save up to two moments of its lesson and saves a picture of each: the
 * hint over the start panel, then the finger on the fridge. The rectangles of the hint, goals,
 * finger and ring are measured right after each picture, because the pictures are examined only
 * once the session is disposed. The second half turns those rectangles into window pixels and
 * checks colours and positions there. Waiting is done through conditions with a frame limit, some
 * of which also press buttons.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// Level 5's lesson in the real window on a fresh save: the start panel's goals highlighted under
/// the first hint, then the finger on the fridge inside its ring, the hint card on the screen.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class PorridgeTutorialWindowTests : IDisposable
{

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheGoalsHintAndTheFingerOnTheFridgeAreDrawnWhereTheyBelong()
    {
        TestDisplay.Require();
        var popup = folder["porridge-popup.png"];
        var fridge = folder["porridge-fridge.png"];
        RectF popupCard, goals, card, finger, hole;
        Vector2 fridgeOnScreen;
        // The saved value is one less than the level wanted, so 4 leads to level 5. It is written
        // before play, and the session hands over control early so the test itself can watch the
        // lesson begin.
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", 4), untilPlay: false))
        {
            PorridgeTutorial? lesson = null;
            Assert.True(session.StepUntil(() => (lesson = session.Scene.FindFirst<PorridgeTutorial>()) is not null, 900), "level 5 has no lesson");
            var tutorial = lesson!;
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            var follower = new TutorialFollower(session.Click);
            Assert.True(session.StepUntil(() => tutorial.CurrentStep == 0, 900), "the lesson never began");
            for (var i = 0; i < 15; i++) session.Step();
            var startPanel = session.Scene.FindFirst<Lumora.Game.Levels.Screens.StartGamePanelControl>()!;
            // This condition acts as well as checks: while the start panel is closed and the menu
            // is up it presses Play, and it ends only when hint and panel show together.
            Assert.True(session.StepUntil(() =>
            {
                // Play on the menu, once: the lesson's popup comes over the start panel it opens.
                if (!startPanel.IsOpen && session.Scene.FindFirst<Lumora.Game.Levels.Screens.MainMenu>() is { IsShown: true } menu) AutoplayScreens.Press(session.Scene, menu, nameof(Lumora.Game.Levels.Screens.MainMenu.Play), session.Click);
                return overlay.IsHintShown && startPanel.IsOpen;
            }, 300), "no hint over the start panel");
            // The panel pops in under the hint: the goals are measured once it stands.
            var panel = startPanel;
            // A panel with no animation, or one in a state other than Appear, counts as standing.
            // In Appear it must have played through: at 0.4 the wait goes on, at 1 it ends.
            Assert.True(session.StepUntil(() => panel.anim is not { } a || a.CurrentStateName != "Appear" || a.NormalizedTime >= 1f, 300), "the start panel never stood");
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(popup);
            popupCard = ScreenRect(overlay.hintPanel!);
            Assert.True(overlay.GetElement(Tutorial5.GoalsElement, out var element), "the start panel's goals carry no element");
            goals = ScreenRect(element!.SceneObject.GetComponent<RectTransform>()!);

            // Looked at before the player's next tap: a tap on the fridge moves the lesson on at once.
            static bool AtTheFridge(PorridgeTutorial lesson) => lesson.allowedItem is { } allowed && allowed.SceneObject.Name == "Fridge";
            // The fridge is tested on both sides of the follower's turn. The first test keeps it
            // from tapping once the lesson points there; the second ends the wait in the same pass
            // if its own tap brought the lesson there.
            Assert.True(session.StepUntil(() =>
            {
                if (AtTheFridge(tutorial)) return true;
                follower.Think(session.Scene);
                if (!session.PlayStarted && !overlay.IsHintShown) AutoplayScreens.PressPlay(session.Scene, session.Click);
                return AtTheFridge(tutorial);
            }, 1800), "the lesson never pointed at the fridge: " + string.Join("; ", follower.Journal));
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(fridge);
            card = ScreenRect(overlay.hintPanel!);
            finger = ScreenRect(overlay.fingerUI!);
            hole = ScreenRect(overlay.circle!);
            // The point looked for is one world unit above the fridge's position, turned into
            // screen units while the scene and its camera still exist.
            var at = Frige.instance!.SceneObject.Transform.Position;
            fridgeOnScreen = session.Scene.MainCamera!.WorldToScreenPoint(new Vector2(at.X, at.Y + 1f));
        }

        var mapping = FirstLevelSession.Mapping;
        var screen = new RectF(0, 0, FirstLevelSession.WindowWidth / mapping.Scale, FirstLevelSession.WindowHeight / mapping.Scale);
        foreach (var (rect, what) in new[] { (popupCard, "the goals hint"), (card, "the fridge hint") })
            Assert.True(rect.X >= -1 && rect.Y >= -1 && rect.XMax <= screen.XMax * 1.5f && rect.Width > 100, $"{what} {rect} is off the screen");
        var popupFrame = TextureLoader.LoadFile(popup);
        var inner = new RectF(popupCard.X + 24, popupCard.Y + 24, popupCard.Width - 48, popupCard.Height - 48);
        // The rectangle is in screen units but pixels are counted in the window, so its area is
        // multiplied by the scale twice. An inner card of 600 by 150 at scale 2/3 covers 40000
        // pixels and needs more than 16000 of cream.
        Assert.True(CountPixels(popupFrame, mapping, inner, c => Near(c, Card)) > inner.Width * inner.Height * mapping.Scale * mapping.Scale * 0.4f, $"the goals hint {popupCard} shows too little cream");
        // The goals stand out of the darkened panel, and the hint does not hide them.
        var lit = TutorialWindowTests.At(popupFrame, mapping, goals.Center);
        // The comparison point lies 120 units below the goals' lower edge, and the goals' centre
        // must be more than twice as bright, summed over the three channels.
        var dark = TutorialWindowTests.At(popupFrame, mapping, new Vector2(goals.Center.X, goals.Y - 120));
        Assert.True(lit.R + lit.G + lit.B > (dark.R + dark.G + dark.B) * 2f, $"the goals {goals} are as dark as the panel round them");
        Assert.False(goals.Contains(popupCard.Center), "the hint covers the goals");
        var frame = TextureLoader.LoadFile(fridge);
        Assert.True(CountPixels(frame, mapping, finger, c => Near(c, Skin)) > 300, $"the finger {finger} is not drawn");
        // The fridge point may also lie outside the ring's rectangle if it is nearer to the centre
        // than the ring's height: for a ring 200 units square, a point 150 to the side still
        // passes.
        Assert.True(hole.Contains(fridgeOnScreen) || Vector2.Distance(fridgeOnScreen, new Vector2(hole.X + hole.Width / 2, hole.Y + hole.Height / 2)) < hole.Height, $"the ring {hole} is not on the fridge at {fridgeOnScreen}");
    }
}
