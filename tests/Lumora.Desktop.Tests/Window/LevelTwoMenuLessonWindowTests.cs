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
    private static readonly Color Brown = Color.FromBytes(0x7D, 0x4C, 0x30);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheTapPlayHintLeavesTheLevelLabelAndPlayInSight()
    {
        TestDisplay.Require();
        var shot = folder["level-two-menu.png"];
        RectF card, title, number, play, finger;
        var speakers = new List<(string Name, float Y)>();
        using (var session = new FirstLevelSession(folder, levelTutorials: true, beforePlay: s =>
        {
            s.Window.App.Settings.SetInt("CurrentLevel_1", 1);
            s.Window.App.Settings.SetInt(PacifiersTutorial2.SkipKey, 1);
        }, untilPlay: false))
        {
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<PacifiersTutorial2>() is not null, 600), "level 2 came without its menu lesson");
            var overlay = session.Scene.FindFirst<TutorialManager>()!;
            Assert.True(session.StepUntil(() => overlay.IsHintShown && overlay.hintText?.Value == "Now tap Play!", 30 * 20), "the menu never asked for Play");
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(shot);
            var menu = session.Scene.FindFirst<MainMenu>()!;
            Assert.Equal("2", menu.lblLevel!.Value);
            card = ScreenRect(overlay.hintPanel!);
            finger = ScreenRect(overlay.fingerUI!);
            number = ScreenRect(menu.lblLevel.SceneObject.GetComponent<RectTransform>()!);
            title = ScreenRect(menu.lblLevel.SceneObject.Parent!.Find("Title")!.GetComponent<RectTransform>()!);
            Assert.True(overlay.GetElement("ButtonPlay", out var element) && element is not null, "Play is not known to the lesson");
            play = ScreenRect(element!.SceneObject.GetComponent<RectTransform>()!);
            // A speech bubble grows up from its marker over the speaker's head.
            var camera = session.Scene.MainCamera!;
            foreach (var bubble in session.Scene.FindAll<PopupDialogue>())
                speakers.Add((bubble.characterName, camera.WorldToScreenPoint(bubble.Marker.Position).Y));
        }

        var mapping = FirstLevelSession.Mapping;
        var frame = TextureLoader.LoadFile(shot);
        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        Assert.True(CountPixels(frame, mapping, inner, c => Near(c, Card)) > inner.Width * inner.Height * mapping.Scale * mapping.Scale * 0.4f, $"the hint card {card} shows too little cream");
        foreach (var (name, rect) in new[] { ("the label", title), ("the level's number", number), ("Play", play) })
        {
            Assert.False(card.Overlaps(rect), $"the hint {card} covers {name} {rect}");
            Assert.True(CountPixels(frame, mapping, rect, c => Near(c, Card)) < 20, $"the hint's cream lies on {name} {rect}");
        }
        Assert.True(CountPixels(frame, mapping, title, c => Near(c, Brown)) > 200, "the label's letters do not show");
        Assert.True(CountPixels(frame, mapping, number, c => Near(c, Brown)) > 60, "the level's number does not show");
        Assert.NotEmpty(speakers);
        foreach (var (name, y) in speakers) Assert.True(card.YMax < y, $"the hint {card} lies over {name}'s speech bubble, which starts at {y}");
        // The finger points at Play from its end and leaves its word in sight.
        var word = new RectF(play.X + play.Width * 0.2f, play.Y + play.Height * 0.2f, play.Width * 0.6f, play.Height * 0.6f);
        Assert.True(CountPixels(frame, mapping, word, c => Near(c, Skin)) < word.Width * word.Height * mapping.Scale * mapping.Scale * 0.02f, $"the finger {finger} covers Play's word {play}");
        var end = new RectF(play.X - 8, play.Y - 8, play.Width + 16, play.Height + 16);
        Assert.True(CountPixels(frame, mapping, end, c => Near(c, Skin)) > 40, $"the fingertip of {finger} does not reach Play {play}");
    }
}
