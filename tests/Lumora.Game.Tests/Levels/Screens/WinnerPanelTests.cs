/*
 * Drives the winner panel through wins on a ScreensFixture and follows the reward from the stored
 * "UnpaidRevenue" into f.Happiness.amount. WinWithTheReward signals Win, which stores the sum as
 * unpaid; the panel opens after WinnerPanelControl.DELAY, counts the reward into the wallet, and a
 * Finish signal marks that it has closed. Tests step f.Host to pass the time, so where a click
 * falls between two steps decides which phase it hits. The tests cut the count short, restart on
 * the same stored settings, or answer the ad request by hand.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The winner panel on the shipped scene: its wait, the reward paid exactly once, the doubling offer and the doubling.</summary>
public sealed class WinnerPanelTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    private WinnerPanelControl Panel => f.Panel<WinnerPanelControl>();

    /// <summary>
    /// Null means the key was not stored at all, so a "0" proves that the debt was written back as
    /// settled rather than merely absent.
    /// </summary>
    private string? Unpaid => f.Stored.HasKey("UnpaidRevenue") ? f.Stored.GetInt("UnpaidRevenue", -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    // Two wishes of 10 and 7 (one like each) and a no-drop goal worth 15: 17 + 2 × 5 + 15.
    private int WinWithTheReward()
    {
        // The level must be loaded before a goal can be added to it, and the goal must be there
        // before Win, because the sum is stored during that signal.
        f.Play();
        LevelController.Instance.loadedLevel!.additionalTargets.Add(new NoDropTarget { priceAdditionalGoal = 15 });
        f.Serve(10);
        f.Serve(7);
        f.Bus.Signal(GameActions.Win);
        return 42;
    }

    [Fact]
    public void ItOpensFourSecondsAfterTheWinAndTheWalletGrowsByTheWholeRewardOnce()
    {
        // Read before the win, so the later comparisons cover all that the win adds.
        var before = f.Happiness.amount;
        var reward = WinWithTheReward();
        // The whole reward is on record as soon as Win returns, while the panel is still closed
        // and the wallet has yet to grow.
        Assert.Equal("42", Unpaid);

        // The two steps straddle the wait: 0.1 s short of DELAY it is closed, 0.05 s past it is
        // open.
        f.Host.StepSeconds(WinnerPanelControl.DELAY - 0.1f);
        Assert.False(Panel.IsOpen);
        f.Host.StepSeconds(0.15f);
        Assert.True(Panel.IsOpen);

        Assert.True(f.Host.StepUntil(() => !Panel.animatingReward, 1200), "the count never ended");
        Assert.Equal(before + reward, f.Happiness.amount);
        // The second click comes while the first one's closing is under way and must not bring a
        // second Finish.
        Panel.ContinueButtonClick();
        Panel.ContinueButtonClick();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 300));
        // Three more seconds give a late second Finish or payment time to show before the counts
        // are checked.
        f.Host.StepSeconds(3);

        Assert.Equal(1, f.Count(GameActions.Finish));
        Assert.Equal(before + reward, f.Happiness.amount);
        Assert.Equal("0", Unpaid);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        // Its opening and closing animation calls only what the panel has.
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m.Contains("has no receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingWhileItCountsPaysTheRestAtOnceAndTheRunningCountAddsNothingLater()
    {
        var before = f.Happiness.amount;
        var reward = WinWithTheReward();
        // 1.2 s past the wait lies inside the count, so the click below lands with part of the
        // reward still to pay.
        f.Host.StepSeconds(WinnerPanelControl.DELAY + 1.2f);
        Assert.True(Panel.animatingReward);

        Panel.ContinueButtonClick();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 300));
        Assert.Equal(before + reward, f.Happiness.amount);
        // Long enough for a count that had gone on after the closing to add its remainder, which
        // would lift the wallet above before + 42.
        f.Host.StepSeconds(8);

        Assert.Equal(before + reward, f.Happiness.amount);
        Assert.Equal("0", Unpaid);
    }

    [Fact]
    public void ARewardLeftUnpaidWhenTheGameWasKilledIsPaidAtTheNextStart()
    {
        // Both fixtures use this one store, which stands for what outlives the killed game.
        var stored = WatchedStory.Seen(new MemoryStoredSettings());
        int before;
        using (var first = new ScreensFixture(stored))
        {
            first.Play();
            before = first.Happiness.amount;
            // One wish of 10 with its like of 5 makes the 15 expected below.
            first.Serve(10);
            first.Bus.Signal(GameActions.Win);
            first.Host.StepSeconds(WinnerPanelControl.DELAY + 0.5f);
            Assert.True(first.Panel<WinnerPanelControl>().IsOpen);
            // Half a second after opening the record still holds the full 15, so the next start
            // can pay it whole.
            Assert.Equal(15, stored.GetInt("UnpaidRevenue", 0));
        }

        // The win stored the next level, which house 1 does not have yet.
        stored.SetInt("CurrentLevel_1", 0);
        using var second = new ScreensFixture(stored);
        second.Play();

        Assert.Equal(before + 15, second.Happiness.amount);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, stored.GetInt("UnpaidRevenue", -1));
    }

    // level number, minutes from now to the stored "NextX2Time" (null: none stored), offered
    [Theory]
    [InlineData(1, null, false)]
    [InlineData(2, null, false)]
    [InlineData(3, null, true)]
    [InlineData(3, 1.0, true)]
    [InlineData(3, 1.5, false)]
    [InlineData(3, -600.0, true)]
    [InlineData(7, 719.0, false)]
    public void TheDoublingIsOfferedFromLevelThreeOnceTheTwelveHoursHavePassed(int number, double? minutes, bool offered)
    {
        // The limit lies between the rows for 1 and 1.5 minutes: a time 1 minute ahead still
        // offers the doubling, 1.5 minutes ahead does not. The -600 row is ten hours past, and
        // levels 1 and 2 get no offer even with nothing stored.
        f.Play();
        if (minutes is { } m) StoredStamp.Write(f.Stored, "NextX2Time", f.Calendar.GetUtcNow().UtcDateTime.AddMinutes(m));
        LevelController.Instance.loadedLevel!.levelNumber = number;
        // The store and the level number are set first, because Reset works out the button and the
        // label from them.
        Panel.Reset();

        Assert.Equal(offered, Panel.btnX2!.ActiveSelf);
        Assert.Equal("Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.lblLevelNum!.Value);
    }

    [Fact]
    public void AnUnreadableNextTimeOffersTheDoubling()
    {
        f.Play();
        // Text that is no time counts like no stored time, so a damaged entry does not withhold
        // the offer.
        f.Stored.SetString("NextX2Time", "soon-ish");
        LevelController.Instance.loadedLevel!.levelNumber = 3;
        Panel.Reset();

        Assert.True(Panel.btnX2!.ActiveSelf);
    }

    [Fact]
    public void AWatchedAdDoublesTheRewardStoresTheNextTimeAndClosesThePanelByItself()
    {
        // The ads fixture keeps the callback of a request, so the test chooses when the answer
        // comes and what it is.
        var ads = f.Ads();
        var before = f.Happiness.amount;
        var reward = WinWithTheReward();
        f.Host.StepSeconds(WinnerPanelControl.DELAY + 0.5f);

        // Two clicks make one request; a second one could double the reward again.
        Panel.ContinueAdsButtonClick();
        Panel.ContinueAdsButtonClick();
        Assert.Single(ads.Requests);
        ads.Requests[0](true);
        // A contrary second answer to the same request must not take back the doubling, nor may
        // the click on Continue below cut it to the single reward.
        ads.Requests[0](false);
        Panel.ContinueButtonClick();

        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 3000), "the panel never closed");
        // The wallet gains 84, twice 42.
        Assert.Equal(before + 2 * reward, f.Happiness.amount);
        Assert.Equal("0", Unpaid);
        Assert.True(StoredStamp.TryRead(f.Stored, "NextX2Time", out var next));
        Assert.Equal(f.Calendar.GetUtcNow().UtcDateTime.AddHours(12), next);
        // The ending marks the stored time as UTC, in line with the UTC clock it is compared with.
        Assert.EndsWith("Z", f.Stored.GetString("NextX2Time", ""), StringComparison.Ordinal);
        var watched = Assert.Single(f.TextSignals, s => s.name == "AdWatched");
        Assert.Equal("double_happiness", watched.data!.Get<string>("Place"));
        Assert.Equal("buy_x2reward_after_match_adv", watched.data!.Get<string>("Place2"));
    }

    [Fact]
    public void AnAdAnswerAfterThePanelClosedIsIgnored()
    {
        var ads = f.Ads();
        var before = f.Happiness.amount;
        var reward = WinWithTheReward();
        f.Host.StepSeconds(WinnerPanelControl.DELAY + 0.5f);
        // The request is left open while the panel closes, so its answer comes too late.
        Panel.ContinueAdsButtonClick();
        Panel.ContinueButtonClick();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 300));

        // Even a watched ad changes nothing now: no doubling, no next time, no "AdWatched" signal
        // and no second Finish.
        ads.Requests[0](true);
        f.Host.StepSeconds(6);

        Assert.Equal(before + reward, f.Happiness.amount);
        Assert.Equal(1, f.Count(GameActions.Finish));
        Assert.False(f.Stored.HasKey("NextX2Time"));
        Assert.DoesNotContain(f.TextSignals, s => s.name == "AdWatched");
    }
}
