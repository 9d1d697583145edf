/*
 * Runs a Sink in a KitchenFixture scene and follows an item from the tap until it is clean. Tests
 * put dirty food in a hand, call Apply and step the clock, then look at the item's DirtyComponent,
 * the dial, the sink's flags and the washed events. A listener added in the constructor collects
 * those events, so a test can tell a finished wash from an abandoned one. The cases cover washing
 * time with and without the booster, refusals, blocked drops, resets and the win and continue
 * signals.
 */
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class SinkTests : IDisposable
{
    private readonly KitchenFixture f = new();
    private readonly Sink sink;
    private readonly List<object?> washed = new();

    public SinkTests()
    {
        sink = f.Scene.CreateObject("Sink").AddComponent<Sink>();
        sink.timerUI = f.Dial("SinkDial");
        // Records the item of each washed event in order; a missing payload is recorded as null
        // rather than throwing.
        EventDelegate.GetEvent(Player.ItemWashedEventName).AddListener((_, data) => washed.Add(data?.Get<object>("Item")));
        f.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Goes through the upgrades system rather than straight to the sink, so the booster is also
    /// there to be applied again on a reset.
    /// </summary>
    private void Boost(float speed) => UpgradesSystem.Instance.ApplyUpgrade(KitchenFixture.Upgrade(WorkTime.InstantWorkId, (Parameter.Speed, speed)));

    // Seconds from the tap to the item being clean.
    private float Wash(Food item)
    {
        f.P.Hold(item);
        var start = f.Now;
        Assert.True(sink.Apply(item, _ => { }));
        // Waits for the dirt to go, not for the sink to be free; inUse may need a few more frames
        // to clear.
        Assert.True(f.StepUntil(() => !DirtyComponent.IsDirty(item)));
        return f.Now - start;
    }

    /// <summary>
    /// A speed of 0 means no booster here. With speed 2 the apple's own 3 s become 3 / 2 = 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(2f, 1.5f)]
    public void ADirtyAppleIsWashedInItsOwnTimeDividedOnceByTheBooster(float speed, float seconds)
    {
        if (speed > 0) Boost(speed);
        // Every registration and reset applies the booster again: it must not divide again.
        sink.Reset();
        var apple = f.Food<Apple>("Apple", dirty: true, prepareTime: 3f);

        // One frame of the routine's start, then the clock's ticks.
        Assert.InRange(Wash(apple), seconds, seconds + 2 * KitchenFixture.Frame);
        Assert.Equal(new object?[] { apple }, washed);
        Assert.Equal(seconds, sink.prepareTime);
        // A few more frames let the sink finish, and show that the event is not raised a second
        // time.
        f.Step(4);
        Assert.Single(washed);
        Assert.False(sink.inUse);
    }

    /// <summary>
    /// Neither item brings a time, so the sink's own 2.5 s applies, halved to 1.25 s. If the halved
    /// value were kept and divided again, the second wash would take 0.625 s.
    /// </summary>
    [Fact]
    public void AnItemWithoutItsOwnTimeIsWashedAsLongAsTheLastOneEveryTimeUnderTheBooster()
    {
        Boost(2f);
        var first = Wash(f.Food("Bottle", dirty: true));
        // Frees the left hand, which still holds the clean bottle, for the next item.
        f.P.Player.RemoveItem(f.P.Player.leftHand);
        var second = Wash(f.Food("Pacifier", dirty: true));

        Assert.InRange(first, 1.25f, 1.25f + 2 * KitchenFixture.Frame);
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheDropButtonsDoNothingDuringAWashAndWorkAgainAfterIt()
    {
        var apple = f.Food<Apple>("Apple", dirty: true, prepareTime: 3f);
        f.P.Hold(apple);
        Assert.True(sink.Apply(apple, _ => { }));
        f.Step(2);

        // The very same event is sent again after the wash and does drop the apple, so it is the
        // wash that blocks it here and not a wrong event.
        EventDelegate.GetEvent(Player.DropLeftEventName).Trigger(new DataBox());
        f.Step();
        Assert.Same(apple, f.P.Player.leftHand);
        Assert.True(sink.timerUI!.IsShown);

        Assert.True(f.StepUntil(() => !sink.inUse));
        Assert.False(sink.timerUI.IsShown);
        EventDelegate.GetEvent(Player.DropLeftEventName).Trigger(new DataBox());
        f.Step();
        Assert.Null(f.P.Player.leftHand);
    }

    [Theory]
    [InlineData("clean")]
    [InlineData("unmarked")]
    [InlineData("none")]
    [InlineData("busy")]
    [InlineData("broken")]
    public void OnlyADirtyItemAtAFreeWholeSinkIsTaken(string offered)
    {
        // In the "busy" and "broken" cases the item itself is dirty and would be accepted, so the
        // refusal can only come from the sink.
        var item = offered switch
        {
            "clean" => f.Food("Apple", dirty: false),
            "unmarked" => f.Food("Apple"),
            "none" => null,
            _ => f.Food("Apple", dirty: true),
        };
        // An item without a DirtyComponent is left as it is, hence the null check; "clean" has its
        // mark explicitly set to false.
        if (item is not null) item.GetComponent<DirtyComponent>()?.SetDirty(offered != "clean");
        if (offered == "busy") Assert.True(sink.Apply(f.Food("Other", dirty: true), _ => { }));
        if (offered == "broken") sink.Broke();

        Assert.False(sink.Apply(item, _ => { }));
        // Being offered something unsuitable must not switch the sink off: it is inactive only
        // while washing or broken.
        Assert.Equal(offered is not ("busy" or "broken"), sink.isActive);
        sink.Repair();
    }

    [Fact]
    public void AResetInTheMiddleOfAWashAbandonsItsInteractionTheItemStaysDirtyAndDropsAreAllowed()
    {
        var apple = f.Food<Apple>("Apple", dirty: true, prepareTime: 3f);
        f.P.Hold(apple);
        var finished = new List<bool>();
        Assert.True(sink.Apply(apple, finished.Add));
        f.StepSeconds(1f);

        sink.Reset();
        // One second was washed and four more pass, well over the apple's 3 s, so a wash that
        // survived the reset would have cleaned it.
        f.StepSeconds(4f);

        Assert.True(DirtyComponent.IsDirty(apple));
        Assert.Empty(washed);
        // The callback is called exactly once, with false, so whoever waits for the interaction is
        // released.
        Assert.Equal(new[] { false }, finished);
        Assert.False(sink.timerUI!.IsShown);
        Assert.True(sink.isActive);
        // Drops are blocked during a wash, so the reset has to lift that block too, or the apple
        // would be stuck in her hand.
        f.P.Player.DropLeft(false);
        Assert.Null(f.P.Player.leftHand);
    }

    [Fact]
    public void AWinHidesTheDialAContinueShowsItAgainAndTheWashGoesOn()
    {
        var bus = new DataBus();
        ProcessUpdater.databus = bus;
        // The dial is passed as a function, so it is looked up when needed rather than fixed when
        // the signals are made.
        var signals = new ApplianceDialSignals("Sink", () => sink.timerUI);
        signals.Connect(bus);
        var apple = f.Food<Apple>("Apple", dirty: true, prepareTime: 3f);
        f.P.Hold(apple);
        Assert.True(sink.Apply(apple, _ => { }));
        f.Step(2);

        bus.Signal(GameActions.Win);
        Assert.False(sink.timerUI!.IsShown);
        bus.Signal(GameActions.Continue);
        Assert.True(sink.timerUI.IsShown);
        // After Finish the dial no longer reacts: the second Win leaves it shown.
        bus.Signal(GameActions.Finish);
        bus.Signal(GameActions.Win);
        Assert.True(sink.timerUI.IsShown);
        // The signals only touch the dial; the wash itself runs on to its end.
        Assert.True(f.StepUntil(() => !DirtyComponent.IsDirty(apple)));
    }
}
