/*
 * Plays the workshop's delivery claim from order to house: orders are bought, the fake calendar
 * moves past their delivery, the journal starts a claim run and the popup's presses carry it on. A
 * first press claims the orders one after another, and a second lets the run end, after which the
 * upgrades are handed to the registered house objects. Time has two sources here: the calendar
 * decides whether an order has arrived, while stepping the host moves the claim run and the popup.
 * The upgrade system is reached through a static instance, so each fixture's objects must be
 * swapped for the recorder before anything is claimed.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Needs.HouseObjects;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>Claiming delivered orders through the popup, and how the claimed upgrades reach the house.</summary>
public sealed class ClaimTests
{
    /// <summary>Stands for the house's dining table and oven: writes down each upgrade it is handed and its one-shot <c>Animate</c> flag.</summary>
    private sealed class RecordingObject : IModifiable
    {
        public List<(string id, bool animate, float waitTime)> Applied { get; } = new();

        /// <summary>
        /// Anything but the table's and oven's upgrades is dropped, so the lists compared in the
        /// tests hold only the two items bought here. TakeAnimate consumes the flag as it reads it,
        /// so it may be called once per upgrade; a missing wait time is written down as 0.
        /// </summary>
        public void Apply(IModifier upgrade)
        {
            if (upgrade is not IHaveParameters<Parameter> p || upgrade.ID is not ("DiningTable" or "Oven")) return;
            Applied.Add((upgrade.ID, UpgradeTransition.TakeAnimate(upgrade), p.GetParameterValue(Parameter.WaitTime, 0f)));
        }

        public void Reset()
        {
        }
    }

    // The house's own table and oven would take the Animate flag first; the recorder stands in for them.
    private static RecordingObject Recorder()
    {
        // Unregistering changes the collection being walked, so the loop runs over a copy.
        foreach (var o in UpgradesSystem.Instance.Upgradables.ToArray())
            if (o is DiningTable or Oven) UpgradesSystem.Instance.UnRegisterUpgradable(o);
        var recorder = new RecordingObject();
        UpgradesSystem.Instance.RegisterUpgradable(recorder);
        // Registering can hand over upgrades already owned, as the second fixture below shows, so
        // the list is emptied to leave only what a later claim brings.
        recorder.Applied.Clear();
        return recorder;
    }

    /// <summary>
    /// Buys the table, which takes an hour, and then the oven, which takes half an hour; two hours
    /// on the calendar put both past their delivery.
    /// </summary>
    private static void BuyTwoAndLetThemArrive(WorkshopFixture game)
    {
        game.Buy(0);
        game.Buy(1);
        game.Calendar.Advance(TimeSpan.FromHours(2));
    }

    /// <summary>
    /// The second fixture gets the same store and calendar as the first, so what it hands to a new
    /// recorder can only come from what the claims saved.
    /// </summary>
    [Fact]
    public void TwoDeliveredOrdersAreClaimedPointSixSecondsApartAndReachTheHouseAnimatedWhenThePopupCloses()
    {
        var stored = new MemoryStoredSettings();
        var calendar = new FakeTimeProvider(WorkshopFixture.Noon);
        using (var game = new WorkshopFixture(stored, calendar))
        {
            var recorder = Recorder();
            BuyTwoAndLetThemArrive(game);
            game.Journal.UpgradeItems();
            // The popup opens over stepped frames, and nothing may be claimed until it is pressed.
            game.Host.Step(3);
            Assert.True(game.Popup.IsShown);
            Assert.True(game.Journal.block!.ActiveSelf);
            Assert.Equal(0, game.Count(GameActions.UpgradeClaimed));

            game.Popup.Claim();
            Assert.True(game.Host.StepUntil(() => game.Count(GameActions.UpgradeClaimed) == 2, 120), "the orders were not claimed");
            var times = game.Signals.Where(s => s.action == GameActions.UpgradeClaimed).Select(s => s.at).ToArray();
            // The second claim may fall on the first frame after the 0.6 second wait, so up to a
            // thirtieth of a second is allowed on top, with 0.001 either way for float rounding:
            // about 0.599 to 0.634.
            Assert.InRange(times[1] - times[0], 0.6f - 0.001f, 0.6f + 1f / 30f + 0.001f);
            // Earliest delivery first: the oven took half an hour, the table an hour.
            Assert.Equal(new[] { "workshop_oven", "item_dining_table" }, game.Payloads(GameActions.UpgradeClaimed).Select(p => p!.Get<string>("Name")));
            Assert.Equal(1, stored.GetInt(JournalPanelControl.LevelKey("item_dining_table", 1)));
            Assert.Empty(game.Journal.orders);
            game.Host.StepSeconds(1);
            // Both levels are already saved and both orders gone, yet the house must hear nothing
            // until the second press closes the popup.
            Assert.Empty(recorder.Applied);

            game.Popup.Claim();
            Assert.True(game.Host.StepUntil(() => !game.Journal.claiming, 120), "the claim run never ended");
            game.Host.StepSeconds(1);
            // The claim order is kept on the way to the house, and the flag is true because these
            // upgrades are new.
            Assert.Equal(new[] { ("Oven", true, 0f), ("DiningTable", true, 35f) }, recorder.Applied);
            Assert.False(game.Popup.IsShown);
            Assert.False(game.Journal.block.ActiveSelf);
        }

        using (var game = new WorkshopFixture(stored, calendar))
        {
            var recorder = new RecordingObject();
            UpgradesSystem.Instance.RegisterUpgradable(recorder);
            // Upgrades restored from the store are handed over during registration itself, without
            // a frame stepped, and must not animate again.
            Assert.Equal(new[] { ("DiningTable", false, 35f), ("Oven", false, 0f) }, recorder.Applied);
        }
    }

    /// <summary>
    /// Ending the claim run is not enough while the journal is open: the recorder stays empty until
    /// the panel has closed, and then gets both upgrades, still flagged to animate.
    /// </summary>
    [Fact]
    public void ClaimedWhileTheJournalIsOpenTheUpgradesWaitForItToClose()
    {
        using var game = new WorkshopFixture();
        var recorder = Recorder();
        BuyTwoAndLetThemArrive(game);
        game.Journal.OpenPanel();
        game.Host.StepSeconds(1);
        game.Journal.UpgradeItems();
        game.Popup.Claim();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.UpgradeClaimed) == 2, 120));
        game.Popup.Claim();
        Assert.True(game.Host.StepUntil(() => !game.Journal.claiming, 120));
        Assert.Empty(recorder.Applied);

        game.Journal.ClosePanel();
        game.Host.StepSeconds(1);
        Assert.Equal(2, recorder.Applied.Count);
        Assert.All(recorder.Applied, a => Assert.True(a.animate));
    }

    [Fact]
    public void ClosingThePopupBeforeOpeningTheParcelClaimsNothing()
    {
        using var game = new WorkshopFixture();
        BuyTwoAndLetThemArrive(game);
        game.Journal.UpgradeItems();
        game.Host.Step(3);
        game.Popup.Close();
        // The run has to end by itself after the close, with both orders kept so that they can be
        // claimed later.
        Assert.True(game.Host.StepUntil(() => !game.Journal.claiming, 120));

        Assert.Equal(0, game.Count(GameActions.UpgradeClaimed));
        Assert.Equal(2, game.Journal.orders.Count);
        Assert.False(game.Journal.block!.ActiveSelf);
    }

    [Fact]
    public void AClaimRefusedByATutorialLeavesTheOrderForALaterRun()
    {
        using var game = new WorkshopFixture();
        BuyTwoAndLetThemArrive(game);
        var refusal = new Lumora.Game.Core.ActionPermissions.AllowanceChecker((_, _) => false, false);
        game.Journal.UpgradeItems();
        game.Popup.Claim();
        // The press comes before the refusal is added, but no frame has been stepped in between,
        // so the refusal is in place by the time the run tries to claim.
        Lumora.Game.Core.ActionPermissions.Permissions.AddForbider("ClaimDelivery", refusal);
        try
        {
            game.Host.StepSeconds(2);
            Assert.Equal(0, game.Count(GameActions.UpgradeClaimed));
            Assert.Equal(2, game.Journal.orders.Count);
        }
        finally
        {
            // The permissions are static and would outlive this fixture, so the refusal is taken
            // back even when an assertion fails.
            Lumora.Game.Core.ActionPermissions.Permissions.RemoveForbider("ClaimDelivery", refusal);
        }
    }

    [Fact]
    public void TheDeliveredItemIsClaimedFirstFromItsCard()
    {
        using var game = new WorkshopFixture();
        BuyTwoAndLetThemArrive(game);
        // The table's order is the later one; its countdown, seen ending, flags it ready.
        game.Journal.OpenItemInfo(0);
        // The flag is set only by frames stepped while the item is on view, so the test waits for
        // it before pressing the card's button.
        Assert.True(game.Host.StepUntil(() => game.Journal.orders.Single(o => o.itemID == 0).ready, 10));
        game.Journal.UpgradeItemButtonClick();
        game.Popup.Claim();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.UpgradeClaimed) == 2, 120));

        // Going by delivery time the oven would come first, as in the first test; starting from
        // the table's card puts the table ahead.
        Assert.Equal("item_dining_table", game.Payloads(GameActions.UpgradeClaimed).First()!.Get<string>("Name"));
    }
}
