/*
 * Buys crystal packs in an endless loop on a headless game and reports over standard output, so
 * that a kill at any moment can be checked by the next start. Play prints State once, before its
 * first purchase, so that line describes only what earlier runs stored. State compares the
 * purchase records, the grant marks and the wallet.
 */
using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.TestSupport;

/// <summary>
/// Packs of crystals bought from the development store, one after another for ever: the start's
/// state ("start count=… recorded=… granted=… stray=… crystals=… worth=…", worth being the crystals
/// of the granted purchases), then "bought" after each purchase.
/// </summary>
public static class StoreRounds
{
    private static readonly string[] products = { "lumora.crystals.60", "lumora.crystals.150" };

    public static void Play(IStoredSettings settings)
    {
        using var game = new HeadlessGame(settings, new Calendar(), developmentBuild: true);
        game.Start();
        var shop = game.Host.Scene.FindFirst<ShopPanel>()!;
        // Cards without a pack are dropped here, which the later uses of pack rely on.
        var cards = shop.BigKits.Concat(shop.SmallKits).OfType<BigKit>().Where(k => k.pack is not null).ToList();
        Program.Say("start " + State(settings, cards));
        for (var round = 0; ; round++)
        {
            var product = products[round % products.Length];
            // Throws if no card sells the product.
            cards.First(k => k.pack!.iapID == product).Buy();
            game.Host.Step();
            Program.Say("bought");
        }
    }

    private static string State(IStoredSettings settings, List<BigKit> cards)
    {
        var count = settings.GetInt(LocalTestStore.CountKey, 0);
        int recorded = 0, granted = 0, worth = 0;
        for (var n = 1; n <= count; n++)
        {
            var record = settings.GetString(LocalTestStore.TransactionKey(n), string.Empty);
            if (record.Length > 0) recorded++;
            // Only purchases marked 1 add to worth; a recorded but ungranted one counts in
            // recorded alone.
            if (settings.GetInt(StoreTransactions.Key(Id(n)), 0) != 1) continue;
            granted++;
            // The quotes keep an id from matching inside a longer one. A record that matches no
            // card adds 0.
            worth += cards.FirstOrDefault(k => record.Contains("\"" + k.pack!.iapID + "\"", StringComparison.Ordinal))?.pack!.crystals ?? 0;
        }
        // Looks one number past the count, so with count 3 it checks 4: a record or a grant there
        // was stored without the count, giving 0 to 2.
        var stray = (settings.HasKey(LocalTestStore.TransactionKey(count + 1)) ? 1 : 0) + (settings.HasKey(StoreTransactions.Key(Id(count + 1))) ? 1 : 0);
        return "count=" + Text(count) + " recorded=" + Text(recorded) + " granted=" + Text(granted) + " stray=" + Text(stray) +
            " crystals=" + Text(Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).amount) + " worth=" + Text(worth);
    }

    private static string Id(int number) => "test-" + Text(number);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
