using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A fresh save in the real window, played only with the X server's mouse and keyboard (as xdotool
/// drives them, another program's events arriving in the window's own queue): the intro, the name
/// typed with fast corrections, the level's dialogue, level 1 with its lesson and its winner panel,
/// the menu's lessons and level 2's Play.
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
    public void AFreshSaveIsPlayedWithTheXServersMouseAndKeyboardPastLevel2sPlay()
    {
        TestDisplay.Require();
        var finished = 0;
        using var dice = new HouseDice();
        dice.Seed(5);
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

        // Level 1 with its lesson, its winner panel, and the menu's lessons before level 2, whose
        // Play the last of them asks for: every step a click where the thing is drawn.
        var started = 1;
        session.Assembler.dataBus.OnSignal(GameActions.GameStarted, (_, _) => started++);
        var app = session.Window.App;
        void TapWorld(Vector3 world)
        {
            x.Click(session.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));
            Frames(session, 2);
        }
        var empty = new Vector2(app.ScreenWidth / 2f, app.ScreenHeight - 12f);
        var bot = new Autoplayer(TapWorld, 5) { Guide = new TutorialFollower(TapWorld, () => x.Click(empty)) };
        var road = new List<string>();
        var wait = 0;
        for (var frame = 0; frame < 30 * 400 && started < 2; frame++)
        {
            session.Step();
            if (wait > 0)
            {
                wait--;
                continue;
            }
            if (NextClick(session) is { } click)
            {
                road.Add(click.What);
                x.Click(click.At);
                wait = 15;
            }
            else if (LevelController.Instance.loadedLevel?.levelNumber == 1 && Player.instance.IsAlive()) bot.Think();
        }
        Assert.True(started >= 2, "level 2 never started: " + string.Join(", ", road.TakeLast(12)) + " | " + string.Join(", ", bot.Journal.TakeLast(8)));
        Assert.Equal(2, LevelController.Instance.loadedLevel!.levelNumber);
        // Level 2's Play, asked for by the menu's last lesson, took the click.
        Assert.Contains(road, r => r.EndsWith("Play", StringComparison.Ordinal));
    }

    // What a player clicks next on the screens (not in the house): a lesson's finger on a screen
    // element, a hint that waits for a tap, or the button that carries the road on.
    private static (string What, Vector2 At)? NextClick(FirstLevelSession session)
    {
        var scene = session.Scene;
        var overlay = scene.FindFirst<TutorialManager>();
        if (overlay is not null && overlay.IsFingerShown() && overlay.fingerTarget is { } pointed && pointed.SceneObject.IsAlive()
            && pointed.SceneObject.ActiveInHierarchy && pointed.SceneObject.GetComponent<RectTransform>() is { } rect)
            return ("finger on " + pointed.SceneObject.Name, ScreenRect(rect).Center);
        // A hint that waits to be read: a click at the top edge, on nothing of the menu.
        if (overlay is { IsHintShown: true } && Lesson(scene) is { waitForHintClose: true })
            return ("close the hint", new Vector2(session.Window.App.ScreenWidth / 2f, session.Window.App.ScreenHeight - 12f));
        foreach (var operation in new[] { "ContinueButtonClick", "GiftClicked", "Claim", "StartGameBtnClick", "Play" })
            if (ButtonFor(scene, operation) is { } button)
            {
                // The menu's Play waits for the lessons on it, which point at it when they want it.
                if (operation == "Play" && Lesson(scene) is not null) continue;
                return (operation, ScreenRect(RectTransform.Of(button.SceneObject)).Center);
            }
        return null;
    }

    private static TutorialBase? Lesson(Scene scene) =>
        scene.FindAll<TutorialBase>().FirstOrDefault(t => t.IsAlive() && t.CurrentStep >= 0 && !t.tutorialFinished);

    private static Button? ButtonFor(Scene scene, string operation) =>
        scene.FindAll<Button>().FirstOrDefault(b => b.IsInteractable() && b.SceneObject.ActiveInHierarchy && b.OnClick.AuthoredCalls.Any(c => c.Operation == operation));
}
