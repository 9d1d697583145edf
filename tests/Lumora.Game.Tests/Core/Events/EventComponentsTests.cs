/*
 * Covers the two scene components that tie objects to named events: TriggerEvent raises an event
 * with its parameter list, and EventListener runs its Listeners when the event is heard. Events
 * live in the static EventDelegate and the EventManager singleton, so both are cleared before and
 * after each test to keep subscriptions from leaking into the next one.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Core.Events;

public sealed class EventComponentsTests : IDisposable
{
    public EventComponentsTests()
    {
        EventDelegate.Clear();
        EventManager.Instance.Clear();
    }

    public void Dispose()
    {
        EventDelegate.Clear();
        EventManager.Instance.Clear();
    }

    [Fact]
    public void TriggerEventSendsItsParametersAsObjects()
    {
        using var host = new HeadlessHost();
        var target = host.Scene.CreateObject("Oven");
        var trigger = host.Scene.CreateObject("Button").AddComponent<TriggerEvent>();
        trigger.eventName = "CakeInOven";
        trigger.parameters.Add(new TriggerEvent.Parameters { name = "Object", data = target });
        // The name was set after AddComponent, so the component is turned off and on to be enabled
        // with the name in place.
        trigger.Enabled = false;
        trigger.Enabled = true;
        object? seen = null;
        // The parameter is read back as object, the type it is sent under, rather than as
        // SceneObject.
        EventDelegate.GetEvent("CakeInOven").AddListener((_, d) => seen = d!.Get<object>("Object"));

        host.Step();
        trigger.Trigger();

        Assert.Same(target, seen);
    }

    [Fact]
    public void TriggerEventBeforeItWasEnabledDoesNothing()
    {
        // The object is made outside a scene, so the component is not enabled. The global listener
        // below would hear an event of whatever name.
        var trigger = new Lumora.Engine.Scenes.SceneObject("Detached").AddComponent<TriggerEvent>();
        trigger.eventName = "CakeInOven";
        var heard = false;
        EventDelegate.AddListener((_, _) => heard = true);
        trigger.Trigger();
        Assert.False(heard);
    }

    [Fact]
    public void EventListenerRunsItsCallsForBothKindsOfEventAndLetsGoWhenDestroyed()
    {
        using var host = new HeadlessHost();
        var listener = host.Scene.CreateObject("Door").AddComponent<EventListener>();
        listener.eventName = "DingDong";
        var runs = 0;
        listener.Listeners += () => runs++;
        // The step lets the component subscribe, now that it has its name, before the events are
        // raised.
        host.Step();

        EventDelegate.GetEvent("DingDong").Trigger();
        EventManager.Instance.TriggerEvent("DingDong");
        Assert.Equal(2, runs);

        host.Scene.Destroy(listener.SceneObject);
        // Destroy is completed by the step, after which neither kind of event may reach the
        // component.
        host.Step();
        EventDelegate.GetEvent("DingDong").Trigger();
        // A true answer does not mean that the component was called: the run count stays at 2.
        Assert.True(EventManager.Instance.TriggerEvent("DingDong"));
        Assert.Equal(2, runs);
    }

    [Fact]
    public void AnEventListenerWithoutANameSubscribesToNothing()
    {
        using var host = new HeadlessHost();
        var listener = host.Scene.CreateObject("Silent").AddComponent<EventListener>();
        var runs = 0;
        listener.Listeners += () => runs++;
        host.Step();
        // The empty name gives the shared nameless event, where a mistaken subscription would both
        // run and show in ListenerCount.
        EventDelegate.GetEvent("").Trigger();
        Assert.Equal(0, runs);
        Assert.Equal(0, EventDelegate.GetEvent("").ListenerCount);
    }
}
