using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Processes;

namespace Lumora.Game.Tests.Core.Loop;

/// <summary>A headless scene with a connected and initialised game loop on a fresh bus.</summary>
internal sealed class LoopFixture : IDisposable
{
    public LoopFixture(float frameTime = 1f / 30f, bool initialize = true)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Bus = new DataBus();
        Module = Host.Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>();
        Module.Connect(Bus);
        if (initialize) Module.Initialize();
    }

    public HeadlessHost Host { get; }

    public DataBus Bus { get; }

    public UpdaterModule Module { get; }

    public Recorder Add(UpdateType type, string name = "")
    {
        var r = new Recorder(type, name);
        Module.AddUpdatable(r);
        return r;
    }

    public void AllModulesInitialized() => Bus.Signal(GameActions.AllModulesInitialized);

    public void Dispose()
    {
        ProcessUpdater.SetProcessesTime(-1);
        Host.Dispose();
    }
}

/// <summary>Counts the engine's own fixed steps, to compare the loop's fixed ticks with.</summary>
internal sealed class FixedStepCounter : Component
{
    public int Steps;

    protected override void FixedUpdate() => Steps++;
}
