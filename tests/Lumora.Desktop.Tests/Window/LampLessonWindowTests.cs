using System.Globalization;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// Level 19's lamp lesson in the real window, from the menu on a save before the level: the hint
/// asking for the lamp on a cream card with its text, and the finger drawn on the lamp's button.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LampLessonWindowTests : IDisposable
{

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheLampLessonShowsItsHintAndTheFingerOnTheLampButton()
    {
        TestDisplay.Require();
        var shot = folder["lamp-lesson.png"];
        RectF card, finger, lamp;
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s =>
        {
            s.Window.App.Settings.SetInt("CurrentLevel_1", 18);
            for (var index = 0; index < 10; index++)
                s.Window.App.Settings.SetInt("GiftClaimed" + index.ToString(CultureInfo.InvariantCulture) + "_1", 1);
        }, untilPlay: false))
        {
            // The level's scripts come with the level, after the first frames.
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<Tutorial19>() is not null, 600), "level 19 came without its lesson");
            var lesson = session.Scene.FindFirst<Tutorial19>()!;
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            var follower = new TutorialFollower(session.Click);
            var menuFrames = 0;
            // Followed as a player does, up to the finger on the lamp.
            Assert.True(session.StepUntil(() =>
            {
                if (overlay.IsFingerShown() && lesson.allowUseBooster) return true;
                if (!follower.Think(session.Scene) && !session.PlayStarted && ++menuFrames > 30) AutoplayScreens.PressPlay(session.Scene, session.Click);
                return false;
            }, 30 * 60), "the lesson never pointed at the lamp: " + string.Join("; ", follower.Journal));
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(shot);
            card = ScreenRect(overlay.hintPanel!);
            finger = ScreenRect(overlay.fingerUI!);
            Assert.True(overlay.GetElement("Booster5", out var element) && element is not null, "the lamp's button is not known to the lesson");
            lamp = ScreenRect(element!.SceneObject.GetComponent<RectTransform>()!);
        }

        var mapping = FirstLevelSession.Mapping;
        var frame = TextureLoader.LoadFile(shot);
        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        var area = inner.Width * inner.Height * mapping.Scale * mapping.Scale;
        Assert.True(CountPixels(frame, mapping, inner, c => Near(c, Card)) > area * 0.4f, $"the hint card {card} shows too little cream");
        Assert.True(DarkPixels(frame, mapping, inner) > area * 0.03f, "the hint shows no text");
        Assert.True(CountPixels(frame, mapping, finger, c => Near(c, Skin)) > 300, $"the finger {finger} is not drawn");
        var lampCentre = new Vector2(lamp.X + lamp.Width / 2, lamp.Y + lamp.Height / 2);
        Assert.True(Vector2.Distance(lampCentre, new Vector2(finger.X + finger.Width / 2, finger.Y + finger.Height / 2)) < lamp.Width + finger.Width,
            $"the finger {finger} is not at the lamp's button {lamp}");
        // The hand beside the button, not over it: the lamp's face, the middle of the button, shows
        // almost no skin, while the fingertip reaches the button's rim.
        var face = new RectF(lamp.X + lamp.Width * 0.2f, lamp.Y + lamp.Height * 0.2f, lamp.Width * 0.6f, lamp.Height * 0.6f);
        var faceArea = face.Width * face.Height * mapping.Scale * mapping.Scale;
        Assert.True(CountPixels(frame, mapping, face, c => Near(c, Skin)) < faceArea * 0.05f, $"the finger {finger} covers the face of the lamp's button {lamp}");
        var rim = new RectF(lamp.X - 8, lamp.Y - 8, lamp.Width + 16, lamp.Height + 16);
        Assert.True(CountPixels(frame, mapping, rim, c => Near(c, Skin)) > 40, $"the fingertip of {finger} does not reach the lamp's button {lamp}");
    }
}
