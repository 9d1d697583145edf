/*
 * Checks the service that turns a booster use into an applied modifier and a spent charge. A use
 * heard before GameStarted is queued and can still be cancelled; one heard afterwards applies at
 * once. The tests send those signals through the fixture and compare the BoosterApplied signals,
 * the stored charges and the service's own lists. Further cases cover opening levels, bad input,
 * leftover marks and the reset between levels.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tests.Economy.Boosters;

public class ImplementBoostersTests
{
    [Fact]
    public void ABoosterChosenBeforeTheLevelIsAppliedAndChargedOnceWhenItStarts()
    {
        using var f = new BoostersFixture();
        f.Implement();
        Assert.Equal(new[] { true }, f.Reports);

        f.Use((int)BoosterType.DoubleHappyBooster);
        // Queued only: nothing is applied and no charge is spent until the level starts.
        Assert.Empty(f.Applied);
        Assert.Equal(3, f.Charges(1));

        f.Signal(GameActions.GameStarted);
        // The repeated start finds nothing left to apply, so the charge goes from 3 to 2 and not
        // to 1.
        f.Signal(GameActions.GameStarted);

        Assert.Equal(new[] { 1 }, f.Applied);
        Assert.Equal(new[] { "Effect1" }, f.Probe.Given);
        Assert.Equal(2, f.Charges(1));
        Assert.True(f.Manager.IsBoosterInUse(1));
    }

    [Fact]
    public void ABoosterUsedDuringTheLevelAppliesAtOnce()
    {
        using var f = new BoostersFixture();
        f.Implement();
        f.Signal(GameActions.GameStarted);

        f.Use((int)BoosterType.SpeedBooster);

        Assert.Equal(new[] { 0 }, f.Applied);
        Assert.Equal(2, f.Charges(0));
    }

    // house, level, type, available (every booster opens on level 6 in house 1)
    [Theory]
    [InlineData(1, 5, 2, false)]
    [InlineData(1, 6, 2, true)]
    [InlineData(1, 30, 2, true)]
    [InlineData(2, 1, 2, true)]
    [InlineData(1, 30, 3, false)]
    [InlineData(1, 30, -1, false)]
    public void BoostersOpenFromTheirLevelInTheFirstHouseAndEverywhereLater(int house, int level, int type, bool available)
    {
        // Level 5 is below the opening level 6, but house 2 opens everything even on level 1.
        // Types 3 and -1 have no entry among the fixture's three boosters and are unavailable on
        // any level.
        using var f = new BoostersFixture();
        f.Implement(house, level);
        Assert.Equal(available, f.Manager.IsBoosterAvailable(type));
    }

    [Fact]
    public void ABoosterOpeningOnLevelFiveIsShutOnLevelFour()
    {
        using var f = new BoostersFixture();
        // Has to be set before Implement, which is when this test's level is reported.
        f.Manager.boosters[0].availableFrom = 5;
        f.Implement(1, 4);
        Assert.False(f.Manager.IsBoosterAvailable(0));
    }

    [Fact]
    public void AMarkLeftByAChoiceNeverUsedGivesNoChargeBack()
    {
        using var f = new BoostersFixture();
        // Imitates a session that ended after a choice but before its use. No charge had been
        // taken then, so the start must clear the mark and leave 3, not raise the count to 4.
        f.Economy.Settings.SetInt(BoosterCharges.RestoreKey(2), 1);

        f.Implement();

        Assert.Equal(0, f.Mark(2));
        Assert.Equal(3, f.Charges(2));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    public void TheLastChargeEndsAtZeroNeverBelow(int charges, int after)
    {
        using var f = new BoostersFixture();
        // A stored -4 ends at 0, so the count is lifted to zero as well as kept from falling
        // further.
        f.SetCharges(0, charges);
        f.Implement();
        f.Signal(GameActions.GameStarted);
        f.Use(0);
        Assert.Equal(after, f.Charges(0));
    }

    [Fact]
    public void ACancelTakesBackOnlyAQueuedBooster()
    {
        using var f = new BoostersFixture();
        f.Implement();
        f.Use(0);
        f.Use(2);
        // Booster 1 was never queued, so this cancel must leave the other two alone; the next one
        // removes booster 0, which then keeps its 3 charges.
        f.Bus.Signal(GameActions.BoosterCanceled, new DataBox("Booster", 1));
        f.Bus.Signal(GameActions.BoosterCanceled, new DataBox("Booster", 0));

        f.Signal(GameActions.GameStarted);

        Assert.Equal(new[] { 2 }, f.Applied);
        Assert.Equal(3, f.Charges(0));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void ATypeOutsideTheListIsIgnored(int type)
    {
        using var f = new BoostersFixture();
        f.Implement();
        // The level is already running, so a valid type would apply at once and an empty result
        // means the type was refused.
        f.Signal(GameActions.GameStarted);
        f.Use(type);
        Assert.Empty(f.Applied);
        Assert.Empty(f.Manager.AppliedBoosters);
    }

    [Fact]
    public void AGarbledUseIsIgnored()
    {
        using var f = new BoostersFixture();
        f.Implement();
        f.Signal(GameActions.GameStarted);
        // First a string where a number is expected, then no data at all; neither may throw or
        // apply anything.
        f.Bus.Signal(GameActions.BoosterUsed, new DataBox("Booster", "two"));
        f.Bus.Signal(GameActions.BoosterUsed, null);
        Assert.Empty(f.Applied);
    }

    [Fact]
    public void TheLampCostsOneChargeWhenTheScreenAndTheServiceBothHearItsUse()
    {
        // The lamp is type 3, so the default three boosters would leave it outside the list and
        // its use would be ignored.
        using var f = new BoostersFixture(levels: 5);
        f.Implement(1, 20);
        f.Signal(GameActions.GameStarted);
        var lamp = f.Economy.Host.Scene.CreateObject("Lamp").AddComponent<BoosterButton>();
        lamp.boosterType = (int)BoosterType.LampBooster;

        f.Use((int)BoosterType.LampBooster);
        // The same use reaches the button as well as the service, yet the charge must drop once,
        // from 3 to 2, with a single BoosterApplied.
        lamp.Used();

        Assert.Equal(new[] { 3 }, f.Applied);
        Assert.Equal(2, f.Charges(3));
    }

    [Fact]
    public void TheResetTakesTheLevelsBoostersOffAndWaitsForTheNextLevel()
    {
        using var f = new BoostersFixture();
        f.Implement();
        f.Use(1);
        f.Signal(GameActions.GameStarted);
        // The controller is emptied first so that the service finds no current level and has to
        // wait. Otherwise the old level could complete the reset at once and the single report
        // checked below would not hold.
        Lumora.Game.Core.Levels.LevelController.Instance.Reset();

        f.Manager.Reset(f.Reports.Add);
        f.Economy.Step(2);
        Assert.Single(f.Reports);
        Assert.DoesNotContain(UpgradesSystem.Instance.AppliedUpgrades, m => m.ID == "Effect1");
        Assert.Empty(f.Manager.BoostersInUse);
        Assert.False(f.Manager.gameStarted);

        // The next level completes the pending reset, which is what adds the second report.
        f.ReportLevel(1, 11);
        f.Economy.Step();
        Assert.Equal(new[] { true, true }, f.Reports);
        Assert.Equal(11, f.Manager.currLevel!.levelNumber);
    }

    [Fact]
    public void TheServiceIsPublishedAsBoostersManager()
    {
        using var f = new BoostersFixture();
        f.Implement();
        ImplementBoosters? found = null;
        // The callback has to run within this call, as the result is compared straight after it.
        f.Bus.GetProviderAsync<ImplementBoosters>(ImplementBoosters.ProviderName, p => found = p.Get<ImplementBoosters>(ImplementBoosters.ProviderName));
        Assert.Same(f.Manager, found);
    }
}
