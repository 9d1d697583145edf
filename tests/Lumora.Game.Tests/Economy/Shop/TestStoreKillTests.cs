using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Shop;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Economy.Shop;

/// <summary>
/// The development store's purchases on the shipped shop, with the game started again from what
/// was stored at each commit, as a game killed at that moment would start: every counted purchase is
/// recorded, every recorded one granted, once.
/// </summary>
public sealed class TestStoreKillTests
{
    private const string Family = "lumora.pack.family", Handful = "lumora.crystals.60";

    private static readonly Dictionary<string, int> crystalsOf = new(StringComparer.Ordinal) { [Family] = 500, [Handful] = 60 };

    private static ShopFixture Shop(IStoredSettings stored) =>
        new(new LocalTestStore(stored, new FakeTimeProvider(EconomyFixture.Start)), settings: stored);

    [Fact]
    public void AGameKilledAtAnyCommitOfAPurchaseStartsAgainWithEveryCountedPurchaseRecordedAndGrantedOnce()
    {
        var stored = new CommitRecorder();
        var kills = new List<MemoryStoredSettings>();
        using (var f = Shop(stored))
        {
            // The shop opens on its signal: what is measured is the purchase's stored change, not the road to it.
            f.Press();
            f.StepSeconds(1.5f);
            stored.Committed = s => kills.Add(((CommitRecorder)s).Snapshot());
            foreach (var product in new[] { Family, Handful, Family })
                f.Shop.BigKits.Concat(f.Shop.SmallKits).Cast<BigKit>().First(k => k.pack?.iapID == product).Buy();
            stored.Committed = null;
            Assert.Equal(3, f.Count(GameActions.IAPBuyed));
        }
        Assert.NotEmpty(kills);

        for (var k = 0; k < kills.Count; k++)
        {
            var at = " after a kill at commit " + (k + 1) + " of " + kills.Count;
            Assert.True(Fault(kills[k]).Length == 0, Fault(kills[k]) + at);
            using var next = Shop(kills[k]);
            Assert.True(Fault(kills[k]).Length == 0, Fault(kills[k]) + " once started again" + at);
            Assert.Equal(0, next.Count(GameActions.IAPBuyed));
        }
    }

    [Fact]
    public void APurchaseAnEarlierRunRecordedButNeverGrantedIsGrantedAtTheNextStartOnce()
    {
        // As a kill left it in an earlier build: purchase 1 whole, purchase 2 recorded but not
        // granted, and a third counted but never recorded.
        var stored = new MemoryStoredSettings();
        stored.SetString(LocalTestStore.TransactionKey(1), "{\"product\":\"" + Handful + "\",\"time\":\"2026-12-25T10:00:00.0000000Z\"}");
        stored.SetInt(StoreTransactions.Key("test-1"), 1);
        stored.SetString("Wallet_crystals_", "60");
        stored.SetString(LocalTestStore.TransactionKey(2), "{\"product\":\"" + Family + "\",\"time\":\"2026-12-25T10:01:00.0000000Z\"}");
        stored.SetInt(LocalTestStore.CountKey, 3);

        using (var f = Shop(stored))
        {
            Assert.Equal(560, f.Crystals.amount);
            Assert.Equal(1, stored.GetInt(StoreTransactions.Key("test-2"), 0));
            Assert.Equal(2, stored.GetInt(LocalTestStore.CountKey, 0));
            Assert.Equal(Family, Assert.Single(f.Signals, s => s.action == GameActions.IAPBuyed).data!.Get<string>("IAPName"));
            Assert.Equal(string.Empty, Fault(stored));
        }

        using var again = Shop(stored);
        Assert.Equal(560, again.Crystals.amount);
        Assert.Equal(0, again.Count(GameActions.IAPBuyed));
    }

    // Empty when the count, the records, the grant marks and the crystals agree.
    private static string Fault(IStoredSettings s)
    {
        var count = s.GetInt(LocalTestStore.CountKey, 0);
        var crystals = 0;
        for (var n = 1; n <= count; n++)
        {
            var record = s.GetString(LocalTestStore.TransactionKey(n), string.Empty);
            if (record.Length == 0) return "purchase " + n + " of " + count + " was counted but not recorded";
            if (s.GetInt(StoreTransactions.Key("test-" + n.ToString(CultureInfo.InvariantCulture)), 0) != 1) return "purchase " + n + " was recorded but not granted";
            crystals += crystalsOf.First(p => record.Contains("\"" + p.Key + "\"", StringComparison.Ordinal)).Value;
        }
        if (s.HasKey(LocalTestStore.TransactionKey(count + 1))) return "purchase " + (count + 1) + " was recorded but not counted";
        if (s.HasKey(StoreTransactions.Key("test-" + (count + 1).ToString(CultureInfo.InvariantCulture)))) return "purchase " + (count + 1) + " was granted but not counted";
        var held = int.Parse(s.GetString("Wallet_crystals_", "0"), CultureInfo.InvariantCulture);
        return held == crystals ? string.Empty : held + " crystals held for " + count + " purchases worth " + crystals;
    }
}
