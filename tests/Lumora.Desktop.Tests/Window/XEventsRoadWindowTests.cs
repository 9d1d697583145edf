using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A fresh save in the real window, played only with the X server's mouse and keyboard (as xdotool
/// drives them, another program's events arriving in the window's own queue): the intro, the name
/// typed with fast corrections, the level's dialogue and its start.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class XEventsRoadWindowTests : IDisposable
{
    private static readonly Vector2 Centre = new(960, 540);
    private static readonly Vector2 NameOk = new(1150, 180);

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        GlobalVariables.instance?.Unregister();
        folder.Dispose();
    }

    private static Vector2 CentreOf(RectTransform rect) => ScreenRect(rect).Center;

    private static void Frames(FirstLevelSession session, int count)
    {
        for (var i = 0; i < count; i++) session.Step();
    }

    [SkippableFact]
    public void AFreshSaveIsPlayedWithTheXServersMouseAndKeyboardIntoTheFirstLevel()
    {
        TestDisplay.Require();
        var finished = 0;
        using var session = new FirstLevelSession(folder, untilPlay: false, story: true, levelTutorials: true, beforePlay: s =>
        {
            s.Window.FeedsWindowInput = true;
            s.Assembler.dataBus.OnSignal(GameActions.DialogsFinished, (_, _) => finished++);
        });
        session.Step();
        var x = XEvents.ForThisProcess();

        // The intro: each click completes a caption or goes on, until the family is at the house.
        Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is { typing: false, panel.Alpha: >= 1 }, 900), "the first caption never showed");
        var third = session.Scene.FindFirst<Cutscene3>()!;
        for (var clicks = 0; !third.running && clicks < 16; clicks++)
        {
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is not { typing: true }, 300));
            x.Click(Centre);
            Frames(session, 10);
        }
        Assert.True(third.running, "the clicks never reached the house");

        // The name: typed, then three keys of too many taken back faster than the frames come.
        var entry = session.Scene.FindFirst<FirstInputNameCanvas>()!;
        Assert.True(session.StepUntil(() => entry.IsOpen, 900), "the name prompt never opened");
        Frames(session, 20);
        var field = entry.inputFieldMotherName!;
        x.Click(CentreOf(RectTransform.Of(field.SceneObject)));
        // The X server hands the events on in its own time: each step waits for what they do.
        Assert.True(session.StepUntil(() => field.IsFocused, 30), "the click did not put the caret in the name field");
        x.Key("BackSpace", field.Value.Length + 2);
        Assert.True(session.StepUntil(() => field.Value.Length == 0, 30), "the name field was not emptied: " + field.Value);
        x.Type("Veraxyz");
        Assert.True(session.StepUntil(() => field.Value == "Veraxyz", 30), "the typed name reads " + field.Value);
        x.Key("BackSpace", 3);
        session.StepUntil(() => field.Value == "Vera", 30);
        Assert.Equal("Vera", field.Value);
        x.Click(NameOk);

        // The level's dialogue shows the name; clicks carry it to its end and play begins.
        var panel = DialogueController.instance!;
        Assert.True(session.StepUntil(() => panel.dialogue?.GetCurrentNodeID() == "arrive" && !panel.IsTyping, 600), "the level's dialogue never started");
        Assert.Equal("Vera", panel.characterName!.Value);
        for (var clicks = 0; finished == 0 && clicks < 12; clicks++)
        {
            Assert.True(session.StepUntil(() => !panel.IsTyping || finished > 0, 300));
            if (finished > 0) break;
            x.Click(Centre);
            Frames(session, 5);
        }
        Assert.True(session.StepUntil(() => session.PlayStarted, 600), "play never started after the dialogue");
    }
}
