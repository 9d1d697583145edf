/*
 * Checks value holders and callback lists by counting what their subscribers receive. SharedData
 * raises its event on each write, Eventable only on a change, and ProtectedData passes on the
 * reads and events of the value it wraps. The handler test runs a headless host because its
 * receiver has to be a component that can be destroyed.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Values;

namespace Lumora.Game.Tests.Core.Values;

public class ObservableValueTests
{
    [Fact]
    public void SharedDataTellsEveryWriteAndEventableOnlyChanges()
    {
        var shared = new SharedData<int>();
        var sharedCalls = 0;
        shared.OnValueChanged += _ => sharedCalls++;
        shared.Value = 5;
        // Writing 5 again still raises the event, so the count reaches 2, while the repeated 3
        // below leaves the Eventable's count at 1.
        shared.Value = 5;

        var eventable = new Eventable<int>(0, "a");
        var changes = 0;
        eventable.OnChanged += _ => changes++;
        eventable.Value = 3;
        eventable.Value = 3;
        int read = eventable;

        Assert.Equal(2, sharedCalls);
        Assert.Equal(1, changes);
        Assert.Equal(3, read);
    }

    [Fact]
    public void TheEventableExampleWritesThreeAndReadsItBack() => Assert.Equal(3, new Example().Function());

    [Fact]
    public void TheProtectedViewReadsAndWatchesTheWrappedValueOnly()
    {
        var shared = new SharedData<float>();
        var view = new ProtectedData<float>(shared);
        var seen = new List<float>();
        view.OnValueChanged += seen.Add;
        shared.Value = 0.5f;
        Assert.Equal(0.5f, view.Value);
        Assert.Equal(new[] { 0.5f }, seen);

        // A view over null accepts a subscriber quietly; reading its value is what throws.
        var empty = new ProtectedData<float>(null);
        empty.OnValueChanged += seen.Add;
        Assert.Throws<InvalidOperationException>(() => empty.Value);
    }

    [Fact]
    public void SmartHandlersHoldEachCallbackOnceAndDropDestroyedReceivers()
    {
        using var host = new HeadlessHost();
        var receiver = host.Scene.CreateObject("Receiver").AddComponent<CountingReceiver>();
        var handler = new SmartEventHandler();
        var plain = 0;
        void Plain() => plain++;
        handler += Plain;
        // The second add of the same callback has no effect: two Invokes give 2, not 4.
        handler += Plain;
        handler += receiver.Hit;
        handler.Invoke();
        // After this the second Invoke must pass the receiver by: hits stays at 1 and Plain alone
        // is left in Count.
        host.Scene.DestroyImmediate(receiver);
        handler.Invoke();

        Assert.Equal(2, plain);
        Assert.Equal(1, receiver.hits);
        Assert.Equal(1, handler.Count);

        var typed = new SmartEventHandler<int>();
        var sum = 0;
        typed += v => sum += v;
        typed.Invoke(4);
        Assert.Equal(4, sum);
    }

    public sealed class CountingReceiver : Lumora.Engine.Scenes.Component
    {
        public int hits;

        public void Hit() => hits++;
    }
}
