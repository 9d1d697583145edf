/*
 * Checks how AdsWallet ties its views to a stored time stamp, using the fixture's clock to move
 * time by hand. Init loads or creates the stamp, AllowsAd refills an empty wallet once 24 hours
 * have passed, and spending a view moves the stamp. Init therefore has to run before the clock is
 * advanced.
 */
using Lumora.Game.Economy;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Wallets;

public class AdsWalletTests
{
    /// <summary>
    /// The limit includes the 24th hour itself, and a longer wait does not pile up views: 30 hours
    /// still give 5.
    /// </summary>
    [Theory]
    [InlineData(23, false, 0)]
    [InlineData(24, true, 5)]
    [InlineData(30, true, 5)]
    public void AnEmptyWalletRefillsADayAfterItsStamp(int hoursLater, bool allowed, int views)
    {
        using var f = new EconomyFixture();
        var ads = f.AddWallet<AdsWallet>(Wallet.CurrencyType.ads);
        ads.Init();
        var stamped = f.Now;
        f.Clock.Advance(TimeSpan.FromHours(hoursLater));

        // More than a question: when the day is over, this call also fills the wallet and moves
        // the stamp to the present, so the checks below must come after it.
        Assert.Equal(allowed, ads.AllowsAd());

        Assert.Equal(views, ads.amount);
        Assert.Equal(allowed ? f.Now : stamped, ads.LastExecuteTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void CreditingNoViewsNeitherChangesNorStampsTheWallet(int views)
    {
        using var f = new EconomyFixture();
        var ads = f.AddWallet<AdsWallet>(Wallet.CurrencyType.ads, 1);
        ads.Init();
        var stamped = ads.LastExecuteTime;
        f.Clock.Advance(TimeSpan.FromHours(3));

        ads.Add(views);

        Assert.Equal(1, ads.amount);
        Assert.Equal(stamped, ads.LastExecuteTime);
        // The starting view is not stored either, so a missing key shows that the credit wrote
        // nothing.
        Assert.False(f.Settings.HasKey("Wallet_ads_"));
    }

    [Fact]
    public void SpendingAViewMovesTheStoredStamp()
    {
        using var f = new EconomyFixture();
        var ads = f.AddWallet<AdsWallet>(Wallet.CurrencyType.ads, 2);
        ads.Init();
        f.Clock.Advance(TimeSpan.FromMinutes(90));

        // Only 90 minutes have passed, so the ad is allowed because views remain and not because
        // of a refill.
        Assert.True(ads.AllowsAd());
        Assert.True(ads.Spend(1));

        Assert.True(StoredStamp.TryRead(f.Settings, "Wallet_ads_LastExecuteTime", out var stored));
        Assert.Equal(f.Now, stored);
    }

    [Fact]
    public void TheStampComesBackFromTheStoredSettings()
    {
        using var f = new EconomyFixture();
        var earlier = f.Now.AddHours(-20);
        StoredStamp.Write(f.Settings, "Wallet_ads_LastExecuteTime", earlier);
        f.Settings.SetString("Wallet_ads_", "0");
        var ads = f.AddWallet<AdsWallet>(Wallet.CurrencyType.ads);
        ads.Init();
        Assert.Equal(earlier, ads.LastExecuteTime);
        Assert.False(ads.AllowsAd());
        // The stored stamp was 20 hours old, and 4 more reach the 24 needed. The wait thus counts
        // from the saved time and not from the start of this run.
        f.Clock.Advance(TimeSpan.FromHours(4));
        Assert.True(ads.AllowsAd());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a date")]
    public void AMissingOrUnreadableStampCountsAsNowAndIsStoredSo(string? stored)
    {
        using var f = new EconomyFixture();
        if (stored is not null) f.Settings.SetString("Wallet_ads_LastExecuteTime", stored);
        var ads = f.AddWallet<AdsWallet>(Wallet.CurrencyType.ads);
        ads.Init();
        Assert.Equal(f.Now, ads.LastExecuteTime);
        // The replacement is written back at once; otherwise each start would begin the day's wait
        // again.
        Assert.Equal(StoredStamp.ToText(f.Now), f.Settings.GetString("Wallet_ads_LastExecuteTime"));
    }
}
