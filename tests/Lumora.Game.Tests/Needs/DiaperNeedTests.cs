/*
 * Tests the diaper change from start to finish: how long it takes, what it earns, when the need is
 * finalized and what the caller is told. The usual path starts the need, lays the baby on the
 * table, applies a diaper and steps frames until the need is done and then finalized. Two results
 * are kept apart throughout: the need's own success, and the callback given to Apply, which
 * reports whether the mother got the baby back.
 */
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class DiaperNeedTests : IDisposable
{
    private readonly BabyCareFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The need starts before the baby is laid down. The left hand is emptied at the end because
    /// the mother takes the baby back with it after the change.
    /// </summary>
    private DiaperNeed OnTheTable(float duration = 100f)
    {
        var need = f.Start<DiaperNeed>("Diaper", duration);
        f.Baby.Take();
        Assert.True(f.Baby.Table.Apply(f.Baby.Item, _ => { }));
        f.Baby.Mother.leftHand = null;
        f.Baby.Item.owner = null;
        return need;
    }

    /// <summary>
    /// Runs one change and returns, in seconds from the Apply call, when the need was done and when
    /// it was finalized, along with each result the callback received. The handler is added before
    /// Apply so that no end is missed.
    /// </summary>
    private (float served, float finalized, List<bool> results) Change(DiaperNeed need)
    {
        var results = new List<bool>();
        var finalized = new List<float>();
        need.OnFinalized += _ => finalized.Add(f.Now);
        // In the right hand: the left one takes the baby back.
        var diaper = f.Item<Diaper>("Diaper");
        f.Baby.Mother.rightHand = diaper;
        diaper.owner = f.Baby.Mother;
        var start = f.Now;
        Assert.True(need.Apply(diaper, results.Add));
        Assert.True(need.changing);
        Assert.True(f.StepUntil(() => need.done));
        var served = f.Now - start;
        Assert.True(f.StepUntil(() => finalized.Count > 0));
        return (served, finalized[0] - start, results);
    }

    /// <summary>
    /// Speed 0 means no booster and a null ownTime no upgrade, so the first row is the plain
    /// change. A speed of 2 gives 2.5 / 2 = 1.25 s, or 4 / 2 = 2 s with the upgrade's own time.
    /// </summary>
    [Theory]
    [InlineData(0f, null, null, 2.5f, 10)]
    [InlineData(2f, null, null, 1.25f, 10)]
    [InlineData(0f, 4f, 14, 4f, 14)]
    // The booster divides the upgrade's own time once.
    [InlineData(2f, 4f, 14, 2f, 14)]
    public void AChangeTakesItsTimeIsServedAtItsEndAndFinalizedTwoSecondsLater(float speed, float? ownTime, int? reward, float seconds, int happiness)
    {
        if (speed > 0) UpgradesSystem.Instance.ApplyUpgrade(BabyCareFixture.Upgrade(WorkTime.InstantWorkId, (Parameter.Speed, speed)));
        // The reward is read whenever ownTime is set, so a row must give both or neither.
        if (ownTime is { } time)
            UpgradesSystem.Instance.ApplyUpgrade(BabyCareFixture.Upgrade(DiapersBox.UpgradeName, (Parameter.PrepareTime, time), (Parameter.Happiness, reward!.Value)));
        var need = OnTheTable();

        var (served, finalized, results) = Change(need);

        var frame = CharacterFixture.Frame;
        // Time moves in whole frames, so a measured span may miss the exact value by a frame or
        // two.
        Assert.InRange(served, seconds - frame, seconds + 2 * frame);
        Assert.InRange(finalized - served, 2f - frame, 2f + 2 * frame);
        Assert.True(need.satisfied);
        Assert.Equal(happiness, need.Happiness);
        // The mother took the baby back: reported once, with the take's own result.
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void TheCountdownRunningOutDuringAChangeDoesNotFailItAndItsPhaseSetsTheReward()
    {
        // Half of the 1 s countdown is gone when the 2.5 s change begins, so it would run out 0.5
        // s into the change. The need is still served, at the reward reduced for the red phase.
        var need = OnTheTable(duration: 1f);
        f.StepSeconds(0.5f);

        var (_, _, results) = Change(need);

        Assert.True(need.satisfied);
        Assert.Equal(need.happiness - Need.REDUCE_HAPPINESS_IF_RED, need.Happiness);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void OnlyADiaperOnTheTableStartsAChange()
    {
        // Two refusals: the right item while the baby is not on the table, then the wrong item
        // while it is.
        var need = f.Start<DiaperNeed>("Diaper");
        Assert.False(need.Apply(f.Hold(f.Item<Diaper>("Diaper")), null));

        f.Baby.Take();
        Assert.True(f.Baby.Table.Apply(f.Baby.Item, _ => { }));
        Assert.False(need.Apply(f.Item<Item>("Bottle"), null));
        Assert.False(need.changing);
    }

    public enum Take { Refused, Throws }

    [Theory]
    [InlineData(Take.Refused)]
    [InlineData(Take.Throws)]
    public void AFailedTakeOfTheBabyAfterTheChangeIsReportedOnceAsAFailure(Take take)
    {
        var mother = f.Scene.CreateObject("FailingMother").AddComponent<FailingMother>();
        mother.throws = take == Take.Throws;
        var need = OnTheTable();
        var diaper = f.Item<Diaper>("Diaper");
        mother.leftHand = diaper;
        diaper.owner = mother;
        var results = new List<bool>();

        Assert.True(need.Apply(diaper, results.Add));
        f.StepUntil(() => need.done);
        // Half a second more gives a second report the time to turn up; the list must hold exactly
        // one false.
        f.StepSeconds(0.5f);

        Assert.Equal(new[] { false }, results);
        // The failed take concerns the callback alone: the change itself was completed.
        Assert.True(need.satisfied);
    }

    [Fact]
    public void TheLampServesTheNeedAndFinalizesItTwoSecondsLater()
    {
        var need = f.Start<DiaperNeed>("Diaper");
        var finalized = false;
        need.OnFinalized += _ => finalized = true;

        need.SatisfyNeed(true);

        Assert.True(need.satisfied);
        // Puts the end between 1.5 s and 2.5 s after the lamp.
        f.StepSeconds(1.5f);
        Assert.False(finalized);
        Assert.True(f.StepUntil(() => finalized, 30));
    }

    // Her animation ends at once; the take of the baby that follows fails.
    private sealed class FailingMother : Player
    {
        public bool throws;

        /// <summary>
        /// Calls onFinish within the call, so no animation time has to be stepped.
        /// </summary>
        public override void PlayAnimation(SkeletalSequenceSettings? settings, Action<SkeletalSequence>? onStart = null, Action? onFinish = null) => onFinish?.Invoke();

        /// <summary>
        /// Neither way calls onFinish, so the false the test expects has to come from the need's
        /// own handling of the take.
        /// </summary>
        public override bool TakeItem(Item? item, Action<bool>? onFinish = null, bool immediate = false, int hand = 0) =>
            throws ? throw new InvalidOperationException("no hands") : false;
    }
}
