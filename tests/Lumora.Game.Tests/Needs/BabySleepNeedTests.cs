/*
 * Exercises the baby's sleep need, and the wash need beside it, against a crib, a bath and a
 * stepped clock. A test starts a need through the shared fixture, moves the baby with the mother's
 * hands, then steps frames and reads the need's flags. OnFinalized results gather in one list, so
 * an empty list means no end was reported and a single true means one served end. xUnit builds a
 * new instance for each case, so the fixture and the list start fresh.
 */
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class BabySleepNeedTests : IDisposable
{
    private readonly BabyCareFixture f = new();
    private readonly List<bool> finalized = new();

    public void Dispose() => f.Dispose();

    private Baby Baby => f.Baby.Baby;

    /// <summary>
    /// Both sides of the hold are cleared by hand afterwards, the mother's hand and the item's
    /// owner, so that neither still points at the other when the test goes on.
    /// </summary>
    private void IntoCrib()
    {
        f.Baby.Take();
        Assert.True(f.Baby.Crib.Apply(f.Baby.Item, _ => { }));
        f.Baby.Mother.leftHand = null;
        f.Baby.Item.owner = null;
    }

    private BabySleepNeed Start()
    {
        var need = f.Start<BabySleepNeed>("Sleep");
        need.OnFinalized += finalized.Add;
        return need;
    }

    /// <summary>
    /// False proves that both components are off, but true proves no more than one of them on,
    /// which is why the waking checks assert each by itself.
    /// </summary>
    private bool Touchable => Baby.applier!.Enabled || Baby.collector!.Enabled;

    [Fact]
    public void InTheCribWhenTheNeedStartsTheBabyFallsAsleepAfterItsDelayAndWakesTenSecondsLater()
    {
        IntoCrib();
        var need = Start();

        // Brackets the delay: still awake at 2.4 s, asleep at most ten frames (a third of a
        // second) later.
        f.StepSeconds(2.4f);
        Assert.False(need.asleep);
        Assert.True(f.StepUntil(() => need.asleep, 10));
        Assert.True(need.satisfied);
        Assert.Equal(f.Baby.Crib.sleepPoint!.Transform.Position, Baby.Transform.Position);
        Assert.False(Touchable);

        // The end must fall between 9.8 s and 10.3 s after falling asleep, 15 frames being half a
        // second.
        f.StepSeconds(9.8f);
        Assert.Empty(finalized);
        Assert.True(f.StepUntil(() => finalized.Count > 0, 15));
        Assert.Equal(new[] { true }, finalized);
        Assert.Equal(f.Baby.Crib.sitPoint!.Transform.Position, Baby.Transform.Position);
        Assert.True(Baby.applier!.Enabled);
        Assert.True(Baby.collector!.Enabled);
    }

    [Fact]
    public void PickedUpBeforeItFallsAsleepTheBabyStaysAwakeAndPutBackItSleepsAtOnce()
    {
        IntoCrib();
        var need = Start();
        f.StepSeconds(1f);

        // Raised by hand, as no real interaction runs here. With 1 s before it and 2 s after, the
        // delay of the test above would have run out if it were still counting.
        Baby.collector!.onStartInteraction.Invoke();
        f.Baby.Take();
        f.StepSeconds(2f);
        Assert.False(need.asleep);

        Assert.True(f.Baby.Crib.Apply(f.Baby.Item, _ => { }));
        Assert.True(need.asleep);
        Assert.False(Touchable);
    }

    [Fact]
    public void ALollipopOfferedIsRefusedWithoutAReport()
    {
        var need = Start();
        var calls = new List<bool>();

        // Both entry points refuse through their return value alone; the callback stays uncalled.
        Assert.False(need.Apply(f.Item<Lollipop>("Lollipop"), calls.Add));
        Assert.False(need.OnApply(f.Item<Lollipop>("Lollipop"), calls.Add));

        Assert.Empty(calls);
        Assert.False(need.done);
    }

    [Fact]
    public void ANeedRemovedMidSleepLeavesTheBabyUsableAndWakesNothingLater()
    {
        IntoCrib();
        var need = Start();
        // Applying the baby again skips the delay, so the need is removed in the middle of the
        // sleep.
        Assert.True(f.Baby.Crib.Apply(f.Baby.Item, _ => { }));
        Assert.True(need.asleep);

        need.Remove();
        // Longer than the ten seconds of sleep, so a wake-up still pending would show in the list.
        f.StepSeconds(11f);

        Assert.True(Baby.applier!.Enabled);
        Assert.True(Baby.collector!.Enabled);
        Assert.Empty(finalized);
    }

    [Fact]
    public void TheWashNeedTakesNoItemAndTheBathServesAndFinalizesIt()
    {
        var need = f.Start<WashNeed>("Wash");
        need.OnFinalized += finalized.Add;
        var bottle = f.Item<Item>("Bottle");

        Assert.False(need.Apply(bottle, null));
        Assert.False(need.done);

        var bath = f.Scene.CreateObject("Bath").AddComponent<Lumora.Game.Needs.HouseObjects.Bath>();
        f.Baby.Take();
        // Served and finalized inside this call: no frame is stepped before the checks.
        Assert.True(bath.Apply(f.Baby.Item, _ => { }));

        Assert.True(need.satisfied);
        Assert.Equal(new[] { true }, finalized);
        Assert.False(bath.RemoveItem());
    }

    public enum Kind { Milk, Sleep, Wash }

    // The lamp serves every kind, and each ends after its own routine, so the baby's place is freed.
    [Theory]
    [InlineData(Kind.Milk)]
    [InlineData(Kind.Sleep)]
    [InlineData(Kind.Wash)]
    public void TheLampServesAndFinalizesEveryKind(Kind kind)
    {
        // Sleep is cut to 1 s so that its end fits into the 90 frames (3 s) waited below.
        Need need = kind switch
        {
            Kind.Milk => f.Start<MilkNeed>("Milk"),
            Kind.Sleep => f.Start<BabySleepNeed>("Sleep", setup: s => s.sleepTime = 1f),
            _ => f.Start<WashNeed>("Wash"),
        };
        need.useLikes = true;
        need.OnFinalized += finalized.Add;

        need.SatisfyNeed(true);

        Assert.True(need.satisfied);
        Assert.Equal(1, need.Likes);
        Assert.True(f.StepUntil(() => finalized.Count > 0, 90));
        Assert.Equal(new[] { true }, finalized);
        Assert.True(Baby.collector!.Enabled);
    }
}
