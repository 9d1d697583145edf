/*
 * Pins the half of DataBus that hands out data: providers registered under a name and a type, and
 * single objects passed by Bind to Resolve. A request made before its provider exists waits in a
 * queue, and AddDataProvider answers the queue in request order; a later request is answered at
 * once. GetProviderAsync delivers the provider itself, while Get delivers the value read from it.
 */
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Core.Bus;

public class DataBusProviderTests
{
    /// <summary>
    /// A second type for the name "House", for which no provider is registered.
    /// </summary>
    private interface IHouse
    {
    }

    /// <summary>
    /// xUnit builds the class anew for each test, so providers and waiting requests do not carry
    /// over.
    /// </summary>
    private readonly DataBus bus = new();

    [Fact]
    public void RequestsMadeBeforeTheProviderAreAnsweredWhenItRegistersInRequestOrder()
    {
        var answers = new List<string>();
        var box = new DataBox("House", "blue");
        bus.GetProviderAsync<string>("House", p => answers.Add("first " + p.Get<string>("House")));
        bus.Get<string>("House", v => answers.Add("second " + v));
        Assert.Empty(answers);

        bus.AddDataProvider<string>("House", box);
        Assert.Equal(new[] { "first blue", "second blue" }, answers);

        bus.GetProviderAsync<string>("House", p => answers.Add("late"));
        // With the provider in place the callback runs inside the call, so its entry is already
        // the last one.
        Assert.Equal("late", answers[^1]);
    }

    [Fact]
    public void TheSameCallbackQueuedTwiceIsAnsweredOnceButTwoGetsAreBothAnswered()
    {
        var calls = 0;
        void Callback(IDataProvider p) => calls++;
        var values = new List<int>();
        bus.GetProviderAsync<int>("CurrentHouseInd", Callback);
        bus.GetProviderAsync<int>("CurrentHouseInd", Callback);
        // Both calls pass an equal delegate, yet each Get is a request of its own and gets its
        // answer, unlike the repeated GetProviderAsync callback above.
        bus.Get<int>("CurrentHouseInd", values.Add);
        bus.Get<int>("CurrentHouseInd", values.Add);

        bus.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 2));

        Assert.Equal(1, calls);
        Assert.Equal(new[] { 2, 2 }, values);
    }

    [Fact]
    public void ACallbackThatAsksAgainWhileBeingAnsweredIsAnsweredAtOnce()
    {
        var box = new DataBox("A", 1);
        var inner = false;
        // The inner request is made while AddDataProvider is still working through the queue. The
        // provider must count as registered by then, or the inner callback would be left waiting.
        bus.GetProviderAsync<int>("A", _ => bus.GetProviderAsync<int>("A", _ => inner = true));
        bus.AddDataProvider<int>("A", box);
        Assert.True(inner);
    }

    [Fact]
    public void ASecondProviderUnderTheSameNameAndTypeConflictsAndTheFirstStays()
    {
        var first = new DataBox("House", "first");
        bus.AddDataProvider<string>("House", first);
        // Registering the same instance again is accepted; only a different instance conflicts.
        bus.AddDataProvider<string>("House", first);

        var error = Assert.Throws<InvalidOperationException>(() => bus.AddDataProvider<string>("House", new DataBox("House", "second")));

        Assert.Equal("Providers conflict for House String", error.Message);
        string? read = null;
        bus.Get<string>("House", v => read = v);
        Assert.Equal("first", read);
    }

    [Fact]
    public void AProviderAnswersOnlyRequestsOfItsOwnType()
    {
        var answered = false;
        bus.GetProviderAsync<IHouse>("House", _ => answered = true);
        // The request and the provider share a name but not a type, so the request stays
        // unanswered.
        bus.AddDataProvider<string>("House", new DataBox());
        Assert.False(answered);
        Assert.True(bus.HasProvider<string>("House"));
        Assert.False(bus.HasProvider<IHouse>("House"));
    }

    [Fact]
    public void RemovingTakesOnlyTheRegisteredInstanceAndLaterRequestsWaitAgain()
    {
        var box = new DataBox("A", 1);
        bus.AddDataProvider<int>("A", box);
        // This box has equal contents but is another instance, so the registered one has to stay.
        bus.RemoveDataProvider<int>("A", new DataBox("A", 1));
        Assert.True(bus.HasProvider<int>("A"));

        bus.RemoveDataProvider<int>("A", box);
        Assert.False(bus.HasProvider<int>("A"));
        var answered = 0;
        bus.Get<int>("A", v => answered = v);
        // The removed provider's 1 must not arrive here; the request waits until the box holding 7
        // is registered.
        Assert.Equal(0, answered);
        bus.AddDataProvider<int>("A", new DataBox("A", 7));
        Assert.Equal(7, answered);
    }

    [Fact]
    public void AFailingCallbackDoesNotKeepTheOtherWaitersFromTheirAnswer()
    {
        var reached = false;
        bus.GetProviderAsync<int>("A", _ => throw new InvalidOperationException("boom"));
        bus.GetProviderAsync<int>("A", _ => reached = true);

        // The exception reaches the caller only after the remaining waiters have been answered,
        // and the provider stays registered despite it.
        var error = Assert.Throws<InvalidOperationException>(() => bus.AddDataProvider<int>("A", new DataBox()));

        Assert.Equal("boom", error.Message);
        Assert.True(reached);
        Assert.True(bus.HasProvider<int>("A"));
    }

    [Fact]
    public void ResolveIsAnsweredByTheFirstBindOnlyAndAtOnceAfterABind()
    {
        var seen = new List<string>();
        bus.Resolve<string>(s => seen.Add("early " + s));
        bus.Bind("one");
        bus.Bind("two");
        bus.Resolve<string>(s => seen.Add("late " + s));

        // The early request is used up by "one" and hears nothing of "two"; the late one gets the
        // newest binding at once.
        Assert.Equal(new[] { "early one", "late two" }, seen);
    }
}
