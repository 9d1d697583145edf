/*
 * Pins down how EventDelegate hands out named events and in what order a trigger calls its
 * listeners. GetEvent gives one shared object per name until a clear, and global listeners run
 * before the event's own. An event's own list is fixed for the length of a trigger, while the
 * global list can still grow. Callbacks write to the shared calls list, whose order the tests
 * compare, and the static registry is cleared before and after each test.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Core.Events;

public sealed class EventDelegateTests : IDisposable
{
    private readonly List<string> calls = new();

    public EventDelegateTests() => EventDelegate.Clear();

    public void Dispose() => EventDelegate.Clear();

    /// <summary>
    /// Writes its label and the event's name to the list it is given, so one list shows the order
    /// across several listeners. Delegates made from the same object's On are equal, which adding
    /// twice and removing rely on.
    /// </summary>
    private sealed class Listener(List<string> calls, string label)
    {
        public void On(string name, IDataProvider? data) => calls.Add(label + " " + name);
    }

    [Fact]
    public void ASubscriberThatCameFirstHearsTheLaterTrigger()
    {
        // The string converts to the event of that name, the same object that GetEvent finds
        // later.
        EventDelegate courier = "CourierOn";
        courier.AddListener(new Listener(calls, "a").On);
        EventDelegate.GetEvent("CourierOn").Trigger();
        Assert.Same(courier, EventDelegate.GetEvent("CourierOn"));
        Assert.Equal(new[] { "a CourierOn" }, calls);
    }

    [Fact]
    public void GlobalListenersHearEveryTriggerEvenWithoutOwnListeners()
    {
        var payload = new DataBox("Item", "Apple");
        // Global listeners get the payload as object, unlike an event's own, so it is cast before
        // the item can be read.
        EventDelegate.AddListener((name, data) => calls.Add("global " + name + " " + ((IDataProvider)data!).Get<string>("Item")));
        EventDelegate.GetEvent("OnItemTaked").Trigger(payload);
        Assert.Equal(new[] { "global OnItemTaked Apple" }, calls);
    }

    [Fact]
    public void TheSameListenerIsCalledOnceAndRemovedWithAnEqualCallback()
    {
        var a = new Listener(calls, "a");
        var ev = EventDelegate.GetEvent("DingDong");
        // The second a.On equals the first, so only one is kept.
        ev = ev + a.On + a.On;
        ev.Trigger();
        // A newly built delegate with the same target and method equals the stored one, so it
        // takes that one out and the second trigger calls nothing.
        ev -= new Action<string, IDataProvider?>(a.On);
        ev.Trigger();
        Assert.Equal(new[] { "a DingDong" }, calls);
    }

    [Fact]
    public void AListenerRemovedByAnEarlierOneIsStillCalledByThatTriggerOnly()
    {
        var ev = EventDelegate.GetEvent("BabyCry");
        var victim = new Listener(calls, "victim");
        // A trigger runs over the listeners it started with, so the victim is called once more and
        // the removal shows from the second trigger on.
        ev.AddListener((_, _) => ev.RemoveListener(victim.On));
        ev.AddListener(victim.On);
        ev.Trigger();
        ev.Trigger();
        Assert.Equal(new[] { "victim BabyCry" }, calls);
    }

    [Fact]
    public void ANullOrEmptyNameGivesTheOneSharedNamelessEvent()
    {
        var fromEmpty = EventDelegate.GetEvent("");
        Assert.Same(fromEmpty, EventDelegate.GetEvent(null));
        EventDelegate.AddListener((name, _) => calls.Add("global '" + name + "'"));
        fromEmpty.AddListener(new Listener(calls, "own").On);
        // Null and empty lead to the same object, so the listener added through one hears the
        // trigger through the other. The name prints as nothing, hence the trailing blank in "own
        // ".
        EventDelegate.GetEvent(null).Trigger();
        Assert.Equal(new[] { "global ''", "own " }, calls);
    }

    [Fact]
    public void AfterClearACachedEventHasNoListenersAndTheNameGivesANewObject()
    {
        // Held across the clear to show that the event object itself is emptied, not just the
        // table of names.
        var cached = EventDelegate.GetEvent("SindyArrive");
        cached.AddListener(new Listener(calls, "a").On);
        var nameless = EventDelegate.GetEvent("");
        nameless.AddListener(new Listener(calls, "b").On);
        EventDelegate.AddListener((_, _) => calls.Add("global"));

        EventDelegate.Clear();

        Assert.Equal(0, cached.ListenerCount);
        Assert.Equal(0, nameless.ListenerCount);
        // Code that keeps an event across a clear holds a different object from the one the name
        // now gives, so it has to fetch the event again.
        Assert.NotSame(cached, EventDelegate.GetEvent("SindyArrive"));
        cached.Trigger();
        Assert.Empty(calls);
    }

    [Fact]
    public void AFailingListenerLetsTheOthersRunAndTheFailureReachesTheCaller()
    {
        var ev = EventDelegate.GetEvent("UseLamp");
        // Added first, so that it throws before the other listener's turn. The exception reaches
        // the caller only after the rest have run.
        ev.AddListener((_, _) => throw new InvalidOperationException("lamp"));
        ev.AddListener(new Listener(calls, "after").On);
        Assert.Equal("lamp", Assert.Throws<InvalidOperationException>(() => ev.Trigger()).Message);
        Assert.Equal(new[] { "after UseLamp" }, calls);
    }

    [Fact]
    public void AGlobalListenerAddedByAGlobalListenerHearsTheSameTrigger()
    {
        var late = new Action<string, object?>((name, _) => calls.Add("late " + name));
        // Each trigger adds late again, but the same callback counts once, so the second trigger
        // still calls it a single time.
        EventDelegate.AddListener((name, _) =>
        {
            calls.Add("first " + name);
            EventDelegate.AddListener(late);
        });
        var own = new Listener(calls, "own");
        EventDelegate.GetEvent("DingDong").AddListener(own.On);

        EventDelegate.GetEvent("DingDong").Trigger();
        // The late listener joins the global list while that list is being run, so it is reached
        // before the event's own listeners.
        Assert.Equal(new[] { "first DingDong", "late DingDong", "own DingDong" }, calls);

        calls.Clear();
        EventDelegate.GetEvent("CourierOn").Trigger();
        Assert.Equal(new[] { "first CourierOn", "late CourierOn" }, calls);
    }

    [Fact]
    public void AnOwnListenerAddedDuringATriggerStillWaitsForTheNext()
    {
        var ev = EventDelegate.GetEvent("BabyCry");
        var late = new Listener(calls, "late");
        // The first trigger gives only "adder", since its list was fixed before late joined. The
        // second calls both, in the order they were added.
        ev.AddListener((name, _) =>
        {
            calls.Add("adder");
            ev.AddListener(late.On);
        });
        ev.Trigger();
        Assert.Equal(new[] { "adder" }, calls);
        ev.Trigger();
        Assert.Equal(new[] { "adder", "adder", "late BabyCry" }, calls);
    }
}
