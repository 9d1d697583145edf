/*
 * Pins down how orders are kept in the settings store and how they are read back when a game
 * starts. A house has a count, and under each index below that count an order text and a separate
 * delivery date. Most tests write such keys by hand before creating the fixture, because loading
 * happens while it starts, and then look at the journal's orders and at what was written back.
 */
using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Game.Economy.Workshop;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The orders' stored form: keys of their own house, dates in ISO-8601 UTC, and what earlier builds or a damaged store left.</summary>
public sealed class StoredOrdersTests
{
    /// <summary>
    /// One hour after the fixture's noon, which is also when an order from Buy(0) is due.
    /// </summary>
    private static readonly DateTime One = new(2026, 12, 26, 13, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void AnOrderIsStoredUnderItsHousesKeysWithItsDateInIsoForm()
    {
        var stored = new MemoryStoredSettings();
        using var game = new WorkshopFixture(stored);
        game.Buy(0);

        Assert.Equal(1, stored.GetInt("NumOrders1"));
        // The text is compared whole, so renaming or reordering a field fails here. The delivery
        // date is not part of it and has its own key.
        Assert.Equal("{\"itemName\":\"item_dining_table\",\"itemID\":0,\"ready\":false,\"house\":1}", stored.GetString("Order_1_0"));
        Assert.Equal("2026-12-26T13:00:00.0000000Z", stored.GetString("DeliveryTime1_0"));
        // The key without a house number is only read for older orders; writing it would let two
        // houses overwrite each other's dates.
        Assert.False(stored.HasKey("DeliveryTime0"));
    }

    [Fact]
    public void TwoHousesOrdersKeepTheirOwnDeliveryTimes()
    {
        var stored = new MemoryStoredSettings();
        // The other house's order has index 0, the same as the one bought below, so only the house
        // number in the key keeps their dates apart.
        stored.SetInt("NumOrders2", 1);
        stored.SetString("Order_2_0", "{\"itemName\":\"other\",\"itemID\":0,\"ready\":false,\"house\":2}");
        stored.SetString(JournalPanelControl.DeliveryKey(2, 0), "2027-01-01T00:00:00.0000000Z");
        using var game = new WorkshopFixture(stored);
        game.Buy(0);

        Assert.Equal("2027-01-01T00:00:00.0000000Z", stored.GetString("DeliveryTime2_0"));
        Assert.Equal(One, Assert.Single(game.Journal.orders).deliveryTime);
    }

    [Theory]
    [InlineData("2026-12-26T13:00:00.0000000Z")]
    [InlineData("12/26/2026 13:00:00")]
    public void AnOrderOfAnEarlierBuildIsReadFromTheSharedKeyOnceAndStoredUnderItsHouse(string olderText)
    {
        var stored = new MemoryStoredSettings();
        stored.SetInt("NumOrders1", 1);
        // The order text says house 0 while its key says house 1; the order still loads, and its
        // date moves to house 1's key.
        stored.SetString("Order_1_0", "{\"itemName\":\"item_dining_table\",\"itemID\":0,\"ready\":false,\"house\":0}");
        stored.SetString("DeliveryTime0", olderText);
        var previous = CultureInfo.CurrentCulture;
        // The second date form is month first, as en-US writes it, so the culture is set before
        // the fixture reads the store and put back in finally for the tests that follow.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var game = new WorkshopFixture(stored);
            Assert.Equal(One, Assert.Single(game.Journal.orders).deliveryTime);
            Assert.Equal("2026-12-26T13:00:00.0000000Z", stored.GetString("DeliveryTime1_0"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ADateInTheHousesKeyWrittenTheOlderWayIsReadLenientlyAndRewritten()
    {
        var stored = new MemoryStoredSettings();
        stored.SetInt("NumOrders1", 1);
        stored.SetString("Order_1_0", "{\"itemName\":\"item_dining_table\",\"itemID\":0,\"ready\":false,\"house\":1}");
        // The text names no time zone. It is taken as UTC, which the rewritten form with its Z and
        // unchanged hour shows.
        stored.SetString("DeliveryTime1_0", "2026-12-26 13:00:00");
        using var game = new WorkshopFixture(stored);

        Assert.Equal(One, Assert.Single(game.Journal.orders).deliveryTime);
        Assert.Equal("2026-12-26T13:00:00.0000000Z", stored.GetString("DeliveryTime1_0"));
    }

    [Fact]
    public void AnUnreadableOrderIsSkippedAndOneWithoutAReadableDateHasArrived()
    {
        var stored = new MemoryStoredSettings();
        // Four entries are counted: 0 is cut off and 2 is an array, so both are skipped without
        // ending the load. 1 has an unreadable date and 3 has none, and both count as arrived.
        stored.SetInt("NumOrders1", 4);
        stored.SetString("Order_1_0", "{\"itemName\":");
        stored.SetString("Order_1_1", "{\"itemName\":\"workshop_oven\",\"itemID\":1,\"ready\":false,\"house\":1}");
        stored.SetString("DeliveryTime1_1", "soon");
        stored.SetString("Order_1_2", "[1, 2]");
        stored.SetString("Order_1_3", "{\"itemName\":\"item_apples\",\"itemID\":2,\"ready\":true,\"house\":1}");
        using var game = new WorkshopFixture(stored);

        // Sorted by name, so the check does not depend on the order in which the journal holds
        // them.
        Assert.Equal(new[] { "item_apples", "workshop_oven" }, game.Journal.orders.Select(o => o.itemName).Order(StringComparer.Ordinal));
        Assert.All(game.Journal.orders, o => Assert.True(game.Journal.CheckOrder(o)));
        Assert.Equal(2, game.Journal.GetCompletedOrdersCount());
    }

    [Fact]
    public void SavingFewerOrdersLeavesTheCountBoundingEveryRead()
    {
        var stored = new MemoryStoredSettings();
        var calendar = new FakeTimeProvider(WorkshopFixture.Noon);
        using (var game = new WorkshopFixture(stored, calendar))
        {
            game.Buy(0);
            game.Buy(1);
            game.Journal.RemoveOrder("item_dining_table");
            Assert.Equal(1, stored.GetInt("NumOrders1"));
            // Removing the first of two orders moves the oven to index 0 and lowers the count to
            // 1, but its old entry at index 1 stays. A reader that ignored the count would find
            // the oven twice.
            Assert.True(stored.HasKey("Order_1_1"));
        }
        using (var game = new WorkshopFixture(stored, calendar))
            Assert.Equal("workshop_oven", Assert.Single(game.Journal.orders).itemName);
    }

    /// <summary>
    /// Levels run from 0 to 2 for this item, so -4 is read as 0 and 9 as 2.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(9, 2)]
    public void AStoredLevelTheItemDoesNotHaveCountsAsTheNearestAndBreaksNothing(int stored, int level)
    {
        var settings = new MemoryStoredSettings();
        settings.SetInt(JournalPanelControl.LevelKey("item_dining_table", 1), stored);
        using var game = new WorkshopFixture(settings);
        Assert.Equal(level, game.Journal.LoadItemLevel(0));
        WorkshopFixture.SetBalance(game.Happiness, 1000);
        game.Journal.OpenItemInfo(0);
        game.Journal.UpgradeItemButtonClick();
        // From level 0 the press places one order; at level 2 there is nothing further to buy, so
        // the list stays empty.
        Assert.Equal(level < 2, game.Journal.orders.Count == 1);
    }

    [Fact]
    public void ItemsAreUsedInTheOrderOfTheirIdsAndANegativeIdLeavesOneOut()
    {
        // Of the five entries passed in, the null and the one with id -1 are dropped, and the rest
        // come back by id whatever their place in the input.
        ShopItem Item(int id) => new() { Id = id, NameKey = "item" + id };
        var sorted = JournalPanelControl.SortItems(new[] { Item(2), Item(0), null, Item(-1), Item(1) });
        Assert.Equal(new[] { 0, 1, 2 }, sorted.Select(i => i.Id));
    }
}
