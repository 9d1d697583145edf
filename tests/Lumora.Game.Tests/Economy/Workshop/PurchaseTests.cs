/*
 * Drives purchases through a running headless game and checks the order list, the two wallets and
 * the recorded bus signals. A test sets the balances, opens an item and then presses the upgrade
 * button, which acts on the item opened last. The press ends in an order, in the offer to convert
 * crystals into happiness, in the small shop, or in nothing. The calendar moves only when a test
 * advances it, so delivery is checked to the second.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Workshop;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>Buying a workshop level: the order's delivery in real time, the prices, and the offers when the balance is short.</summary>
public sealed class PurchaseTests
{
    /// <summary>
    /// The store and the calendar outlive the first game, so the second is the same game started
    /// again. The order is due at 12:00 plus 3600 s = 13:00; the closed time ends at 12:59:59,
    /// still pending, and one more second completes it.
    /// </summary>
    [Fact]
    public void AnHourLongLevelBoughtAtNoonArrivesAtOneAlsoWhenTheGameWasClosedInBetween()
    {
        var stored = new MemoryStoredSettings();
        var calendar = new FakeTimeProvider(WorkshopFixture.Noon);
        using (var game = new WorkshopFixture(stored, calendar))
        {
            Assert.Equal(3600, game.Journal.items[0].upgrades[1].LevelUpTime);
            game.Buy(0);

            var order = Assert.Single(game.Journal.orders);
            Assert.Equal(new DateTime(2026, 12, 26, 13, 0, 0, DateTimeKind.Utc), order.deliveryTime);
            // Buy puts exactly the price in both wallets, so zero in each shows that the whole
            // price is taken with the order, not at delivery.
            Assert.Equal(0, game.Happiness.amount);
            Assert.Equal(0, game.Crystals.amount);
            Assert.Equal(0, game.Journal.GetCompletedOrdersCount());
            var pressed = Assert.Single(game.Payloads(GameActions.BtnUpgradePressed));
            Assert.Equal("item_dining_table", pressed!.Get<string>("Name"));
            Assert.Equal(1, pressed.Get<int>("Grade"));
            Assert.Equal(order.deliveryTime, game.Payloads(GameActions.CreateItemDeliveredNotification).Last()!.Get<DateTime>("ItemForDelivery"));
        }

        calendar.Advance(TimeSpan.FromSeconds(3599));
        using (var game = new WorkshopFixture(stored, calendar))
        {
            Assert.Single(game.Journal.orders);
            Assert.Equal(0, game.Journal.GetCompletedOrdersCount());
            // No frame is stepped after this move: the count goes by the calendar at the moment it
            // is asked.
            calendar.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(1, game.Journal.GetCompletedOrdersCount());
        }
    }

    [Fact]
    public void OneHappinessShortOffersTheConversionWithTheFullPriceAndPlacesNoOrder()
    {
        using var game = new WorkshopFixture();
        var price = game.Journal.items[0].upgrades[1].MoneyCost;
        WorkshopFixture.SetBalance(game.Happiness, price - 1);
        game.Journal.OpenItemInfo(0);
        game.Journal.UpgradeItemButtonClick();

        Assert.Empty(game.Journal.orders);
        Assert.Equal(price, Assert.Single(game.Payloads(GameActions.ConversionCurrency))!.Get<int>("ItemCost"));
        Assert.True(game.Conversion.IsOpen);
        Assert.Equal(price - 1, game.Happiness.amount);
    }

    [Fact]
    public void EnoughHappinessButTooFewCrystalsOpensTheSmallShop()
    {
        using var game = new WorkshopFixture();
        game.Stored.SetInt(JournalPanelControl.LevelKey("item_dining_table", 1), 1);
        var next = game.Journal.items[0].upgrades[2];
        // Happiness has to cover its price in full, or the press would end in the conversion offer
        // instead of the shop.
        WorkshopFixture.SetBalance(game.Happiness, next.MoneyCost);
        WorkshopFixture.SetBalance(game.Crystals, next.CrystalCost - 1);
        game.Journal.OpenItemInfo(0);
        game.Journal.UpgradeItemButtonClick();

        Assert.Empty(game.Journal.orders);
        Assert.True(Assert.Single(game.Payloads(GameActions.BtnShopPressed))!.Get<bool>("SmallShop"));
    }

    [Fact]
    public void ThePendingItemCannotBeBoughtTwiceAndTheLastLevelCannotBeBoughtAtAll()
    {
        using var game = new WorkshopFixture();
        game.Buy(0);
        game.Journal.UpgradeItemButtonClick();
        Assert.Single(game.Journal.orders);

        game.Stored.SetInt(JournalPanelControl.LevelKey("workshop_oven", 1), 2);
        // Level 2 is the oven's last. The 1000 happiness is there to show that a refused press
        // takes nothing.
        WorkshopFixture.SetBalance(game.Happiness, 1000);
        game.Journal.OpenItemInfo(1);
        game.Journal.UpgradeItemButtonClick();
        Assert.Single(game.Journal.orders);
        Assert.Equal(1000, game.Happiness.amount);
    }

    /// <summary>
    /// The crystals asked are missing / rate, rounded up: 10 / 3 gives 4, 30 / 1 gives 30, 25 / 10
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 4)]
    [InlineData(30, 1, 30)]
    [InlineData(25, 10, 3)]
    public void TheConversionAsksTheMissingHappinessOverTheRateRoundedUpAndCreditsExactlyWhatWasMissing(int missing, int rate, int crystals)
    {
        using var game = new WorkshopFixture();
        var price = game.Journal.items[0].upgrades[1].MoneyCost;
        game.Conversion.costOneCrystalInHappiness = rate;
        WorkshopFixture.SetBalance(game.Happiness, price - missing);
        // The wallet holds just what the offer asks, so the purchase that follows can go through
        // only because this level costs no crystals itself.
        WorkshopFixture.SetBalance(game.Crystals, crystals);
        game.Journal.OpenItemInfo(0);
        game.Journal.UpgradeItemButtonClick();
        Assert.Equal(crystals, game.Conversion.requiredAmountCrystal);

        game.Conversion.ConversionCrystals();

        // The credit made the price exactly, and the purchase that followed took it all.
        Assert.Equal(0, game.Crystals.amount);
        // With 10 missing at a rate of 3, the 4 crystals would be worth 12; crediting 12 would
        // leave 2 here.
        Assert.Equal(0, game.Happiness.amount);
        Assert.Single(game.Journal.orders);
        var spend = Assert.Single(game.Payloads(GameActions.Spend));
        Assert.Equal("exchange_journal", spend!.Get<string>("Place"));
        Assert.Equal(crystals, spend.Get<int>("Amount"));
    }

    [Fact]
    public void AConversionWithOneCrystalTooFewOpensTheSmallShopOverTheOfferAndChangesNothing()
    {
        using var game = new WorkshopFixture();
        var price = game.Journal.items[0].upgrades[1].MoneyCost;
        // At a rate of 1 the 30 missing happiness cost 30 crystals, one more than the wallet gets.
        game.Conversion.costOneCrystalInHappiness = 1;
        WorkshopFixture.SetBalance(game.Happiness, price - 30);
        WorkshopFixture.SetBalance(game.Crystals, 29);
        game.Journal.OpenItemInfo(0);
        game.Journal.UpgradeItemButtonClick();

        game.Conversion.ConversionCrystals();

        Assert.Equal(29, game.Crystals.amount);
        Assert.Equal(price - 30, game.Happiness.amount);
        Assert.True(game.Conversion.IsOpen);
        Assert.Empty(game.Journal.orders);
        Assert.Single(game.Payloads(GameActions.BtnShopPressed));
    }
}
