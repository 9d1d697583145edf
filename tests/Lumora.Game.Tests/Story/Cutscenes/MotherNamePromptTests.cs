/*
 * Loads the main scene headless, lets its own story finish, then adds a fresh
 * FirstInputNameForMather and checks how it answers AskEvent. With a stored name, StartEvent
 * follows inside the same trigger; without one, the name canvas opens after OpenDelay and its
 * closing raises StartEvent. The constructor's order matters: content is attached before the scene
 * loads, and the stored name is emptied before the new prompt is made.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The first level's ask for the mother's name, in the shipped scene with its name entry panel.</summary>
public sealed class MotherNamePromptTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// The host runs on this same store, so a name written here by a test is the one the prompt
    /// finds.
    /// </summary>
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly IDataBus bus;
    private readonly FirstInputNameCanvas canvas;
    private readonly FirstInputNameForMather prompt;
    private readonly List<float> started = new();
    private bool reported;

    public MotherNamePromptTests()
    {
        // State shared by the whole process is reset before the host is built, and again in
        // Dispose once the host is gone.
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings });
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        var finished = 0;
        // The listener can be added only after loading, when the Assembler and its bus exist. The
        // wait therefore relies on the signal coming in a later frame, and 600 frames bound it.
        bus.OnSignal(GameActions.DialogsFinished, (_, _) => finished++);
        Assert.True(host.StepUntil(() => finished == 1, 600));
        // The level's own prompt has handed over with the stored name; the one made here starts without one.
        settings.SetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, "");
        canvas = host.Scene.FindFirst<FirstInputNameCanvas>()!;
        EventDelegate.GetEvent(FirstInputNameForMather.StartEvent).AddListener((_, _) => started.Add(host.App.Time.Time));
        prompt = host.Scene.CreateObject("Prompt").AddComponent<FirstInputNameForMather>();
        // Implement reports its result through the callback; the first test reads it before asking
        // anything.
        prompt.Implement(bus, ok => reported = ok);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Fact]
    public void AStoredNameStartsTheDialogueInTheSameDispatchAndOpensNoPanel()
    {
        Assert.True(reported, "the set-up reports once the panel is found");
        settings.SetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, "Anna");
        EventDelegate.GetEvent(FirstInputNameForMather.AskEvent).Trigger(new DataBox());
        // No frame has been stepped since the trigger, so the start must have come from within it.
        Assert.Single(started);
        // Sixty frames outlast OpenDelay, so a panel that was scheduled by mistake would be open
        // by now.
        host.Step(60);
        Assert.False(canvas.IsOpen);
        // Handed over: a second ask reaches no one.
        EventDelegate.GetEvent(FirstInputNameForMather.AskEvent).Trigger(new DataBox());
        Assert.Single(started);
    }

    [Fact]
    public void WithoutANameThePanelOpensASecondLaterAndItsClosingStartsTheDialogue()
    {
        EventDelegate.GetEvent(FirstInputNameForMather.AskEvent).Trigger(new DataBox());
        var asked = host.App.Time.Time;
        Assert.True(host.StepUntil(() => canvas.IsOpen, 120));
        // The range leaves room for the delay ending between two frames.
        Assert.InRange(host.App.Time.Time - asked, FirstInputNameForMather.OpenDelay - 0.02f, FirstInputNameForMather.OpenDelay + 0.05f);
        Assert.Empty(started);
        // Nothing may start while the panel is open; saving closes it and raises StartEvent before
        // the call returns.
        canvas.SaveMotherName();
        Assert.Single(started);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
