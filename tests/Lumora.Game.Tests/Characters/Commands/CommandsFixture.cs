using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tests.Characters.Commands;

/// <summary>A headless scene with the command buffer and the step markers set up on one bus, as the implementer host would.</summary>
internal sealed class CommandsFixture : IDisposable
{
    public CommandsFixture(bool withSteps = true)
    {
        EventDelegate.Clear();
        Host = new HeadlessHost();
        Buffer = Host.Scene.CreateObject("Commands").AddComponent<ImplementCommandBuffer>();
        if (withSteps)
        {
            MarkerTemplate = new SceneObject("Marker");
            var label = new SceneObject("Label");
            label.SetParent(MarkerTemplate);
            label.AddComponent<Label>();
            Steps = Host.Scene.CreateObject("Steps").AddComponent<ImplementCommandsStepsUI>();
            Steps.markerTemplate = MarkerTemplate;
            Steps.Implement(Bus, ok => Assert.True(ok));
        }
        Buffer.Implement(Bus, ok => Assert.True(ok));
    }

    public HeadlessHost Host { get; }

    public DataBus Bus { get; } = new();

    public ImplementCommandBuffer Buffer { get; }

    public ImplementCommandsStepsUI? Steps { get; }

    public SceneObject? MarkerTemplate { get; }

    public Scene Scene => Host.Scene;

    /// <summary>A queued interaction with <paramref name="target"/>, announced to the step markers as the tap chain does.</summary>
    public TestCommand Tap(SceneObject target, int step = 0)
    {
        var command = new TestCommand("Interact with " + target.Name);
        Buffer.Add(command.Command);
        var payload = new DataBox("Target", target.Transform, "Command", command.Command);
        if (step > 0) payload.Set("Setp", step);
        EventDelegate.GetEvent(ImplementCommandsStepsUI.NewCommandEventName).Trigger(payload);
        return command;
    }

    /// <summary>The texts of the live markers, in marker order.</summary>
    public string[] Texts() => Steps!.activeTexts.Select(t => t!.text).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        EventDelegate.Clear();
    }

    public sealed class Label : Component, IText
    {
        public string text { get; set; } = "";
    }
}

/// <summary>A command whose completion the test reports by hand.</summary>
internal sealed class TestCommand
{
    private Action<bool>? complete;

    public TestCommand(string info, bool finishAtOnce = false)
    {
        Command = new Command(done =>
        {
            Starts++;
            if (finishAtOnce) done(true);
            else complete = done;
        }, onExecuting: () => Frames++)
        { info = info };
    }

    public Command Command { get; }

    public int Starts { get; private set; }

    public int Frames { get; private set; }

    public void Finish(bool result = true) => complete!(result);
}
