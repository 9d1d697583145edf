/*
 * Tests the static slot behind ControllerBase through a private Clocks controller. Init fills the
 * slot and answers the callbacks waiting on OnInit, while Dispose or a scene unload empties it
 * again. The slot is static and outlives a test, so the constructor and Dispose of this class both
 * call Init with null to keep one test's service from reaching the next.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Tests.Core.Singletons;

public sealed class ControllerBaseTests : IDisposable
{
    public interface IClockService
    {
    }

    private sealed class ClockService : IClockService
    {
    }

    private sealed class Clocks : ControllerBase<IClockService>
    {
    }

    public ControllerBaseTests() => Clocks.Init(null!);

    public void Dispose() => Clocks.Init(null!);

    [Fact]
    public void WaitingCallbacksAreAnsweredOnceByTheNextInitAndLateOnesAtOnce()
    {
        var calls = new List<string>();
        Clocks.OnInit += _ => calls.Add("a");
        Clocks.OnInit += _ => calls.Add("b");
        var first = new ClockService();
        Clocks.Init(first);
        // Subscribed while the slot is full, so it runs at once and receives the service already
        // there.
        Clocks.OnInit += s => calls.Add(ReferenceEquals(s, first) ? "late" : "wrong");
        // A second Init would add "a" and "b" again if the first had not used those callbacks up.
        Clocks.Init(new ClockService());

        Assert.Equal(new[] { "a", "b", "late" }, calls);
    }

    [Fact]
    public void DisposeEmptiesTheSlotAndTellsItsSubscribers()
    {
        var told = 0;
        void Told() => told++;
        Clocks.OnDispose += Told;
        Clocks.Init(new ClockService());
        Clocks.Dispose();
        Clocks.OnDispose -= Told;
        Assert.Null(Clocks.Instance);
        Assert.Equal(1, told);
    }

    [Fact]
    public void TheSlotAndItsWaitingCallbacksAreClearedWhenTheSceneUnloads()
    {
        using var host = new HeadlessHost();
        host.Scene.CreateObject("Modules");
        Clocks.Init(new ClockService());
        host.App.Scenes.LoadObjects("Reloaded", Array.Empty<Lumora.Engine.Scenes.SceneObject>());
        Assert.Null(Clocks.Instance);

        var called = false;
        // The slot is empty here, so the callback waits; the next load must drop it, or the final
        // Init would set called.
        Clocks.OnInit += _ => called = true;
        host.Scene.CreateObject("Modules");
        host.App.Scenes.LoadObjects("Again", Array.Empty<Lumora.Engine.Scenes.SceneObject>());
        Clocks.Init(new ClockService());
        Assert.False(called);
    }
}
