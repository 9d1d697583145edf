using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.TestSupport;

/// <summary>
/// Workshop upgrades ordered and their deliveries claimed, one item level after another, on the
/// sample level played as level 40 (every item on offer): the start's state ("start happiness=… spent=… crystals=…
/// crystalsSpent=… orders=…", spent being the prices of every level bought, delivered or not), then
/// "ordered" after each order and "claimed" after each claim. A fresh folder is given a purse
/// large enough for every level first; an order a kill left waiting is claimed first, and once every item is at its last level they are all taken
/// back to level 0 with their prices refunded, in one change, so the rounds go on.
/// </summary>
public static class WorkshopRounds
{
    private const string Purse = "KillTestPurse";

    public static void Play(IStoredSettings settings)
    {
        if (!settings.HasKey(Purse))
        {
            settings.Transact(() =>
            {
                WatchedStory.Seen(settings);
                settings.SetString("Wallet_happiness_", "1000000");
                settings.SetString("Wallet_crystals_", "100000");
                settings.SetInt(Purse, 1);
            });
        }
        var calendar = new Calendar();
        using var game = new HeadlessGame(settings, calendar);
        var level = AutoplayLevels.Load(game.Host.App);
        level.levelNumber = 40;
        AutoplayLevels.PlayNext(game.Bus, level);
        game.StepUntil(() => game.Host.Scene.FindFirst<JournalPanelControl>() is { inited: true } && game.Count(GameActions.DialogsFinished) > 0, "the journal");
        var journal = game.Host.Scene.FindFirst<JournalPanelControl>()!;
        game.Host.Step(2);
        Program.Say("start " + State(journal));
        var popup = game.Host.Scene.FindFirst<DeliveryPanel>()!;
        // An order a kill left waiting is claimed first: only then is every item bought counted in its level.
        if (journal.orders.Count > 0) Claim(game, journal, popup, calendar, TimeSpan.FromDays(3650));
        if (Next(journal) is null) Refund(settings, journal);
        while (Next(journal) is { } index)
        {
            var item = journal.items[index];
            var next = journal.LoadItemLevel(index) + 1;
            journal.OpenItemInfo(index);
            // The rounds measure what a kill leaves on the disk, not the player's road: the upgrade
            // button's handler stands for its press.
            journal.UpgradeItemButtonClick();
            Program.Say("ordered");
            Claim(game, journal, popup, calendar, TimeSpan.FromSeconds(item.upgrades[next].LevelUpTime + 1));
        }
    }

    private static void Claim(HeadlessGame game, JournalPanelControl journal, DeliveryPanel popup, Calendar calendar, TimeSpan wait)
    {
        calendar.Now += wait;
        var claims = game.Count(GameActions.UpgradeClaimed);
        journal.UpgradeItems();
        game.Host.Step(3);
        popup.Claim();
        game.StepUntil(() => game.Count(GameActions.UpgradeClaimed) > claims, "the claim");
        Program.Say("claimed");
    }

    // The first item that can be raised a level and has no order waiting.
    private static int? Next(JournalPanelControl journal)
    {
        for (var i = 0; i < journal.items.Count; i++)
        {
            if (!journal.IsItemAvailable(i) || journal.LoadItemLevel(i) + 1 >= journal.items[i].upgrades.Count) continue;
            if (journal.orders.Any(o => o.itemName == journal.items[i].NameKey)) continue;
            return i;
        }
        return null;
    }

    private static void Refund(IStoredSettings settings, JournalPanelControl journal)
    {
        var (spent, crystalsSpent) = Spent(journal);
        settings.Transact(() =>
        {
            Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty).Add(spent);
            Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).Add(crystalsSpent);
            foreach (var item in journal.items) settings.DeleteKey(journal.LevelKey(item));
        });
    }

    private static string State(JournalPanelControl journal)
    {
        var (spent, crystalsSpent) = Spent(journal);
        return "happiness=" + Text(Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty).amount) + " spent=" + Text(spent) +
            " crystals=" + Text(Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).amount) + " crystalsSpent=" + Text(crystalsSpent) +
            " orders=" + Text(journal.orders.Count);
    }

    // The prices of every level bought, delivered or still on order.
    private static (int happiness, int crystals) Spent(JournalPanelControl journal)
    {
        int spent = 0, crystalsSpent = 0;
        for (var i = 0; i < journal.items.Count; i++)
        {
            var item = journal.items[i];
            var bought = journal.LoadItemLevel(i) + (journal.orders.Any(o => o.itemName == item.NameKey) ? 1 : 0);
            for (var l = 1; l <= bought && l < item.upgrades.Count; l++)
            {
                spent += item.upgrades[l].MoneyCost;
                crystalsSpent += item.upgrades[l].CrystalCost;
            }
        }
        return (spent, crystalsSpent);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
