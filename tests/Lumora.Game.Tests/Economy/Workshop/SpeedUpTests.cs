/*
 * Checks the two ways to bring a pending delivery forward: crystals, priced by the time left, and
 * a watched advertisement, which cuts that time. The tests start from Ordered, which leaves one
 * order with a chosen number of minutes to go and its item open in the journal. An advertisement
 * is answered by the test itself through the recorded request, so nothing changes between the
 * press and that answer.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>Shortening a delivery with crystals or an advertisement.</summary>
public sealed class SpeedUpTests
{
    // The dining table's first level takes an hour.
    private static WorkshopFixture Ordered(double minutesLeft)
    {
        // The order is placed at noon and due at 13:00, so 25 minutes left means moving the
        // calendar by 35. The argument has to stay within 0 to 60, as the fake calendar does not
        // go backwards. The caller disposes the game.
        var game = new WorkshopFixture();
        game.Buy(0);
        game.Calendar.Advance(TimeSpan.FromMinutes(60 - minutesLeft));
        game.Journal.OpenItemInfo(0);
        return game;
    }

    /// <summary>
    /// The price is the minutes left / 10, rounded up: 10 costs 1, but 10.5 already costs 2.
    /// </summary>
    [Theory]
    [InlineData(25, 3)]
    [InlineData(10, 1)]
    [InlineData(10.5, 2)]
    [InlineData(60, 6)]
    public void ACrystalPaysForEveryStartedTenMinutesAndDeliversAtOnce(double minutesLeft, int price)
    {
        using var game = Ordered(minutesLeft);
        Assert.Equal(price, game.Journal.AccelerationPrice());
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Journal.amountCrystalText!.Value);

        WorkshopFixture.SetBalance(game.Crystals, price);
        game.Journal.AccelerateForCrystal();

        Assert.Equal(0, game.Crystals.amount);
        // Paying moves the due time to now and keeps the order in the list, where it counts as
        // completed until it is claimed.
        Assert.Equal(game.Now, game.Journal.orders[0].deliveryTime);
        Assert.Equal(1, game.Journal.GetCompletedOrdersCount());
        var spend = Assert.Single(game.Payloads(GameActions.Spend));
        Assert.Equal("speed_up_upgrade", spend!.Get<string>("Place"));
        Assert.Equal("buy_shop_speedup_crystals", spend.Get<string>("Place2"));
    }

    [Fact]
    public void TooFewCrystalsOpenTheSmallShopAndLeaveTheOrder()
    {
        using var game = Ordered(25);
        var due = game.Journal.orders[0].deliveryTime;
        // 25 minutes cost 3 crystals, so 2 is one short.
        WorkshopFixture.SetBalance(game.Crystals, 2);
        game.Journal.AccelerateForCrystal();

        Assert.Equal(due, game.Journal.orders[0].deliveryTime);
        Assert.Equal(2, game.Crystals.amount);
        Assert.Single(game.Payloads(GameActions.BtnShopPressed));
    }

    [Fact]
    public void AnOrderThatHasArrivedIsNeverPricedAgain()
    {
        // The order is due at this very moment and then 25 minutes overdue; time past the due date
        // must not be priced like time left, which would ask 3.
        using var game = Ordered(0);
        game.Calendar.Advance(TimeSpan.FromMinutes(25));
        WorkshopFixture.SetBalance(game.Crystals, 10);

        Assert.Equal(0, game.Journal.AccelerationPrice());
        game.Journal.AccelerateForCrystal();
        Assert.Equal(10, game.Crystals.amount);
        Assert.Empty(game.Payloads(GameActions.Spend));
    }

    /// <summary>
    /// Above 15 minutes the time left is halved, so 15.5 becomes 7.75; at exactly 15 the order
    /// arrives at once.
    /// </summary>
    [Theory]
    [InlineData(31, 15.5)]
    [InlineData(15.5, 7.75)]
    [InlineData(15, 0)]
    public void AWatchedAdHalvesMoreThanFifteenMinutesAndDeliversTheRestAtOnce(double minutesLeft, double minutesAfter)
    {
        using var game = Ordered(minutesLeft);
        var ads = game.Ads();
        var views = Wallet.GetWallet(Wallet.CurrencyType.ads, string.Empty);
        WorkshopFixture.SetBalance(views, 3);
        Assert.True(game.Journal.AdOfferHolds());

        game.Journal.AccelerateForAdvertising();
        // A second press while the first request is unanswered asks for no second advertisement.
        game.Journal.AccelerateForAdvertising();
        Assert.Single(ads.Requests);
        ads.Requests[0](true);
        // The same answer given twice counts once: 31 minutes end at 15.5, not at 7.75, and one
        // view is used, not two.
        ads.Requests[0](true);

        Assert.Equal(game.Now.AddMinutes(minutesAfter), game.Journal.orders[0].deliveryTime);
        Assert.Equal(2, views.amount);
        var watched = Assert.Single(game.TextSignals, s => s.name == "AdWatched");
        Assert.Equal("buy_shop_speedup_adv", watched.data!.Get<string>("Place2"));
    }

    [Fact]
    public void AnAdNotWatchedChangesNothing()
    {
        using var game = Ordered(40);
        var ads = game.Ads();
        var due = game.Journal.orders[0].deliveryTime;
        game.Journal.AccelerateForAdvertising();
        ads.Requests[0](false);

        Assert.Equal(due, game.Journal.orders[0].deliveryTime);
        // The flag has to be cleared after a refusal too, or later presses would still find a
        // request pending.
        Assert.False(game.Journal._waitingForAd);
    }

    /// <summary>
    /// The first case fails on time although views are left. The other two have time enough but no
    /// views, and differ only in whether 24 hours have passed since the stamp.
    /// </summary>
    [Theory]
    [InlineData(14.9, 5, 0, false)]
    [InlineData(30, 0, 23, false)]
    [InlineData(30, 0, 24, true)]
    public void TheAdIsOfferedFromFifteenMinutesWhileViewsAreLeftOrADayAfterTheLastView(double minutesLeft, int views, int hoursSinceStamp, bool offered)
    {
        using var game = Ordered(minutesLeft);
        var wallet = (AdsWallet)Wallet.GetWallet(Wallet.CurrencyType.ads, string.Empty);
        WorkshopFixture.SetBalance(wallet, views);
        wallet.LastExecuteTime = game.Now.AddHours(-hoursSinceStamp);

        Assert.Equal(offered, game.Journal.AdOfferHolds());
        // Once the offer has been asked for, an empty wallet whose day has passed holds the full
        // set of views again; a refused offer leaves it at 0.
        if (views == 0) Assert.Equal(offered ? AdsWallet.RESET_AMOUNT_VIEW_ADVERTISEMENT : 0, wallet.amount);
    }
}
