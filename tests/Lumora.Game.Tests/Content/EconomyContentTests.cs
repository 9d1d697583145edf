/*
 * Checks the shipped economy content by loading it into a headless host and comparing it with the
 * values and wiring the game code relies on. Every test starts with Content(), which finds the
 * content folder, attaches it to a fresh host and opens a scene load; the test then owns the host
 * and disposes it. The wallet and booster-list tests read loaded objects directly, while the
 * widget tests instantiate a prefab in the host's scene and inspect the copy.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Content;

/// <summary>The shipped economy: the game scene's wallets, the booster service's list against its modifiers, and the widget templates wired to their parts.</summary>
public class EconomyContentTests
{
    /// <summary>
    /// Matched against an upgrade's ID, not its Name; the Name is what a booster entry is looked up
    /// by.
    /// </summary>
    private static readonly string[] KnownEffects = { "BoosterSpeed", "HappyFamily", "ResetTimer", "InstantWork" };

    /// <summary>
    /// The folder check comes before the host is created, so a missing folder fails with a readable
    /// message and leaves no host to dispose. BeginSceneLoad runs before the database is handed
    /// out, so callers can load at once.
    /// </summary>
    private static (HeadlessHost host, ContentDatabase database) Content()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var host = new HeadlessHost();
        var content = ContentServices.Attach(host.App, root!);
        content.Database.BeginSceneLoad();
        return (host, content.Database);
    }

    [Fact]
    public void TheGameSceneHoldsOneWalletOfEachCurrencyAndTheAdsWalletCountsViews()
    {
        var (host, database) = Content();
        using var _ = host;
        var wallets = database.LoadSceneRoots("Scenes/Main").SelectMany(r => r.GetComponentsInChildren<Wallet>()).ToList();

        // Compares in order and in length: a missing, extra, repeated or reordered wallet fails
        // here, which also means the Single calls below find one match.
        Assert.Equal(new[] { Wallet.CurrencyType.happiness, Wallet.CurrencyType.crystals, Wallet.CurrencyType.lifes, Wallet.CurrencyType.ads }, wallets.Select(w => w.currency));
        Assert.IsType<AdsWallet>(wallets.Single(w => w.currency == Wallet.CurrencyType.ads));
        Assert.Equal(Lifes.MAX_LIFE, wallets.Single(w => w.currency == Wallet.CurrencyType.lifes).startAmount);
        Assert.All(wallets, w => Assert.True(w.startAmount >= 0, w.currency + " starts below 0"));
    }

    [Fact]
    public void EveryListedBoosterFindsItsEffectAndOpensOnTheLevelThatTeachesIt()
    {
        var (host, database) = Content();
        using var _ = host;
        var service = database.Load<ImplementBoosters>("Implementations/ImplementBoosters.prefab");
        // ToDictionary throws on a repeated key, so two upgrades sharing a Name fail the test at
        // this step.
        var effects = database.LoadAll<Upgrade>(ImplementBoosters.GroupName).ToDictionary(u => u.Name);

        // Pairs levels with list positions: the first booster opens on 22, the second on 25, the
        // third on 4. It also fixes the list at three entries.
        Assert.Equal(new[] { 22, 25, 4 }, service.boosters.Select(b => b.availableFrom));
        foreach (var booster in service.boosters)
        {
            // Two links are checked in turn: the booster's name must equal an upgrade's Name, then
            // that upgrade's ID must be a known effect. Renaming either side alone breaks the
            // first.
            Assert.True(effects.TryGetValue(booster.name, out var effect), "no effect named " + booster.name);
            Assert.Contains(effect!.ID, KnownEffects);
        }
        // The lamp and the music are charged by their buttons; an entry here would charge them twice.
        Assert.True(service.boosters.Count <= (int)BoosterType.LampBooster);
    }

    [Theory]
    [InlineData("Hud/LampButton.prefab", BoosterType.LampBooster, 19)]
    [InlineData("Hud/MusicButton.prefab", BoosterType.MusicBooster, 6)]
    public void TheInLevelButtonsAreWiredToTheirPartsAndLevels(string path, BoosterType type, int level)
    {
        var (host, database) = Content();
        using var _ = host;
        var button = host.Scene.Instantiate(database.Load<SceneObject>(path)).GetComponent<BoosterButton>()!;

        Assert.Equal((int)type, button.boosterType);
        Assert.Equal(level, button.appearOnLevel);
        Assert.All(new object?[] { button.purpleRays, button.backIcon, button.icon, button.knob, button.lblAmount, button.btnAdd, button.btnUse }, Assert.NotNull);
        var clicks = new List<int>();
        button.onUse += clicks.Add;
        button.btnUse!.Press();
        // The button reports its type less 3, so a type with value 5 would arrive as 2. Comparing
        // whole lists also requires that one press raises onUse exactly once.
        Assert.Equal(new[] { (int)type - 3 }, clicks);
    }

    [Fact]
    public void TheBoosterRowHasAWiredSlotPerPreLevelBooster()
    {
        var (host, database) = Content();
        using var _ = host;
        var row = host.Scene.Instantiate(database.Load<SceneObject>("Hud/BoosterRow.prefab")).GetComponent<GainControl>()!;

        // Matches the three entries expected in the booster service's list; adding a pre-level
        // booster means changing both tests.
        Assert.Equal(3, row.boosters.Count);
        Assert.All(row.boosters, slot =>
        {
            Assert.NotNull(slot.btnUse);
            Assert.NotNull(slot.btnAdd);
            Assert.NotNull(slot.iconOk);
            Assert.NotNull(slot.lblAmount);
            Assert.NotNull(slot.unavailable);
        });
    }

    [Fact]
    public void TheLivesTemplateWiresItsCounterAndItsOffer()
    {
        var (host, database) = Content();
        using var _ = host;
        var lives = host.Scene.Instantiate(database.Load<SceneObject>("Hud/Lives.prefab")).GetComponent<Lifes>()!;

        Assert.Equal(900f, lives.recoverTime);
        Assert.Equal(10, lives.costOneLifeInCrystal);
        Assert.All(new object?[] { lives.recoveryTimerText, lives.lblLifesNum, lives.icnInfLifes, lives.lifeWalletDisplay, lives.lifeForAdPanel }, Assert.NotNull);
        Assert.False(lives.lifeForAdPanel!.SceneObject.ActiveSelf);
    }
}
