/*
 * Drives one session from the first caption to the start of play, saving a picture at each stage
 * and judging the pixels only at the end. The steps depend on their order: taps move the cutscenes
 * on until Cutscene3 runs, the name prompt must open before text is typed, and the dialogue is
 * tapped through only after the name is confirmed. The counter of DialogsFinished signals ties the
 * stages together, staying at zero through the cutscenes and the prompt and reaching one after the
 * dialogue.
 */
using System.Numerics;
using Lumora.Engine.Animation.Timeline;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A fresh save in the real window: the first level's intro plays (the road, the flashback, the
/// family at the house), the name prompt takes a typed name, the level's dialogue shows it on the
/// mother's name plate, and play starts after it.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class FreshSaveStoryWindowTests : IDisposable
{
    /// <summary>
    /// These points are in the application's screen coordinates, which ClickScreen takes directly;
    /// reading a saved frame needs them mapped to window pixels first, as At does.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    private static readonly Vector2 NameOk = new(1150, 180);
    private static readonly Color Hills = Color.FromBytes(0xA9, 0xC4, 0x9A);
    private static readonly Color Facade = Color.FromBytes(0xE7, 0xCF, 0xA8);
    private static readonly Color Cream = Color.FromBytes(0xF3, 0xE3, 0xC7);
    private static readonly Color Wall = Color.FromBytes(0xE9, 0xD5, 0xB5);
    private static readonly Vector2 HillPoint = new(200, 540);
    private static readonly Vector2 WallPoint = new(200, 800);
    private static readonly Vector2 FacadePoint = new(960, 555);
    private static readonly Vector2 BoxCorner = new(960 - 440, 70);
    private static readonly Color HandPlate = Color.FromBytes(0xF3, 0xE3, 0xC7);
    private static readonly Color CounterPlate = Color.FromBytes(0x7D, 0x4C, 0x30);
    private static readonly Vector2 LeftHandPoint = new(960 - 90 + 20, 100);
    private static readonly Vector2 LivesCounterPoint = new(300, 1080 - 110);

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        // The instance is static and would outlive this test in the process. It may be null, for
        // instance when the test was skipped before a session existed.
        GlobalVariables.instance?.Unregister();
        folder.Dispose();
    }

    [SkippableFact]
    public void TheIntroAndTheNamePromptLeadToTheDialogueThatShowsTheNameAndThenToPlay()
    {
        TestDisplay.Require();
        string road = folder["intro-road.png"], memories = folder["intro-memories.png"], house = folder["intro-house.png"], prompt = folder["intro-name.png"], line = folder["intro-dialogue.png"];
        var finished = 0;
        // The constructor only steps frames and gives no taps, so waiting for play is left to the
        // test. The listener is added in beforePlay so that it is in place before the first frame
        // and no early signal is missed.
        using var session = new FirstLevelSession(folder, untilPlay: false, story: true, beforePlay: s =>
            s.Assembler.dataBus.OnSignal(GameActions.DialogsFinished, (_, _) => finished++));

        // A missing canvas does not match this pattern, so the wait covers its appearance, the
        // typing of the caption and the panel's fade to full opacity.
        Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is { typing: false, panel.Alpha: >= 1 }, 900), "the first caption never showed");
        session.Step(road);
        Assert.Equal(0, finished);

        // Each tap completes a caption, goes on to the next, shows the skip label or skips, until the family is at the house.
        var second = session.Scene.FindFirst<Cutscene2>()!;
        var third = session.Scene.FindFirst<Cutscene3>()!;
        // Twelve taps are the upper limit; the loop ends as soon as Cutscene3 runs, and the
        // assertion after it tells that apart from running out of taps.
        for (var taps = 0; !third.running && taps < 12; taps++)
        {
            // The picture file doubles as the flag that it was already taken, since several taps
            // may pass while ind is still 1. IsAlive comes first because the reference was fetched
            // before the loop and the cutscene may be gone by now.
            if (second.IsAlive() && second.ind == 1 && !File.Exists(memories))
            {
                // Unlike the wait for the first caption, this also holds when there is no canvas
                // at all, so a gap between captions does not stall the loop.
                Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is not { typing: true }, 300));
                session.Step(memories);
            }
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is not { typing: true }, 300));
            session.ClickScreen(Centre);
            // With the two frames of the click itself, each tap gets 12 frames, 0.4 seconds, to
            // take effect before running is checked again.
            for (var i = 0; i < 10; i++) session.Step();
        }
        Assert.True(third.running, "the taps never reached the house");
        // Waits for the timeline to reach 5 seconds so that the picture shows a settled moment;
        // 300 frames allow 10 seconds of game time.
        Assert.True(session.StepUntil(() => third.director!.CurrentTime >= 5, 300));
        session.Step(house);

        var entry = session.Scene.FindFirst<FirstInputNameCanvas>()!;
        Assert.True(session.StepUntil(() => entry.IsOpen, 900), "the name prompt never opened");
        // While the prompt is open the story must not have been reported finished, nor the
        // dialogue have entered a node.
        Assert.Equal(0, finished);
        Assert.Null(DialogueController.instance!.dialogue?.currentNode);
        // Emptied first so that the typed letters are the whole name, whatever the field held.
        entry.inputFieldMotherName!.Value = string.Empty;
        foreach (var c in "Vera")
        {
            // One character per frame, as key presses would arrive.
            session.Window.App.Input.AddTypedCharacter(c);
            session.Step();
        }
        for (var i = 0; i < 10; i++) session.Step();
        session.Step(prompt);
        session.ClickScreen(NameOk);

        var panel = DialogueController.instance!;
        Assert.True(session.StepUntil(() => panel.dialogue?.GetCurrentNodeID() == "arrive" && !panel.IsTyping, 600), "the level's dialogue never started");
        Assert.Equal("Vera", panel.characterName!.Value);
        for (var i = 0; i < 10; i++) session.Step();
        session.Step(line);
        // Only the number of entries matters, one tap for each of three lines; the node names are
        // not checked here. Each tap waits until its line is fully typed.
        foreach (var _ in new[] { "arrive", "hungry", "help" })
        {
            Assert.True(session.StepUntil(() => !panel.IsTyping, 300));
            session.ClickScreen(Centre);
        }
        Assert.True(session.StepUntil(() => finished == 1, 300), "the story of the level start never ended");
        Assert.True(session.StepUntil(() => session.PlayStarted, 600), "play never started after the dialogue");
        Assert.True(session.Scene.FindFirst<DisplayPlayerHands>()!.GetComponent<Canvas>()!.Enabled, "the hand slots stayed hidden in play");
        Assert.True(session.Scene.FindFirst<Lifes>()!.lifeWalletDisplay!.SceneObject.ActiveSelf, "the lives counter stayed hidden in play");
        // The data folder is new and the session was opened with story: true, so these marks were
        // not preset by the session and must come from this playthrough.
        Assert.Equal(1, session.Window.App.Settings.GetInt("Level1CutsceneWatched"));
        Assert.Equal(1, session.Window.App.Settings.GetInt("SkipDialogue_1_1"));

        Color At(string png, Vector2 at)
        {
            // The mapped point is rounded to the nearest pixel of the 1280 × 720 frame. The
            // picture is loaded again on each call.
            var p = FirstLevelSession.Mapping.ScreenToWindow(at);
            return TextureLoader.LoadFile(png).GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        Assert.True(Near(Hills, At(road, HillPoint)), "the road picture's hills: " + At(road, HillPoint).ToHex());
        Assert.True(Near(Wall, At(memories, WallPoint)), "the flashback's wall: " + At(memories, WallPoint).ToHex());
        Assert.True(Near(Facade, At(house, FacadePoint)), "the house's facade: " + At(house, FacadePoint).ToHex());
        Assert.True(Near(Cream, At(line, BoxCorner)), "the dialogue's text box: " + At(line, BoxCorner).ToHex());
        // The story covers the whole house: no hand slot or lives counter on the house front or the
        // speakers (the dialogue's text box, of the hand slots' cream, lies where they would).
        Assert.False(Near(HandPlate, At(house, LeftHandPoint)), "a hand slot over the house front");
        foreach (var picture in new[] { house, line })
            Assert.False(Near(CounterPlate, At(picture, LivesCounterPoint)), "the lives counter over " + Path.GetFileName(picture));
        PanelShot.AssertPanelWithText(prompt);
    }
}
