/*
 * Pins the signal half of DataBus: who hears a signal, in what order, and what happens when a
 * listener changes the registrations during a dispatch. Listeners keyed by an enumeration value or
 * a name run from a copy, and changes to them made meanwhile are queued until a dispatch ends.
 * Listeners that hear every name are walked live, so changes to them take effect at once.
 * Listeners append to the shared list of calls, and the tests compare that list with the expected
 * order.
 */
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Core.Bus;

public class DataBusSignalTests
{
    /// <summary>
    /// Second has the number 2, the same as GameActions.Win, so a bus that compared bare numbers
    /// would confuse the two.
    /// </summary>
    private enum OtherActions
    {
        First = 0,
        Second = 2,
    }

    /// <summary>
    /// A new bus and call list for each test, since xUnit creates a new instance of the class every
    /// time.
    /// </summary>
    private readonly DataBus bus = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Writes its label when called. Delegates made from the same instance and method are equal, so
    /// a test can name a listener again to remove it or add it twice, which two separate lambdas
    /// would not allow.
    /// </summary>
    private sealed class Listener(List<string> calls, string label)
    {
        public void On(GameActions action, IDataProvider? data) => calls.Add(label);

        public void OnName(string name, IDataProvider? data) => calls.Add(label);
    }

    [Fact]
    public void AListenerAddedTwiceIsCalledOncePerSignal()
    {
        var a = new Listener(calls, "a");
        bus.OnSignal(GameActions.Win, a.On);
        // A separate delegate object, equal to the first by target and method, so it has to be
        // recognised as a duplicate.
        bus.OnSignal(GameActions.Win, new Action<GameActions, IDataProvider?>(a.On));
        bus.Signal(GameActions.Win);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void AListenerAddedDuringADispatchRunsFromTheNextSignalOn()
    {
        var late = new Listener(calls, "late");
        bus.OnSignal(GameActions.Tap, (_, _) =>
        {
            calls.Add("adder");
            // Queued until this dispatch ends. On the second signal the same request finds the
            // listener already there, so "late" is written once.
            bus.OnSignal(GameActions.Tap, late.On);
        });

        bus.Signal(GameActions.Tap);
        Assert.Equal(new[] { "adder" }, calls);

        bus.Signal(GameActions.Tap);
        Assert.Equal(new[] { "adder", "adder", "late" }, calls);
    }

    [Fact]
    public void AListenerThatRemovesItselfDoesNotMakeTheNextOneBeSkipped()
    {
        Action<GameActions, IDataProvider?>? self = null;
        self = (_, _) =>
        {
            calls.Add("self");
            bus.RemoveListener(GameActions.Win, self!);
        };
        // The order matters: if the removal took effect on the list being walked, "next" would
        // slide into the freed place and be stepped over.
        bus.OnSignal(GameActions.Win, self);
        bus.OnSignal(GameActions.Win, new Listener(calls, "next").On);

        bus.Signal(GameActions.Win);
        bus.Signal(GameActions.Win);

        Assert.Equal(new[] { "self", "next", "next" }, calls);
    }

    [Fact]
    public void AListenerRemovedByAnEarlierOneIsStillCalledByThatDispatchOnly()
    {
        var victim = new Listener(calls, "victim");
        // The victim is already in the copy this dispatch runs from, so it is called once more and
        // is gone by the second signal.
        bus.OnSignal(GameActions.Fail, (_, _) => bus.RemoveListener(GameActions.Fail, new Action<GameActions, IDataProvider?>(victim.On)));
        bus.OnSignal(GameActions.Fail, victim.On);

        bus.Signal(GameActions.Fail);
        bus.Signal(GameActions.Fail);

        Assert.Equal(new[] { "victim" }, calls);
    }

    /// <summary>
    /// The queue must keep additions and removals in one sequence. For "remove,add" the listener
    /// starts registered and must end so; applying additions first would drop it as a duplicate and
    /// then remove it.
    /// </summary>
    [Theory]
    [InlineData("add,remove", false)]
    [InlineData("remove,add", true)]
    [InlineData("add,remove,add", true)]
    public void ChangesAskedForDuringADispatchApplyInTheOrderAsked(string steps, bool registeredAfter)
    {
        var target = new Listener(calls, "target");
        // A case that begins with a removal needs something to remove, so the listener is
        // registered beforehand.
        if (steps.StartsWith("remove", StringComparison.Ordinal)) bus.OnSignal(GameActions.Tap, target.On);
        bus.OnSignal(GameActions.Win, (_, _) =>
        {
            foreach (var step in steps.Split(','))
            {
                if (step == "add") bus.OnSignal(GameActions.Tap, target.On);
                else bus.RemoveListener(GameActions.Tap, target.On);
            }
        });

        bus.Signal(GameActions.Win);
        calls.Clear();
        bus.Signal(GameActions.Tap);

        Assert.Equal(registeredAfter, calls.Contains("target"));
    }

    [Fact]
    public void KeyedListenersRunBeforeThoseThatHearEveryKey()
    {
        // The general listeners are added before the keyed ones, so the expected order cannot come
        // from the order of registration.
        bus.OnSignal<GameActions>((_, _) => calls.Add("every value"));
        bus.OnSignal(GameActions.Win, (_, _) => calls.Add("Win"));
        bus.OnSignal((_, _) => calls.Add("every name"));
        bus.OnSignal("AdWatched", (_, _) => calls.Add("AdWatched"));

        bus.Signal(GameActions.Win);
        bus.Signal("AdWatched");

        Assert.Equal(new[] { "Win", "every value", "AdWatched", "every name" }, calls);
    }

    [Fact]
    public void ValuesOfDifferentEnumerationsWithTheSameNumberNeverMeet()
    {
        bus.OnSignal(GameActions.Win, (_, _) => calls.Add("GameActions.Win"));
        bus.OnSignal<GameActions>((_, _) => calls.Add("every GameActions"));
        bus.Signal(OtherActions.Second);
        Assert.Empty(calls);
    }

    [Fact]
    public void ASignalSentWithNoPayloadReachesListenersWithNone()
    {
        // Starts out as a real box, so only a null handed over by the bus can make the assertion
        // pass.
        IDataProvider? seen = new DataBox();
        bus.OnSignal(GameActions.Win, (_, d) => seen = d);
        bus.Signal(GameActions.Win);
        Assert.Null(seen);
        // Nobody listens to this one; sending it must simply do nothing.
        bus.Signal(GameActions.Fail);
    }

    [Fact]
    public void ClearGroupRemovesOnlyTheGroupsValueKeyedListeners()
    {
        var named = new Listener(calls, "grouped name");
        bus.OnSignal(GameActions.Win, (_, _) => calls.Add("grouped value"), "Oven");
        bus.OnSignal("HidePause", named.OnName, "Oven");
        bus.OnSignal(GameActions.Win, (_, _) => calls.Add("ungrouped"));

        // Clearing a group that was never filled must neither throw nor touch other listeners.
        bus.ClearGroup("Never used");
        bus.ClearGroup("Oven");
        bus.Signal(GameActions.Win);
        bus.Signal("HidePause");
        // The value-keyed listener of the group is gone, but the name-keyed one survives although
        // it was added under the same group.
        Assert.Equal(new[] { "ungrouped", "grouped name" }, calls);

        // Only its own removal drops a name-keyed listener; clearing the group again changes nothing.
        calls.Clear();
        bus.ClearGroup("Oven");
        bus.Signal("HidePause");
        Assert.Equal(new[] { "grouped name" }, calls);
        bus.RemoveListener("HidePause", named.OnName);
        bus.Signal("HidePause");
        Assert.Equal(new[] { "grouped name" }, calls);
    }

    [Fact]
    public void ClearGroupLeavesAnEveryValueListenerAndTheGroupCanBeFilledAgain()
    {
        var grouped = new Listener(calls, "grouped");
        bus.OnSignal<GameActions>((_, _) => calls.Add("every value"));
        bus.OnSignal(GameActions.Win, grouped.On, "Cutscene1");
        bus.ClearGroup("Cutscene1");
        // Adding the listener again has to renew its group entry too, which the second ClearGroup
        // below proves by removing it.
        bus.OnSignal(GameActions.Win, grouped.On, "Cutscene1");
        bus.Signal(GameActions.Win);
        Assert.Equal(new[] { "grouped", "every value" }, calls);

        calls.Clear();
        bus.ClearGroup("Cutscene1");
        bus.Signal(GameActions.Win);
        Assert.Equal(new[] { "every value" }, calls);
    }

    [Fact]
    public void AnEveryNameListenerAddedDuringADispatchHearsThatSignal()
    {
        var late = new Listener(calls, "late");
        bus.OnSignal("ShowPause", (_, _) => calls.Add("keyed"));
        bus.OnSignal((string name, IDataProvider? _) =>
        {
            calls.Add("adder " + name);
            // The list of every-name listeners is walked live, so the new one at its end is
            // reached by the same signal.
            bus.OnSignal(late.OnName);
        });

        bus.Signal("ShowPause");
        Assert.Equal(new[] { "keyed", "adder ShowPause", "late" }, calls);

        calls.Clear();
        bus.Signal("HidePause");
        // "late" appears once: the adder asks for it again here, but it is already registered.
        Assert.Equal(new[] { "adder HidePause", "late" }, calls);
    }

    [Fact]
    public void AnEveryNameListenerRemovedBeforeItsTurnIsNotCalledByThatDispatch()
    {
        var second = new Listener(calls, "second");
        bus.OnSignal((string _, IDataProvider? _) =>
        {
            calls.Add("first");
            // Takes effect at once, so the walk no longer finds the second listener when it gets
            // there.
            bus.RemoveListener(second.OnName);
        });
        bus.OnSignal(second.OnName);
        bus.Signal("AdWatched");
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void AKeyedNameListenerAddedDuringItsOwnDispatchStillWaitsForTheNext()
    {
        var late = new Listener(calls, "late");
        bus.OnSignal("RunCutscene2", (_, _) =>
        {
            calls.Add("adder");
            // Unlike an every-name listener, one keyed by a name has to wait, because its dispatch
            // runs from a copy.
            bus.OnSignal("RunCutscene2", late.OnName);
        });
        bus.Signal("RunCutscene2");
        Assert.Equal(new[] { "adder" }, calls);
        bus.Signal("RunCutscene2");
        Assert.Equal(new[] { "adder", "adder", "late" }, calls);
    }

    [Fact]
    public void ClearGroupDuringADispatchKeepsTheCopyAndCancelsQueuedAdditions()
    {
        var grouped = new Listener(calls, "grouped");
        var queued = new Listener(calls, "queued");
        bus.OnSignal(GameActions.Win, (_, _) =>
        {
            // This addition is only queued, and the ClearGroup after it must cancel it, or the
            // listener would appear once the dispatch ends. "grouped" is in the copy already
            // taken, so it is still called by the first signal and not by the second.
            bus.OnSignal(GameActions.Win, queued.On, "Sink");
            bus.ClearGroup("Sink");
        });
        bus.OnSignal(GameActions.Win, grouped.On, "Sink");

        bus.Signal(GameActions.Win);
        Assert.Equal(new[] { "grouped" }, calls);

        calls.Clear();
        bus.Signal(GameActions.Win);
        Assert.Empty(calls);
    }

    [Fact]
    public void AListenerAlreadyRegisteredGetsNoSecondGroupEntry()
    {
        var a = new Listener(calls, "a");
        bus.OnSignal(GameActions.Win, a.On);
        // The listener is already there without a group, so this call changes nothing and does not
        // tie it to "Fridge"; clearing that group leaves it in place.
        bus.OnSignal(GameActions.Win, a.On, "Fridge");
        bus.ClearGroup("Fridge");
        bus.Signal(GameActions.Win);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void AFailingListenerLetsTheOthersRunAndTheBusLeavesTheDispatch()
    {
        // Comes first on purpose: the listener after it has to run before the exception is passed
        // on to the sender.
        bus.OnSignal(GameActions.Win, (_, _) => throw new InvalidOperationException("boom"));
        bus.OnSignal(GameActions.Win, (_, _) => calls.Add("after"));

        var error = Assert.Throws<InvalidOperationException>(() => bus.Signal(GameActions.Win));

        Assert.Equal("boom", error.Message);
        Assert.Equal(new[] { "after" }, calls);
        Assert.False(bus.IsDispatching);
        // If the bus still believed it was dispatching, this addition would stay in the queue and
        // the next signal would not reach it.
        bus.OnSignal(GameActions.Fail, (_, _) => calls.Add("added after the failure"));
        bus.Signal(GameActions.Fail);
        Assert.Equal("added after the failure", calls[^1]);
    }

    [Fact]
    public void ANestedDispatchAppliesQueuedChangesWhenItEnds()
    {
        var late = new Listener(calls, "late");
        bus.OnSignal(GameActions.Win, (_, _) =>
        {
            bus.OnSignal(GameActions.Tap, late.On);
            // Has no listeners; its purpose is to end a nested dispatch, which applies the queued
            // addition. The Tap signal that follows, still inside the Win dispatch, therefore
            // finds "late".
            bus.Signal(GameActions.Fail);
            bus.Signal(GameActions.Tap);
        });

        bus.Signal(GameActions.Win);

        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void NameKeyedListenersAreRemovedWithAnEqualCallback()
    {
        var a = new Listener(calls, "a");
        bus.OnSignal("ShowPause", a.OnName);
        // A new delegate object, so the removal has to match by target and method and not by
        // reference.
        bus.RemoveListener("ShowPause", new Action<string, IDataProvider?>(a.OnName));
        bus.Signal("ShowPause");
        Assert.Empty(calls);
    }
}
