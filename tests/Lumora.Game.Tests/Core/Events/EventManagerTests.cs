/*
 * Exercises the EventManager singleton: direct triggers, delayed detachment and the queue that is
 * worked off frame by frame. The Named and Global handlers write to calls, so the tests can
 * compare order and count. The manager outlives each test, so Dispose puts back the queue limits
 * as well as clearing the listeners.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Core.Events;

public sealed class EventManagerTests : IDisposable
{
    private readonly List<string> calls = new();
    /// <summary>
    /// Made before the manager below, as field initializers run in order and the updater object
    /// belongs in this host's scene.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly EventManager manager = EventManager.Instance;

    public EventManagerTests() => manager.Clear();

    public void Dispose()
    {
        manager.Clear();
        manager.LimitQueueProcesing = false;
        manager.QueueProcessTime = 0;
        host.Dispose();
    }

    private void Named(string name, IDataProvider? data) => calls.Add("named " + name);

    private void Global(string name, IDataProvider? data) => calls.Add("global " + name);

    [Fact]
    public void ATriggerReachesTheNamesHandlersThenTheGlobalOnes()
    {
        manager.AddListener(Global);
        manager.AddListener(Named, "EmberRun");
        // The answer tells whether the name has handlers of its own: the global listener hears
        // "Unheard" too, yet that call gives false.
        Assert.True(manager.TriggerEvent("EmberRun", "Speed", 2));
        Assert.False(manager.TriggerEvent("Unheard"));
        Assert.Equal(new[] { "named EmberRun", "global EmberRun", "global Unheard" }, calls);
    }

    [Fact]
    public void ADetachmentWaitsForTheNextFrameAndAReAddCancelsIt()
    {
        manager.AddListener(Named, "KeepWalking");
        // With false the handler falls silent at once, but its removal is left pending until the
        // next frame.
        Assert.True(manager.DetachListener(Named, "KeepWalking", false));
        manager.TriggerEvent("KeepWalking");
        Assert.Empty(calls);

        // Added back before the frame, so the pending removal is dropped and the step leaves the
        // handler in place.
        manager.AddListener(Named, "KeepWalking");
        host.Step();
        manager.TriggerEvent("KeepWalking");
        Assert.Equal(new[] { "named KeepWalking" }, calls);

        manager.DetachListener(Named, "KeepWalking", false);
        host.Step();
        manager.AddListener(Named, "KeepWalking");
        // Global was not added under this name, so there is nothing to detach although the name
        // has a handler.
        Assert.False(manager.DetachListener(Global, "KeepWalking", true));
    }

    [Fact]
    public void QueuedEventsAreTriggeredByTheFrameWithinTheTimeBudget()
    {
        manager.AddListener(Named, "A");
        Assert.False(manager.QueueEvent("B", null));
        manager.QueueEvent("A", null);
        manager.QueueEvent("A", null);
        manager.QueueEvent("A", null);
        manager.LimitQueueProcesing = true;
        // One and a half frame times let two of the three events through in the first step and
        // leave the third for the second.
        manager.QueueProcessTime = host.FrameTime * 1.5f;

        host.Step();
        Assert.Equal(2, calls.Count);
        host.Step();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void TheUpdaterIsMadeOnceAndKeptAcrossSceneLoads()
    {
        var updaters = host.Scene.Roots.Where(r => r.Name == "EventManagerUpdater").ToArray();
        var updater = Assert.Single(updaters);
        Assert.Same(manager, EventManager.Instance);
        Assert.Single(host.Scene.Roots, r => r.Name == "EventManagerUpdater");
        // The updater must outlast scene loads as the singleton does, or the per-frame work would
        // stop with the first scene.
        Assert.True(updater.SurvivesSceneLoad);
    }
}
