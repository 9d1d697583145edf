using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A fresh save's first level in the real window with the first house's level-1 dialogue: the
/// director plays it before the level, the lines are read by clicks, and the first level's play
/// starts after the panel has gone.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LevelDialogueWindowTests : IDisposable
{
    private static readonly Vector2 Centre = new(960, 540);
    private static readonly Color Cream = Color.FromBytes(0xF3, 0xE3, 0xC7);
    private static readonly Vector2 BoxCorner = new(960 - 440, 70);

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        GlobalVariables.instance?.Unregister();
        folder.Dispose();
    }

    [SkippableFact]
    public void TheLevelDialoguePlaysBeforeTheFirstPlay()
    {
        TestDisplay.Require();
        string line = folder["level-dialogue-line.png"], menu = folder["level-dialogue-play.png"];
        var finished = 0;
        using var session = new FirstLevelSession(folder, untilPlay: false, beforePlay: s =>
        {
            // The intro counts as seen; the dialogue itself is what this plays.
            s.Window.App.Settings.SetInt("SkipDialogue_1_1", 0);
            var database = ContentServices.Of(s.Window.App)!.Database;
            database.Load<Level>("House1/Levels/Level1.asset").dialogue = database.Load<Dialogue>("Story/Dialogues/House1Level1.asset");
            s.Assembler.dataBus.OnSignal(GameActions.DialogsFinished, (_, _) => finished++);
        });
        Assert.True(session.StepUntil(() => DialogueController.instance?.dialogue?.GetCurrentNodeID() == "arrive", 600), "the level's dialogue never started");
        var panel = DialogueController.instance!;
        Assert.True(session.StepUntil(() => !panel.IsTyping, 300));
        session.Step(line);
        Assert.Equal(0, finished);
        foreach (var _ in new[] { "arrive", "hungry", "help" })
        {
            Assert.True(session.StepUntil(() => !panel.IsTyping, 300));
            session.ClickScreen(Centre);
        }
        Assert.True(session.StepUntil(() => finished == 1, 300), "the story of the level start never ended");
        // The very first level goes on into play without the menu.
        Assert.True(session.StepUntil(() => session.PlayStarted, 600), "play never started after the dialogue");
        for (var i = 0; i < 30; i++) session.Step();
        session.Step(menu);

        Color At(string png, Vector2 at)
        {
            var p = FirstLevelSession.Mapping.ScreenToWindow(at);
            return TextureLoader.LoadFile(png).GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        Assert.True(Near(Cream, At(line, BoxCorner)), "the dialogue's text box: " + At(line, BoxCorner).ToHex());
        Assert.False(Near(Cream, At(menu, BoxCorner)), "no text box over the play");
    }
}
