/*
 * Drives the offer to play on after a lost level, from the Fail signal to the player's choice, and
 * checks price, texts, wallet and follow-up panels. The constructor plays until the level has
 * started; Fail then signals the loss and steps until the offer opens, and the tests call the
 * panel's button methods directly. Crystals are set through the real wallet, so payments show both
 * in its balance and in the recorded Spend signals. Price and wording depend on how many fails the
 * current attempt has had.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The second-chance panel on the shipped scene: its wait, its growing price, what it says and how its buttons end.</summary>
public sealed class SecondChancePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no fails or crystals carry
    /// over from one to the next.
    /// </summary>
    private readonly ScreensFixture f = new();

    public SecondChancePanelTests() => f.Play();

    public void Dispose() => f.Dispose();

    private SecondChancePanelControl Panel => f.Panel<SecondChancePanelControl>();

    /// <summary>
    /// Returns with the offer open. The panel waits before opening, so the signal alone is not
    /// enough and the host has to be stepped.
    /// </summary>
    private void Fail(bool timeIsOver = false)
    {
        f.Bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1, "AllDone", false, "TimeIsOver", timeIsOver));
        Assert.True(f.Host.StepUntil(() => Panel.IsOpen, 300), "the offer never opened");
    }

    /// <summary>
    /// Empties the wallet before adding, so the result is exactly the given amount whatever the
    /// scene started with.
    /// </summary>
    private void SetCrystals(int amount)
    {
        var crystals = f.Crystals;
        crystals.Spend(crystals.amount);
        crystals.Add(amount);
    }

    [Fact]
    public void ItOpensTwoSecondsAfterTheFail()
    {
        f.Bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1));
        var at = f.Now;
        Assert.True(f.Host.StepUntil(() => Panel.IsOpen, 300));
        // The host moves in whole frames, so the opening may be seen slightly after the delay has
        // passed; the 0.05 seconds allow for that.
        Assert.InRange(f.Now - at, SecondChancePanelControl.OpenDelay, SecondChancePanelControl.OpenDelay + 0.05f);
    }

    [Fact]
    public void EachFailOfOneAttemptCostsTwentyMoreAndTheThirdBringsABooster()
    {
        SetCrystals(500);
        var places = new List<string>();
        // The price is 20 times the number of the fail, so price / 20 in the loop is also the
        // count of Continue signals expected so far: 1, 2, 3. The 500 crystals fall to 480, 440
        // and 380.
        foreach (var price in new[] { 20, 40, 60 })
        {
            Fail();
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.lblPrice!.Value);
            Assert.Equal(price == 60, Panel.bonusBoots!.ActiveSelf);
            var crystals = f.Crystals.amount;
            Panel.ContinueBtnClick();
            // A second click in the same frame must neither pay nor continue again; the balance
            // check below expects the price to be gone once.
            Panel.ContinueBtnClick();
            Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Continue) == price / 20, 300), "no play on after the fail costing " + price);
            Assert.Equal(crystals - price, f.Crystals.amount);
            var spend = f.Signals.Last(s => s.action == GameActions.Spend).data!;
            Assert.Equal(price, spend.Get<int>("Amount"));
            Assert.Equal("second_chance", spend.Get<string>("Place"));
            places.Add(spend.Get<string>("Place2")!);
        }

        // The third payment, of 60 crystals, is expected to carry the same Place2 as the second.
        Assert.Equal(new[] { "buy_prolong_time_20k", "buy_prolong_time_40k", "buy_prolong_time_40k" }, places);
        // SetCrystals also spent from the wallet, yet three signals are expected, one for each
        // paid offer.
        Assert.Equal(3, f.Count(GameActions.Spend));
        // Assert.Single requires exactly one booster in the three rounds, matching the bonus
        // picture that shows at price 60 alone.
        Assert.Equal(Panel.boosterType, Assert.Single(f.Signals, s => s.action == GameActions.BoosterUsed).data!.Get<int>("Booster"));
        Assert.Equal(0, f.Count(GameActions.SecondChanceExit));
    }

    // crystals, plays on, a store sells crystals
    [Theory]
    [InlineData(20, true, true)]
    [InlineData(19, false, true)]
    [InlineData(0, false, true)]
    [InlineData(19, false, false)]
    public void AnEqualBalanceIsEnoughAndALowerOneOpensTheSmallShop(int crystals, bool playsOn, bool store)
    {
        // The store has to be in place before the click, since the panel's answer to a lack of
        // crystals depends on it.
        if (store) f.Panel<ShopPanel>().Store = new LocalTestStore(f.Stored);
        SetCrystals(crystals);
        Fail();

        Panel.ContinueBtnClick();
        f.Host.StepSeconds(1);

        Assert.Equal(playsOn ? 1 : 0, f.Count(GameActions.Continue));
        // At the first price of 20, a balance of 20 ends at 0, while 19 or 0 must stay untouched.
        Assert.Equal(playsOn ? 0 : crystals, f.Crystals.amount);
        // The offer stays open behind the shop or the notice, so the player can still decide.
        Assert.Equal(!playsOn, Panel.IsOpen);
        // Without a store the small shop has nothing to sell: the player is told they lack crystals.
        Assert.Equal(!playsOn && store, f.Panel<ShopPanel>().IsOpen);
        Assert.Equal(!playsOn && store ? 1 : 0, f.Count(GameActions.BtnShopPressed));
        Assert.Equal(!playsOn && !store, f.Panel<NotEnoughCrystals>().IsOpen);
    }

    // time ran out, fails so far, description key, time bonus, extra note
    [Theory]
    [InlineData(true, 1, "second_chance_time", true, false)]
    [InlineData(false, 1, "seconds_chance_others", false, true)]
    [InlineData(false, 3, "second_chance_time_booster", false, false)]
    [InlineData(true, 3, "second_chance_time_booster", true, false)]
    public void WhatItSaysFollowsTheReasonAndTheNumberOfFails(bool timeIsOver, int fails, string key, bool timeBonus, bool note)
    {
        SetCrystals(500);
        // Plays on after every fail but the last. With fails at 3 this pays 20 and 40 out of the
        // 500 crystals, and the third offer is left open for the checks.
        for (var i = 1; i < fails; i++)
        {
            Fail();
            Panel.ContinueBtnClick();
            f.Host.StepSeconds(1);
        }
        Fail(timeIsOver);

        Assert.Equal(global::Lumora.Game.Presentation.Localization.Localizer.GetString(key, key), Panel.lblDescription!.Value);
        // The key doubles as the fallback text, so the line above would also pass with a missing
        // translation; this one demands a real text.
        Assert.NotEqual(key, Panel.lblDescription.Value);
        Assert.Equal(timeBonus, Panel.bonusTime!.ActiveSelf);
        Assert.Equal(note, Panel.extraNotes!.ActiveSelf);
        Assert.Equal("60 sec", Panel.lblAddSeconds!.Value);
    }

    [Fact]
    public void TheTimeBonusTellsItsSecondsAndTheirUnitInOneLineUnderTheClock()
    {
        Fail(timeIsOver: true);
        f.Host.StepSeconds(1);

        var drawn = DrawnRects.Under(Panel.bonusTime!);
        var clock = Assert.Single(drawn, d => d.path.EndsWith("/Icon", StringComparison.Ordinal)).rect;
        // Exactly one child text may be non-empty, so a number and its unit split over two labels
        // would fail here.
        var line = Assert.Single(Panel.bonusTime!.GetComponentsInChildren<Lumora.Engine.UI.Text>(), t => t.Value.Length > 0);
        Assert.Equal(Localized("parameter_sec").Replace("%%", "60", StringComparison.Ordinal), line.Value);
        Assert.Contains("60", line.Value, StringComparison.Ordinal);
        Assert.Equal(1, line.LineCount);
        var at = DrawnRects.Of(line.SceneObject);
        // The text's upper edge must not rise above the clock's lower edge, and the clock's centre
        // must lie within the text's width.
        Assert.True(at.YMax <= clock.Y && at.X < clock.Center.X && clock.Center.X < at.XMax, $"the seconds {at} stand under the clock {clock}");
    }

    private static string Localized(string key) => global::Lumora.Game.Presentation.Localization.Localizer.GetString(key, key) ?? key;

    [Fact]
    public void AMissedMainGoalIsToldInTwoDifferentLines()
    {
        Fail();

        var reason = Panel.lblReason!.Value;
        Assert.NotEqual("", reason);
        Assert.NotEqual("", Panel.lblReason2!.Value);
        Assert.NotEqual(reason, Panel.lblReason2.Value);
    }

    [Fact]
    public void ADoubleClickOnTheCloseLeavesOnceAndTheLosePanelOpens()
    {
        Fail();
        Panel.ExitButtonClick();
        Panel.ExitButtonClick();
        // Once the exit is chosen, a late click on the other button must not charge or play on
        // either.
        Panel.ContinueBtnClick();
        f.Host.StepSeconds(1);

        Assert.Equal(1, f.Count(GameActions.SecondChanceExit));
        Assert.Equal(0, f.Count(GameActions.Continue));
        Assert.Equal(0, f.Count(GameActions.Spend));
        Assert.True(f.Panel<LosePanel>().IsOpen);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASoftResetPutsThePriceBackToTwenty()
    {
        SetCrystals(500);
        Fail();
        Panel.ContinueBtnClick();
        f.Host.StepSeconds(1);
        f.Bus.Signal(GameActions.Finish);
        // Play counts starts in all, so 2 waits for the level loaded again after the Finish.
        f.Play(2);

        Fail();

        // This is the second fail of the test but the first of its attempt; a count surviving the
        // reset would ask for 40.
        Assert.Equal("20", Panel.lblPrice!.Value);
    }
}
