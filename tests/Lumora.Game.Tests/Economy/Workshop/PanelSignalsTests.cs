/*
 * Follows the signals that the journal and the claim popup put on the bus when they open and
 * close, and which item the journal picks to show. Signals are recorded by the fixture for its
 * whole life, so counts add up within a test and a second opening is expected to read 2. Opening
 * and closing take time, so frames are stepped before the closed signal is expected, except after
 * a reset.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Workshop;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The journal window and the claim popup: opening, closing, the pairs of panel signals and the choice of the item shown.</summary>
public sealed class PanelSignalsTests
{
    /// <summary>
    /// Several panels share the same actions, so signals are told apart by the name in their
    /// payload; one without a payload is passed over.
    /// </summary>
    private static int Panel(WorkshopFixture game, GameActions action, string panel) =>
        game.Payloads(action).Count(p => p?.Get<string>("Panel") == panel);

    [Fact]
    public void TheJournalsOpeningAndClosingSignalsComeInPairsAlsoWhenASoftResetClosesIt()
    {
        using var game = new WorkshopFixture();
        var journal = game.Journal;
        journal.OpenPanel();
        // A repeated open or close must be ignored, or the counts of 1 below would become 2.
        journal.OpenPanel();
        game.Host.StepSeconds(1);
        Assert.True(journal.journalPanel!.ActiveSelf);
        journal.ClosePanel();
        journal.ClosePanel();
        game.Host.StepSeconds(1);
        Assert.False(journal.journalPanel.ActiveSelf);
        Assert.Equal(1, Panel(game, GameActions.PanelOpening, "Journal"));
        Assert.Equal(1, Panel(game, GameActions.PanelClosing, "Journal"));
        Assert.Equal(1, Panel(game, GameActions.PanelClosed, "Journal"));

        journal.OpenPanel();
        game.Host.StepSeconds(1);
        // No frame is stepped after the reset, so the panel must be hidden and its closed signal
        // sent within the call itself.
        journal.Reset();
        Assert.Equal(2, Panel(game, GameActions.PanelOpening, "Journal"));
        Assert.Equal(2, Panel(game, GameActions.PanelClosed, "Journal"));
        Assert.False(journal.journalPanel.ActiveSelf);
    }

    [Fact]
    public void ThePopupSignalsItsOpeningAndItsClosingOnceWhetherTheLastPressOrTheCloseButtonEndsIt()
    {
        using var game = new WorkshopFixture();
        game.Buy(0);
        game.Calendar.Advance(TimeSpan.FromHours(2));
        game.Journal.UpgradeItems();
        game.Popup.Claim();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.UpgradeClaimed) == 1, 60));
        game.Host.StepSeconds(1);
        // This second press already ends the popup, so the close and the third press arrive while
        // it is closing and must add neither signals nor a further phase.
        game.Popup.Claim();
        game.Popup.Close();
        game.Popup.Claim();
        game.Host.StepSeconds(2);

        Assert.Equal(1, Panel(game, GameActions.PanelOpening, DeliveryPanel.PanelName));
        Assert.Equal(1, Panel(game, GameActions.PanelClosing, DeliveryPanel.PanelName));
        Assert.Equal(1, Panel(game, GameActions.PanelClosed, DeliveryPanel.PanelName));
        Assert.Equal(new[] { 1, 2 }, game.Payloads(GameActions.BtnClaimPressed).Select(p => p!.Get<int>("Phase")));
        Assert.False(game.Popup.IsShown);
    }

    [Fact]
    public void TheDefaultOpeningShowsTheRecommendedAffordableItem()
    {
        using var game = new WorkshopFixture();
        // Next levels: table 60, oven 40, apples 50; with 55 the oven and the apples are affordable, and the oven is the cheapest.
        WorkshopFixture.SetBalance(game.Happiness, 55);
        game.Journal.OpenPanel();

        // The recommended item is shown on opening in place of item 0, the one on view after
        // start, and no other card may carry the recommendation.
        Assert.Equal(1, game.Journal._lastItem);
        Assert.True(game.Journal.itemCards[1].IsRecommended);
        Assert.Equal(1, game.Journal.itemCards.Count(c => c.IsRecommended));
        Assert.True(game.Journal.CheckIfCanBuy());
    }

    [Fact]
    public void TheJournalButtonOpensOnAnArrivedOrderFlaggedReady()
    {
        using var game = new WorkshopFixture();
        game.Buy(2);
        game.Calendar.Advance(TimeSpan.FromHours(2));
        // An order is flagged ready only once its countdown has been seen ending, so item 2 is put
        // on view for two frames. Moving on to item 0 then makes sure that the button, not the
        // last view, brings item 2 back.
        game.Journal.OpenItemInfo(2);
        game.Host.Step(2);
        game.Journal.OpenItemInfo(0);
        game.Bus.Signal(GameActions.BtnJournalPressed);

        Assert.True(game.Journal.IsOpen);
        Assert.Equal(2, game.Journal._lastItem);
        Assert.True(game.Journal.buyItemButtonObjects[2]!.ActiveSelf);
    }

    [Fact]
    public void TheNotificationCarriesTheLatestDeliveryAmongTheOrdersNotYetReady()
    {
        using var game = new WorkshopFixture();
        game.Buy(1);
        game.Buy(0);
        var times = game.Payloads(GameActions.CreateItemDeliveredNotification).Select(p => p!.Get<DateTime>("ItemForDelivery")).ToArray();
        // The oven is due in 30 minutes and the table in 60, so the last notification must carry
        // the table's time, an hour from now.
        Assert.Equal(game.Now.AddHours(1), times[^1]);

        foreach (var order in game.Journal.orders) order.ready = true;
        var before = game.Count(GameActions.CreateItemDeliveredNotification);
        // With every order ready there is no delivery left to announce, so the signal that would
        // renew the notification must create none.
        game.Bus.Signal(GameActions.UpgradeDelivered);
        Assert.Equal(before, game.Count(GameActions.CreateItemDeliveredNotification));
    }
}
