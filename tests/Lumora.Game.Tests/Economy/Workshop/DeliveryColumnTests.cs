/*
 * Checks the delivery column against a fake calendar: orders are bought, the clock is moved, and a
 * stepped frame lets the column redraw before its entries are read or tapped. An entry's tap
 * depends on its state, opening the journal while the order travels and starting a claim once it
 * has arrived.
 */
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The main menu's delivery column: one entry per order, earliest first, its countdown turning into a parcel, and its taps.</summary>
public sealed class DeliveryColumnTests
{
    [Fact]
    public void OrdersShowEarliestFirstEachWithItsCountdownUntilItsParcelArrives()
    {
        using var game = new WorkshopFixture();
        Assert.False(game.Column.IsShown);
        game.Buy(0);
        game.Buy(2);
        game.Buy(1);
        game.Host.Step();

        Assert.True(game.Column.IsShown);
        // The three orders are bought as table, apples, oven, so the expected 30, 45 and 60
        // minutes can only come from sorting by delivery time.
        var entries = game.Column.Deliveries.Take(3).ToArray();
        Assert.Equal(new[] { "00:30:00", "00:45:00", "01:00:00" }, entries.Select(e => e.lblTimer!.Value));
        Assert.All(entries, e => Assert.False(e.Arrived));

        game.Calendar.Advance(TimeSpan.FromMinutes(30));
        game.Host.Step();
        Assert.True(entries[0].Arrived);
        Assert.False(entries[1].Arrived);
        // Half an hour off the 45 minutes of the second order leaves 15.
        Assert.Equal("00:15:00", entries[1].lblTimer!.Value);
    }

    [Fact]
    public void ATravellingEntryOpensTheJournalOnItsItemAndAParcelClaims()
    {
        using var game = new WorkshopFixture();
        game.Buy(0);
        game.Buy(1);
        // Leaves item 2 as the last one shown, so that finding item 0 afterwards proves the tap
        // chose it. The table is entry 1 because the oven arrives earlier.
        game.Journal.OpenItemInfo(2);
        game.Host.Step();
        game.Column.Deliveries[1].Clicked();
        Assert.True(game.Journal.IsOpen);
        Assert.Equal(0, game.Journal._lastItem);
        game.Journal.ClosePanel();
        game.Host.StepSeconds(1);

        game.Calendar.Advance(TimeSpan.FromMinutes(30));
        game.Host.Step();
        game.Column.Deliveries[0].Clicked();
        Assert.True(game.Journal.claiming);
        Assert.True(game.Popup.IsShown);
        // A claim started from the column sends an empty box, naming no item.
        Assert.Contains(game.Payloads(GameActions.BtnUpgradePressed), p => p is DataBox { Count: 0 });
    }

    [Fact]
    public void TheColumnHidesWhenALevelStartsAndComesBackWithTheMenu()
    {
        using var game = new WorkshopFixture();
        game.Buy(0);
        game.Host.Step();
        Assert.True(game.Column.IsShown);
        // The order is still travelling throughout, so only the two signals can account for the
        // column going and returning.
        game.Bus.Signal(GameActions.BtnPlayPressed);
        game.Host.Step();
        Assert.False(game.Column.IsShown);
        game.Bus.Signal(GameActions.ShowMainMenu);
        game.Host.Step();
        Assert.True(game.Column.IsShown);
    }
}
