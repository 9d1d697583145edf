/*
 * Plays the level intros in the shipped main scene and follows them through one list of event
 * names. A test first writes the settings it needs and then calls Start, which loads the scene and
 * steps it until the modules are set up. From there taps on the caption canvas or plain steps
 * carry the first level from Cutscene1 over Cutscene2 to Cutscene3, the name prompt and the
 * dialogue, while level 15 has Cutscene4 alone. The settings object is shared with the host, so
 * the watched marks can be read back from it.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The intros of the shipped levels in the shipped scene: the first level's three timelines and captions, level 15's arrival, and what a watched intro leaves out.</summary>
public sealed class IntroCutsceneTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings settings = new();
    private readonly List<string> events = new();
    private HeadlessHost? host;
    private IDataBus? bus;

    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    private HeadlessHost Host => host!;

    /// <summary>
    /// Call this after the settings are written, since the scene reads them as it sets up. It is
    /// not part of the constructor for that reason, and host and bus stay null until it runs.
    /// </summary>
    private void Start()
    {
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings });
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        // Three sources feed the one list: signals sent by name, GameActions signals and the two
        // intro events of EventDelegate. They are connected before the first step, so that
        // AllModulesInitialized is not missed.
        bus.OnSignal((name, _) => events.Add(name));
        bus.OnSignal<GameActions>((a, _) => events.Add(a.ToString()));
        foreach (var name in new[] { IntroCutscene.AskMotherNameEvent, IntroCutscene.StartDialogueEvent })
            EventDelegate.GetEvent(name).AddListener((n, _) => events.Add(n));
        Assert.True(host.StepUntil(() => events.Contains(nameof(GameActions.AllModulesInitialized)), 600), "the level never set up");
    }

    private CutsceneCanvas Captions => Host.Scene.FindFirst<CutsceneCanvas>()!;

    private void TypedOut() => Assert.True(Host.StepUntil(() => !Captions.typing, 300), "the caption is never typed out");

    [Fact]
    public void TapsCompleteACaptionGoOnShowTheSkipLabelAndSkipThroughTheFirstLevelsIntroToTheNamePrompt()
    {
        Start();
        var panel = DialogueController.instance!;
        Assert.Null(panel.dialogue?.currentNode);
        Assert.False(Host.Scene.FindFirst<Music>()!.IsInited, "the music waits for the intro");
        var first = Host.Scene.FindFirst<Cutscene1>()!;
        // A tap on a caption still being typed would only complete it, so the test waits for the
        // end of the typing; the next tap can then bring up the skip label.
        Assert.True(Host.StepUntil(() => !first.typing, 300), "the first caption is never typed out");
        Captions.Click();
        Assert.True(Captions.showSkip, "after the caption a tap shows the skip label");
        Captions.Click();
        Assert.Contains(Cutscene1.RunNext, events);

        var second = Host.Scene.FindFirst<Cutscene2>()!;
        Assert.True(second.running);
        Assert.False(Captions.showSkip);
        Assert.True(Captions.typing);
        // Tapped in mid-typing: the caption is completed but not left, so the index stays 0 and a
        // second tap is needed to reach 1.
        Captions.Click();
        Host.Step();
        Assert.False(Captions.typing);
        Assert.Equal(0, second.ind);
        Captions.Click();
        Assert.Equal(1, second.ind);
        // Captions already reached are asked for again, as can happen when a tap has run ahead of
        // the timeline; the index must not go back or move on.
        second.ShowMessage(0);
        second.ShowMessage(1);
        Assert.Equal(1, second.ind);
        TypedOut();
        Captions.Click();
        TypedOut();
        Assert.Equal(2, second.ind);
        // Caption 2 is the last, so this tap shows the skip label instead of a further caption,
        // and the one after it starts the next cutscene.
        Captions.Click();
        Assert.True(Captions.showSkip);
        Captions.Click();
        Assert.Contains(Cutscene2.RunNext, events);

        var third = Host.Scene.FindFirst<Cutscene3>()!;
        Assert.True(third.running);
        Assert.True(Host.StepUntil(() => events.Contains(IntroCutscene.AskMotherNameEvent), 900), "the intro never asked for the name");
        Assert.Equal(1, settings.GetInt(Cutscene1.WatchedKey));
        Assert.True(Host.Scene.FindFirst<Music>()!.IsInited);
        Assert.True(CharactersManager.Instance.Get("Mother")!.SceneObject.ActiveSelf);
        Assert.True(CharactersManager.Instance.Get("Daughter")!.SceneObject.ActiveSelf);
        // The cutscene's own mother figure is gone once the real characters are active, so she is
        // not seen twice.
        Assert.False(third.mother!.ActiveSelf);

        var entry = Host.Scene.FindFirst<FirstInputNameCanvas>()!;
        Assert.True(Host.StepUntil(() => entry.IsOpen, 60), "no name prompt");
        Assert.Null(panel.dialogue?.currentNode);
        // Until the name is saved the dialogue has no current node; saving it starts the dialogue
        // at "arrive".
        entry.SaveMotherName();
        Assert.Equal("arrive", panel.dialogue!.GetCurrentNodeID());
        Assert.DoesNotContain(nameof(GameActions.DialogsFinished), events);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithoutATapTheFirstLevelsPicturesGoOnByThemselvesAndAPictureSlidOffLeavesNothingOnTheScreen()
    {
        Start();
        var first = Host.Scene.FindFirst<Cutscene1>()!;
        var roadView = first.view!.SceneObject;
        var second = Host.Scene.FindFirst<Cutscene2>()!;
        var flashbackView = second.view!.SceneObject;
        var third = Host.Scene.FindFirst<Cutscene3>()!;

        // The road's timeline is 10 s long; a road picture still up at 15 s waits for a tap.
        Assert.True(Host.StepUntil(() => second.running, 15 * 30), "the road picture waits for a tap");
        // The picture slides off while the timer runs to 1; only then must its view be switched
        // off.
        Assert.True(Host.StepUntil(() => first.transitionTimer >= 1, 60));
        Assert.False(roadView.ActiveInHierarchy, "the road picture, slid off, still draws what lay past its edge (its taxi)");
        Assert.True(flashbackView.ActiveInHierarchy);

        // The flashback's timeline is 20 s at three quarters of the speed: about 27 s.
        Assert.True(Host.StepUntil(() => third.running, 32 * 30), "the flashback waits for a tap");
        // The captions have moved on to the last one without a tap.
        Assert.Equal(2, second.ind);
        Assert.True(Host.StepUntil(() => events.Contains(IntroCutscene.AskMotherNameEvent), 900), "the intro never asked for the name");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AWatchedFirstIntroPlaysNoTimelineAndAsksForTheNameAtTheLevelStart()
    {
        settings.SetInt(Cutscene1.WatchedKey, 1);
        // With a name already stored, the ask event still comes but the dialogue starts without
        // the prompt being answered.
        settings.SetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, "Anna");
        Start();
        Host.Step();
        Assert.Null(Host.Scene.FindFirst<Cutscene1>());
        Assert.Null(Host.Scene.FindFirst<Cutscene2>());
        Assert.Contains(IntroCutscene.AskMotherNameEvent, events);
        Assert.Equal("arrive", DialogueController.instance!.dialogue!.GetCurrentNodeID());
        // The third cutscene's object is still in the scene, unlike the first two, but it does not
        // play.
        Assert.False(Host.Scene.FindFirst<Cutscene3>()!.running);
    }

    [Fact]
    public void TheSecondTimelineKeepsQuietWhenTheSoundAndTheMusicAreSwitchedOff()
    {
        settings.SetInt(Music.SfxOnKey, 0);
        settings.SetInt(Music.MusicOnKey, 0);
        Start();
        var second = Host.Scene.FindFirst<Cutscene2>()!;
        // Run directly, without the first cutscene before it; the volumes must be 0 straight after
        // the call.
        second.Run();
        Assert.Equal(0f, second.sfx!.Volume);
        Assert.Equal(0f, second.music!.Volume);
    }

    [Fact]
    public void LevelFifteensIntroHoldsItsDialogueUntilTheHusbandIsInAndASecondEndDoesNothing()
    {
        // The stored level counts from zero, so 14 under house 1's key is level 15.
        settings.SetInt("CurrentLevel_1", 14);
        Start();
        var intro = Host.Scene.FindFirst<Cutscene4>()!;
        var husband = CharactersManager.Instance.Get("Husband");
        var panel = DialogueController.instance!;
        Host.Step(30);
        Assert.True(intro.running);
        Assert.False(husband!.SceneObject.ActiveSelf, "the figure stands in for the husband");
        Assert.Null(panel.dialogue?.currentNode);

        Assert.True(Host.StepUntil(() => events.Contains(IntroCutscene.StartDialogueEvent), 600), "the intro never ended");
        Assert.Equal("home", panel.dialogue!.GetCurrentNodeID());
        Assert.True(husband.SceneObject.ActiveSelf);
        Assert.Equal(1, settings.GetInt(Cutscene4.WatchedKey));
        // The intro has already ended by itself; ending it again must not raise the start event a
        // second time, which would start the dialogue anew.
        intro.Finished();
        Assert.Single(events, e => e == IntroCutscene.StartDialogueEvent);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
