/*
 * Starts a later level through the menu and waits until the pacifier hint shows its finger. The
 * hint names the target object and the tutorial overlay draws the finger, so the test reads both
 * and compares their places on screen. Those places are taken while the session lives, and the
 * saved frame is then searched for the finger's skin colour.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Repeat;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// Level 6 of house 1 started from the menu: when the baby asks for her pacifier, the repeat hint's
/// finger is drawn over the pacifier dispenser, with no hint card and no darkening.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class RepeatHintWindowTests : IDisposable
{

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ThePacifierHintsFingerIsDrawnOverThePacifierDispenser()
    {
        TestDisplay.Require();
        var shot = folder["repeat-hint.png"];
        RectF finger;
        Vector2 dispenser;
        // The stored level number counts from zero, so 5 loads Level6, as the name check below
        // confirms. The session must not wait for play itself, because the loop below presses
        // Play.
        using (var session = new FirstLevelSession(folder, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", 5), untilPlay: false))
        {
            Assert.True(session.StepUntil(() =>
            {
                // Pressing inside the condition repeats the attempt as frames pass, until play has
                // started.
                AutoplayScreens.PressPlay(session.Scene, session.Click);
                return session.PlayStarted;
            }, 1800), "the level never started from the menu");
            Assert.Equal("Level6", TasksModule.instance!.loadedLevel!.Name);
            var hint = session.Scene.FindFirst<RepeatPacifiersTutorial>()!;
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            // Needs both a target and a visible finger, since the target's name and position are
            // read next.
            Assert.True(session.StepUntil(() => hint.targetObject is not null && overlay.IsFingerShown(), 30 * 20), "the pacifier hint never showed its finger");
            for (var i = 0; i < 15; i++) session.Step();
            session.Step(shot);
            Assert.Equal("PacifierDispenser", hint.targetObject!.SceneObject.Name);
            // Read right after the shot with no step between, so the box matches the saved frame.
            finger = ScreenRect(overlay.fingerUI!);
            dispenser = GameWindow.CameraView(session.Window.App).WorldToScreen(new Vector2(hint.targetObject.SceneObject.Transform.Position.X, hint.targetObject.SceneObject.Transform.Position.Y));
            Assert.False(overlay.IsHintShown);
            Assert.False(overlay.IsHighlighting);
        }

        var frame = TextureLoader.LoadFile(shot);
        Assert.True(CountPixels(frame, FirstLevelSession.Mapping, finger, c => Near(c, Skin)) > 300, $"the finger {finger} is not drawn");
        // The fingertip reaches the dispenser: the finger's box lies within a finger's length of it.
        var grown = new RectF(finger.X - finger.Width, finger.Y - finger.Height, finger.Width * 3, finger.Height * 3);
        // The grown box adds one finger size on each side: a finger 50 wide at x 100 accepts a
        // dispenser from x 50 to 200.
        Assert.True(grown.Contains(dispenser), $"the finger {finger} is far from the dispenser at {dispenser}");
    }
}
