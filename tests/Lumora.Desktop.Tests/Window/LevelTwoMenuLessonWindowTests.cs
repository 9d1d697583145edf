/*
 * Checks that the hint on the menu before level 2 hides nothing the player needs, by combining
 * rectangles read from the live scene with colours counted in a saved frame. Each case waits for
 * its hint and finger, saves the frame, then measures the card, labels, buttons and speech bubbles
 * while the session is open. The pixel and overlap checks follow once it is closed. Frame and
 * rectangles must describe the same moment, so no step may come between them.
 */
using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Phrases;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The menu before level 2, its journal lesson already taken: the hint asking for Play lies clear of
/// the card's "Level 2", of Play and of the speech bubbles of the family behind the menu, and the
/// finger leaves Play's word readable.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LevelTwoMenuLessonWindowTests : IDisposable
{
    /// <summary>
    /// Ink colour counted to prove that the card's title and level number are readable.
    /// </summary>
    private static readonly Color Brown = Color.FromBytes(0x7D, 0x4C, 0x30);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    // The journal lesson's first call, then, that lesson taken, the call for Play; each with the button its finger is on.
    [SkippableTheory]
    [InlineData(false, "Let's make our home nicer. Open the journal.", "ButtonJournal")]
    [InlineData(true, "Now tap Play!", "ButtonPlay")]
    public void TheMenuHintsLeaveTheLevelLabelPlayAndTheSpeechBubblesInSight(bool journalTaken, string text, string pointedAt)
    {
        TestDisplay.Require();
        var shot = folder["level-two-menu-" + pointedAt + ".png"];
        // Declared outside the session so that the measurements outlive it.
        RectF card, title, number, play, finger, target;
        var speakers = new List<(string Name, float Y)>();
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s =>
        {
            // Zero-based: 1 makes the menu show "2", which is asserted below.
            s.Window.App.Settings.SetInt("CurrentLevel_1", 1);
            if (journalTaken) s.Window.App.Settings.SetInt(PacifiersTutorial2.SkipKey, 1);
        }, untilPlay: false))
        {
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<PacifiersTutorial2>() is not null, 600), "level 2 came without its menu lesson");
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            // All three must hold in the same frame: a hint that is up with another text, or
            // without its finger, keeps the wait going.
            Assert.True(session.StepUntil(() => overlay.IsHintShown && overlay.hintText?.Value == text && overlay.IsFingerShown(), 30 * 20), "the menu never showed " + text);
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(shot);
            var menu = session.Scene.FindFirst<MainMenu>()!;
            Assert.Equal("2", menu.lblLevel!.Value);
            card = ScreenRect(overlay.hintPanel!);
            finger = ScreenRect(overlay.fingerUI!);
            number = ScreenRect(menu.lblLevel.SceneObject.GetComponent<RectTransform>()!);
            title = ScreenRect(menu.lblLevel.SceneObject.Parent!.Find("Title")!.GetComponent<RectTransform>()!);
            Assert.True(overlay.GetElement("ButtonPlay", out var element) && element is not null, "Play is not known to the lesson");
            // Play is measured in both cases, since the hint must not cover it even when the
            // finger is on the journal button.
            play = ScreenRect(element!.SceneObject.GetComponent<RectTransform>()!);
            Assert.True(overlay.GetElement(pointedAt, out var pointed) && pointed is not null, pointedAt + " is not known to the lesson");
            target = ScreenRect(pointed!.SceneObject.GetComponent<RectTransform>()!);
            // A speech bubble grows up from its marker over the speaker's head.
            var camera = session.Scene.MainCamera!;
            foreach (var bubble in session.Scene.FindAll<PopupDialogue>())
                speakers.Add((bubble.characterName, camera.WorldToScreenPoint(bubble.Marker.Position).Y));
        }

        var mapping = FirstLevelSession.Mapping;
        var frame = TextureLoader.LoadFile(shot);
        // Trims 24 units from each side, so a 400 by 200 card is judged on its inner 352 by 152.
        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        // Rectangles are in screen units but pixels are counted in the window, hence the scale
        // squared. At scale 0.5, an inner 352 by 152 covers 13376 pixels and needs more than 5350
        // of them cream.
        Assert.True(CountPixels(frame, mapping, inner, c => Near(c, Card)) > inner.Width * inner.Height * mapping.Scale * mapping.Scale * 0.4f, $"the hint card {card} shows too little cream");
        foreach (var (name, rect) in new[] { ("the label", title), ("the level's number", number), ("Play", play) })
        {
            Assert.False(card.Overlaps(rect), $"the hint {card} covers {name} {rect}");
            // Complements the rectangle test by looking at what was really drawn; up to 19
            // matching pixels are tolerated.
            Assert.True(CountPixels(frame, mapping, rect, c => Near(c, Card)) < 20, $"the hint's cream lies on {name} {rect}");
        }
        // Absence of cream alone would not show that the text is visible, so its ink is counted
        // too.
        Assert.True(CountPixels(frame, mapping, title, c => Near(c, Brown)) > 200, "the label's letters do not show");
        Assert.True(CountPixels(frame, mapping, number, c => Near(c, Brown)) > 60, "the level's number does not show");
        // Without a speaker the loop below would pass without checking anything.
        Assert.NotEmpty(speakers);
        // Screen y grows upwards, so the card's top edge must stay below each bubble's marker,
        // wherever the two stand sideways.
        foreach (var (name, y) in speakers) Assert.True(card.YMax < y, $"the hint {card} lies over {name}'s speech bubble, which starts at {y}");
        // The finger points at its button from the button's end and leaves the button's word in sight.
        var word = new RectF(target.X + target.Width * 0.2f, target.Y + target.Height * 0.2f, target.Width * 0.6f, target.Height * 0.6f);
        // The word is taken as the middle 60 percent of the button each way. On a 200 by 100
        // button that is 120 by 60, and at scale 1 fewer than 144 skin pixels may lie there.
        Assert.True(CountPixels(frame, mapping, word, c => Near(c, Skin)) < word.Width * word.Height * mapping.Scale * mapping.Scale * 0.02f, $"the finger {finger} covers the word of {pointedAt} {target}");
        // Grown by 8 units on each side, so a fingertip resting just outside the button's edge
        // still counts.
        var end = new RectF(target.X - 8, target.Y - 8, target.Width + 16, target.Height + 16);
        Assert.True(CountPixels(frame, mapping, end, c => Near(c, Skin)) > 40, $"the fingertip of {finger} does not reach {pointedAt} {target}");
    }
}
