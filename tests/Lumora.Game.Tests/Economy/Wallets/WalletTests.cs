/*
 * Covers the wallet's whole life: loading a balance from settings, adding, spending, being looked
 * up by currency and description, and being shown or credited by scene components. Each test
 * builds an EconomyFixture, whose scene and settings the wallets use, and reads back both the
 * amount in memory and the text under the wallet's key. Balances are stored as text under
 * "Wallet_", the currency, "_" and the description, which is why keys without a description end in
 * an underscore.
 */
using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Wallets;

public class WalletTests
{
    [Fact]
    public void ANewPlayerStartsWithTheStartAmountAndACreditIsStoredAsText()
    {
        using var f = new EconomyFixture();
        var crystals = f.AddWallet(Wallet.CurrencyType.crystals, startAmount: 25);
        crystals.Init();
        Assert.Equal(25, crystals.amount);
        // The starting amount lives in memory only; the key first appears when the balance
        // changes.
        Assert.False(f.Settings.HasKey("Wallet_crystals_"));

        crystals.Add(10);

        Assert.Equal(35, crystals.amount);
        Assert.Equal("35", f.Settings.GetString("Wallet_crystals_"));
    }

    [Theory]
    [InlineData("42", 42)]
    // No payment takes a balance below 0, so a negative one is a damaged save.
    [InlineData("-7", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("12.5", 0)]
    public void AStoredBalanceLoadsAsAWholeNumberOrZeroWhateverTheCulture(string stored, int expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // Swedish writes its minus sign as U+2212 and its decimals with a comma.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            using var f = new EconomyFixture();
            f.Settings.SetString("Wallet_happiness_", stored);
            // The start amount of 100 tells a damaged save from a new player: a key that exists
            // but cannot be read gives 0, not 100.
            var happiness = f.AddWallet(Wallet.CurrencyType.happiness, startAmount: 100);
            happiness.Init();
            Assert.Equal(expected, happiness.amount);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The columns are balance, spend, paid, balance after and change events. Spending the exact
    /// balance is allowed, 30 - 30 = 0, while 29 cannot pay 30, and a spend of 0 or less is refused
    /// without an event.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true, 0, 1)]
    [InlineData(29, 30, false, 29, 0)]
    [InlineData(100, 1, true, 99, 1)]
    [InlineData(30, 0, false, 30, 0)]
    [InlineData(30, -5, false, 30, 0)]
    public void SpendPaysOnlyAPositiveAmountTheBalanceHolds(int balance, int spend, bool paid, int after, int events)
    {
        using var f = new EconomyFixture();
        var wallet = f.AddWallet(Wallet.CurrencyType.crystals, balance);
        wallet.Init();
        var fired = 0;
        wallet.onValueChanged += _ => fired++;

        Assert.Equal(paid, wallet.Spend(spend));

        Assert.Equal(after, wallet.amount);
        Assert.Equal(events, fired);
        // Nothing was stored beforehand, so the key exists only if the payment wrote it.
        Assert.Equal(paid, f.Settings.HasKey(wallet.Key));
    }

    /// <summary>
    /// int.MinValue is included because negating it overflows back to itself, which would slip past
    /// a guard built on the opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void AddingNothingOrLessChangesNothing(int value)
    {
        using var f = new EconomyFixture();
        var wallet = f.AddWallet(Wallet.CurrencyType.happiness, 50);
        wallet.Init();
        var fired = 0;
        wallet.onValueChanged += _ => fired++;

        wallet.Add(value);

        Assert.Equal(50, wallet.amount);
        Assert.Equal(0, fired);
        Assert.False(f.Settings.HasKey(wallet.Key));
    }

    [Fact]
    public void ACreditCannotWrapTheBalanceRoundToANegativeOne()
    {
        using var f = new EconomyFixture();
        var wallet = f.AddWallet(Wallet.CurrencyType.happiness, int.MaxValue - 1);
        // Plain int addition would pass the maximum by 9 and wrap to a negative number; the credit
        // stops at int.MaxValue instead.
        wallet.Add(10);
        Assert.Equal(int.MaxValue, wallet.amount);
    }

    [Fact]
    public void TheDeveloperSwitchCreditsTwiceTheSpendFirst()
    {
        using var f = new EconomyFixture();
        var wallet = f.AddWallet(Wallet.CurrencyType.crystals);
        wallet.developerMode = true;
        wallet.Init();
        var fired = 0;
        wallet.onValueChanged += _ => fired++;

        // The wallet starts at 0 and still pays: 2 x 10 = 20 is credited first, then 10 is spent,
        // leaving 10. The credit and the payment raise one change event each.
        Assert.True(wallet.Spend(10));

        Assert.Equal(10, wallet.amount);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void TheLookUpPrefersTheScenesWalletAndMakesOneOnlyWhenThereIsNone()
    {
        using var f = new EconomyFixture();
        // Stored before any crystal wallet exists, so that the one made by the look-up below has a
        // balance to load.
        f.Settings.SetString("Wallet_crystals_", "17");
        var placed = f.AddWallet(Wallet.CurrencyType.happiness, 5);

        Assert.Same(placed, Wallet.GetWallet(Wallet.CurrencyType.happiness));
        Assert.Equal(5, placed.amount);

        var made = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        Assert.Equal("Walletcrystals", made.SceneObject.Name);
        Assert.Equal(17, made.amount);
        // Null and empty descriptions mean the same wallet, and the one just made is found again
        // instead of a second being created.
        Assert.Same(made, Wallet.GetWallet(Wallet.CurrencyType.crystals, null));
    }

    [Fact]
    public void ADescriptionPicksItsOwnWalletOfTheCurrency()
    {
        using var f = new EconomyFixture();
        var plain = f.AddWallet(Wallet.CurrencyType.crystals);
        var bonus = f.AddWallet(Wallet.CurrencyType.crystals);
        // The description is part of both the look-up and the storage key, so it is set before the
        // wallet is first used. Without it the two wallets would share one key.
        bonus.description = "bonus";

        Assert.Same(plain, Wallet.GetWallet(Wallet.CurrencyType.crystals));
        Assert.Same(bonus, Wallet.GetWallet(Wallet.CurrencyType.crystals, "bonus"));
        bonus.Add(3);
        Assert.Equal("3", f.Settings.GetString("Wallet_crystals_bonus"));
    }

    [Fact]
    public void AWalletOfAnEarlierRunIsNotFoundAgain()
    {
        Wallet old;
        using (var first = new EconomyFixture())
        {
            old = first.AddWallet(Wallet.CurrencyType.happiness);
            // This look-up gives any remembered result the chance to outlive its scene, which the
            // second half then rules out.
            Assert.Same(old, Wallet.GetWallet(Wallet.CurrencyType.happiness));
        }
        using var f = new EconomyFixture();
        var current = Wallet.GetWallet(Wallet.CurrencyType.happiness);
        // The first scene is gone by now. Returning its wallet would put credits into an object
        // that the running scene does not show.
        Assert.NotSame(old, current);
        Assert.Same(f.Host.Scene, current.Scene);
    }

    [Fact]
    public void ACreditIsOnDiskTheMomentAddReturns()
    {
        // A kill -9 right after the credit: nothing is shut down or flushed, and a second opening of
        // the same file (what the next run does) reads the new balance.
        var folder = Path.Combine(Path.GetTempPath(), "lumora-wallet-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Given a folder, the fixture keeps its settings in a file there. It is disposed at
            // the end of the try block, before the finally block deletes the folder.
            using var f = new EconomyFixture(folder);
            var crystals = f.AddWallet(Wallet.CurrencyType.crystals, 10);
            crystals.Add(15);

            // Opened while the first fixture is still alive, so the balance cannot have been
            // written by its disposal.
            var nextRun = new SqliteStoredSettings(Path.Combine(folder, StoredSettingsFactory.FileName));
            using (nextRun)
                Assert.Equal("25", nextRun.GetString("Wallet_crystals_"));
        }
        finally
        {
            // A file still in use must not turn a passed test into a failed one, so a failed
            // clean-up is ignored.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The ceiling decides whether to credit, not how much: at 4 of 5 the full 3 are added, giving
    /// 7, while at 5 or 9 nothing is. A ceiling of 0 or below means none, so 100 becomes 103.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 3, 7)]
    [InlineData(5, 5, 3, 5)]
    [InlineData(5, 9, 3, 9)]
    [InlineData(-1, 100, 3, 103)]
    [InlineData(0, 100, 3, 103)]
    public void AddToWalletCreditsInFullBelowItsCeilingOnly(int max, int balance, int add, int expected)
    {
        using var f = new EconomyFixture();
        var lifes = f.AddWallet(Wallet.CurrencyType.lifes, balance);
        var button = f.Host.Scene.CreateObject("Button").AddComponent<AddToWallet>();
        button.currency = Wallet.CurrencyType.lifes;
        button.max = max;

        button.Add(add);

        Assert.Equal(expected, lifes.amount);
    }

    [Fact]
    public void TheDisplayFollowsTheBalanceWhileEnabled()
    {
        using var f = new EconomyFixture();
        var happiness = f.AddWallet(Wallet.CurrencyType.happiness, 120);
        var label = f.Host.Scene.CreateObject("Label");
        var text = label.AddComponent<Text>();
        var display = label.AddComponent<DisplayWalletAmount>();
        display.type = Wallet.CurrencyType.happiness;
        display.lblAmount = text;
        // The fields were filled in after the component was added, so it is switched off and on to
        // make it read the wallet with its type and label in place.
        display.Enabled = false;
        display.Enabled = true;
        Assert.Equal("120", text.Value);

        happiness.Add(1000);
        Assert.Equal("1120", text.Value);

        display.Enabled = false;
        // A disabled display must not follow the change, so the label keeps 1120 while the balance
        // falls to 1100. Enabling it again reads the current balance without waiting for another
        // change.
        happiness.Spend(20);
        Assert.Equal("1120", text.Value);
        display.Enabled = true;
        Assert.Equal("1100", text.Value);
    }
}
