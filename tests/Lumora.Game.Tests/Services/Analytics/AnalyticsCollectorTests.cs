/*
 * Checks which analytics events the collector sends when the game signals something on the bus,
 * with what parameters and in what order. CollectorFixture supplies the host, bus and collector,
 * and records events in Sent, revenues in Revenues and reports in Reports. A usual test calls
 * Implement with a house and level, clears what start-up itself sent, signals an action and reads
 * the lists. Retention tests instead build several fixtures over one folder and one manual clock,
 * so that stored settings carry over from launch to launch.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Services.Analytics;

public sealed class AnalyticsCollectorTests : IDisposable
{
    /// <summary>
    /// Compared with the Mask that CollectorFixture.Events gives each event, to tell the marketing
    /// group from the metrics group.
    /// </summary>
    private const int Marketing = 3;
    private const int Metrics = 4;

    // The data folder of the tests that start the game more than once.
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-retention-" + Guid.NewGuid().ToString("N"));

    public AnalyticsCollectorTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void AWinOfLevelThreeSendsTheFinishWinAndResultEventsThenTheMarketingOnes()
    {
        using var f = new CollectorFixture();
        f.Implement(level: 3);
        // Implement sends events of its own, such as the registration, so the list is emptied here
        // to make the indexes below count from the signal.
        f.Sent.Clear();

        f.Bus.Signal(GameActions.Win);

        Assert.Equal(new (string, int)[]
        {
            ("level_finish", Metrics), ("level_win", Metrics), ("level_results", Metrics),
            ("af_lvl_3", Marketing), ("af_level_achieved", Marketing), ("level_complete", Marketing),
        }, f.Events());
        Assert.Equal(3, f.Sent[0].Params["level"]);
        Assert.Equal(3, f.Sent[1].Params["level"]);
        Assert.Equal("win", f.Sent[2].Params["level_3"]);
        Assert.Empty(f.Sent[3].Params);
        // A marketing event appears in Sent once per service, so the service must be part of the
        // filter for Single to hold.
        Assert.Equal(3, f.Sent.Single(e => e.Name == "af_level_achieved" && e.Service == Lumora.Game.Services.Analytics.Analytics.Provider.FaceBook).Params["af_level"]);
        Assert.Equal("lvl_3", f.Sent.Last().Params["value"]);
        Assert.Equal(new[] { true }, f.Reports);
    }

    /// <summary>
    /// Level 12 of house 2 is reported as 30 + 12 = 42, while level 10 of house 1 stays 10. Both
    /// are past nine, so just the three metrics events remain.
    /// </summary>
    [Theory]
    [InlineData(2, 12, 42)]
    [InlineData(1, 10, 10)]
    public void HouseTwoCountsOnFromThirtyAndLevelsPastNineSendNoMarketingEvents(int house, int level, int reported)
    {
        using var f = new CollectorFixture();
        f.Implement(house, level);
        f.Sent.Clear();
        f.Bus.Signal(GameActions.Win);
        Assert.Equal(reported, f.Collector.levelNumber);
        Assert.Equal(new[] { "level_finish", "level_win", "level_results" }, f.Sent.Select(e => e.Name));
    }

    // currency, extra events beyond the spent credits
    [Theory]
    [InlineData(Wallet.CurrencyType.happiness, new string[0])]
    [InlineData(Wallet.CurrencyType.crystals, new[] { "crystal_use", "all_crysrtal_adv_spendings" })]
    public void SpendingFiftyPaysCreditsAndCrystalsAlsoARevenue(Wallet.CurrencyType currency, string[] extra)
    {
        using var f = new CollectorFixture();
        f.Implement(level: 3);
        f.Sent.Clear();

        // Both currencies yield af_spent_credits with a price of 50. Crystals also book a revenue
        // of 50 under the Place name and send two metrics events, which happiness does not.
        f.Bus.Signal(GameActions.Spend, new DataBox("Currency", currency, "Place", "continue", "Amount", 50, "Place2", "buy_continue_50k"));

        Assert.Equal(new[] { ("af_spent_credits", Marketing) }.Concat(extra.Select(e => (e, Metrics))), f.Events());
        var credits = f.Sent[0];
        Assert.Equal(50, credits.Sum);
        Assert.Equal(50, credits.Params["af_price"]);
        Assert.Equal(currency.ToString(), credits.Params["type"]);
        if (currency == Wallet.CurrencyType.crystals)
        {
            Assert.Equal(("continue", 50m, "RUB"), Assert.Single(f.Revenues));
            // The two crystal events are keyed opposite ways: crystal_use maps the level to the
            // place, while the spendings event maps Place2 to the level.
            Assert.Equal("continue", f.Sent.Single(e => e.Name == "crystal_use").Params["level_3"]);
            Assert.Equal("level_3", f.Sent.Single(e => e.Name == "all_crysrtal_adv_spendings").Params["buy_continue_50k"]);
        }
        else Assert.Empty(f.Revenues);
    }

    [Fact]
    public void RetentionCountsWholeDaysCarriesTheRemainderAndSendsOnlyListedDays()
    {
        var clock = new ManualWallClock();
        // One call is one launch of the game: the fixture is disposed on return, and only the
        // folder and the clock survive to the next call. Filtering on a single service lists each
        // marketing event once.
        List<string> Start()
        {
            using var f = new CollectorFixture(clock, folder);
            f.Implement();
            return f.Sent.Where(e => e.Service == Lumora.Game.Services.Analytics.Analytics.Provider.AppsFlyer).Select(e => e.Name).ToList();
        }

        Assert.Equal(new[] { "af_complete_registration" }, Start());
        // 50 hours hold two whole days, so day 2 is sent and 2 hours are carried over.
        clock.Advance(TimeSpan.FromHours(50));
        Assert.Equal(new[] { "af_retention_d2" }, Start());
        clock.Advance(TimeSpan.FromHours(23));
        // 73 hours in all: the 2 left over from the first return and these 23 make a third day.
        Assert.Equal(new[] { "af_retention_d3" }, Start());
        // After day 3 one hour is left over (2 + 23 - 24). With these 20 it makes 21, still short
        // of a day, so nothing is sent.
        clock.Advance(TimeSpan.FromHours(20));
        Assert.Empty(Start());
        clock.Advance(TimeSpan.FromDays(5));
        // Day 8 is not a listed day, and it is not sent later either.
        Assert.Empty(Start());
        // The day count moved on to 8 even though nothing was sent for it, so six more days make
        // 14, which is listed.
        clock.Advance(TimeSpan.FromDays(6));
        Assert.Equal(new[] { "af_retention_d14" }, Start());
    }

    [Fact]
    public void AReturnAfterFiftyHoursMovesTheStampByFortyEightAndTwentyThreeHoursAfterTheMovedStampSendNothing()
    {
        var clock = new ManualWallClock();
        var first = clock.Now;
        // The first launch stores the stamp at the clock's starting time, which the later launches
        // measure from.
        using (var f = new CollectorFixture(clock, folder)) f.Implement();
        clock.Advance(TimeSpan.FromHours(50));
        using (var f = new CollectorFixture(clock, folder))
        {
            f.Implement();
            Assert.Contains(f.Sent, e => e.Name == "af_retention_d2");
            // The stamp moves by the 48 hours counted, not to the present time; storing the
            // present would lose the 2 spare hours. It is kept as UTC text with seven fraction
            // digits in the invariant culture.
            Assert.Equal(first.AddHours(48).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", System.Globalization.CultureInfo.InvariantCulture),
                f.Host.App.Settings.GetString("RetantionTracker"));
            Assert.Equal(2, f.Host.App.Settings.GetInt("TrackedDay"));
        }
        // 23 hours after the moved stamp: the two hours left over and 21 more.
        clock.Advance(TimeSpan.FromHours(21));
        using (var f = new CollectorFixture(clock, folder))
        {
            f.Implement();
            Assert.DoesNotContain(f.Sent, e => e.Name.StartsWith("af_retention", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnUnreadableRetentionStampIsReplacedWithoutAnEvent()
    {
        using var f = new CollectorFixture();
        // Written before Implement, so the collector meets the unreadable text at start-up, where
        // it measures retention.
        f.Host.App.Settings.SetString("RetantionTracker", "garbage");
        f.Implement();
        Assert.DoesNotContain(f.Sent, e => e.Name.StartsWith("af_retention", StringComparison.Ordinal));
        // The bad text gives way to the clock's current time, so counting starts over from this
        // launch. Comparing the beginning leaves the fraction digits open.
        Assert.StartsWith("2026-12-20T10:00:00", f.Host.App.Settings.GetString("RetantionTracker"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The counters are set one below nth, so the signal makes this the nth ad. The second ad meets
    /// both the general and the rewarded milestone, the thirteenth meets neither, and the fifteenth
    /// meets the general one alone. The two success events are sent in all four cases.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "ads_watched_1_times", "af_ads_success" }, new string[0])]
    [InlineData(2, new[] { "ads_watched_2_times", "af_ads_success" }, new[] { "ads_watched_rv_2_times" })]
    [InlineData(13, new[] { "af_ads_success" }, new string[0])]
    [InlineData(15, new[] { "ads_watched_15_times", "af_ads_success" }, new string[0])]
    public void WatchedAdsCountTowardsTheirMilestones(int nth, string[] allAds, string[] rewardedMilestone)
    {
        using var f = new CollectorFixture();
        f.Host.App.Settings.SetInt("AdsWatched", nth - 1);
        // Past the rewarded milestones except for the second rewarded video.
        f.Host.App.Settings.SetInt("AdsWatchedRew", nth <= 2 ? nth - 1 : 20);
        f.Implement();
        f.Sent.Clear();

        f.Bus.Signal("AdWatched", new DataBox("Type", "Rewarded", "Place", "double_happiness", "Place2", "buy_x2reward_after_match_adv"));

        var marketing = f.Events().Where(e => e.Mask == Marketing).Select(e => e.Name);
        // The order matters: a rewarded milestone comes first, then af_ads_success_rv, then the
        // events counted over all ads.
        Assert.Equal(rewardedMilestone.Append("af_ads_success_rv").Concat(allAds), marketing);
        // The revenue name is the Place with _rew added, and one watched video books an amount of
        // 1.
        Assert.Equal(("double_happiness_rew", 1m, "RUB"), Assert.Single(f.Revenues));
        Assert.Equal("double_happiness", f.Sent.Single(e => e.Name == "rewarded_use").Params["level_3"]);
        Assert.Equal(nth, f.Host.App.Settings.GetInt("AdsWatched"));
    }

    [Fact]
    public void AFailForMissedWishesThenASecondChanceClearsTheReasonSoAWinSendsNoLostEvents()
    {
        using var f = new CollectorFixture();
        f.Implement(level: 5);
        f.Sent.Clear();

        // Reason 0 with AllDone set is reported as wishes; the same reason without AllDone is
        // reported as timer in the test below.
        f.Bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 5, "AllDone", true, "TimeIsOver", false));
        f.Bus.Signal(GameActions.Continue);
        f.Bus.Signal(GameActions.Win);
        f.Bus.Signal(GameActions.Finish);

        Assert.Equal("wishes", f.Sent[0].Params["level_5"]);
        Assert.Equal("level_5", f.Sent[1].Params["wishes"]);
        Assert.Equal("use1", f.Sent[2].Params["level_5"]);
        // Continue must forget the stored reason. If it stayed, Finish would send level_fail and
        // fail_reason for a level that was won in the end.
        Assert.DoesNotContain(f.Sent, e => e.Name is "level_fail" or "fail_reason");
    }

    /// <summary>
    /// Reason 1 gives extragoal. Reason 0 depends on AllDone, and with it false the level counts as
    /// lost to the timer.
    /// </summary>
    [Theory]
    [InlineData(1, false, "extragoal")]
    [InlineData(0, false, "timer")]
    public void ALostLevelSendsItsReasonAtTheFinish(int reason, bool allDone, string expected)
    {
        using var f = new CollectorFixture();
        f.Implement(level: 4);
        f.Sent.Clear();

        f.Bus.Signal(GameActions.Fail, new DataBox("Reason", reason, "AllDone", allDone));
        f.Bus.Signal(GameActions.Finish);

        Assert.Equal(new[] { "level_lose", "level_finish", "level_fail", "level_results", "fail_reason", "fail_reason" }, f.Sent.Select(e => e.Name));
        // fail_reason is sent twice with key and value swapped: first the level mapped to the
        // reason, then the reason mapped to the level.
        Assert.Equal(expected, f.Sent[4].Params["level_4"]);
        Assert.Equal("level_4", f.Sent[5].Params[expected]);
    }

    [Fact]
    public void BoostersUpgradesAndGarbledPayloadsSendWhatTheCatalogueSays()
    {
        using var f = new CollectorFixture();
        f.Implement(house: 1, level: 7);
        f.Sent.Clear();

        f.Bus.Signal(GameActions.BoosterApplied, new DataBox("Booster", 3));
        // Booster 9 has no name of its own, so its number becomes the parameter key, unlike
        // booster 3, which is sent as magic_lamp.
        f.Bus.Signal(GameActions.BuyBooster, new DataBox("Booster", 9));
        // This payload carries a panel and no upgrade, so no house1_upgrade_buy may follow from
        // it.
        f.Bus.Signal(GameActions.BtnUpgradePressed, new DataBox("Panel", "Journal"));
        f.Bus.Signal(GameActions.UpgradeClaimed, new DataBox("Name", "Oven", "Grade", 2));
        // A word where a number belongs is read as 0: the event still goes out, with a price of 0,
        // and the signal does not throw.
        f.Bus.Signal(GameActions.Spend, new DataBox("Amount", "fifty"));

        Assert.Equal("level_7", f.Sent[0].Params["magic_lamp"]);
        Assert.Equal("level_7", f.Sent[2].Params["spent_lampbooster_10k"]);
        Assert.Equal("level_7", f.Sent[3].Params["9"]);
        Assert.Equal("Oven_2", f.Sent.Single(e => e.Name == "house1_upgrade_get").Params["level_7"]);
        Assert.DoesNotContain(f.Sent, e => e.Name == "house1_upgrade_buy");
        var spent = f.Sent.Single(e => e.Name == "af_spent_credits" && e.Service == Lumora.Game.Services.Analytics.Analytics.Provider.AppsFlyer);
        Assert.Equal(0, spent.Params["af_price"]);
    }

    [Fact]
    public void TheRegistrationIsSentOnceAndTheAppOpenedOnlyWhenAsked()
    {
        using var f = new CollectorFixture();
        f.Host.App.Settings.SetInt("SendAppOpened", 1);
        f.Implement();
        // The repeats are the point: neither the second signal nor the Reset and second Implement
        // on the same bus may send the app-opened or registration event again.
        f.Bus.Signal(GameActions.AllModulesInitialized);
        f.Bus.Signal(GameActions.AllModulesInitialized);
        f.Collector.Reset(f.Reports.Add);
        f.Collector.Implement(f.Bus, _ => { });

        Assert.Single(f.Sent, e => e.Name == "af_complete_registration" && e.Service == Lumora.Game.Services.Analytics.Analytics.Provider.AppsFlyer);
        Assert.Single(f.Sent, e => e.Name == "af_app_opened" && e.Service == Lumora.Game.Services.Analytics.Analytics.Provider.AppsFlyer);
    }
}
