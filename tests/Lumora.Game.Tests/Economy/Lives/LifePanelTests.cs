/*
 * Tests the ways to get a life from the offer panel, by crystals or by a watched ad, and when that
 * panel opens, closes or stays shut. A LivesFixture supplies wallets, panel and recorded signals;
 * the tests call the Lifes methods a button would trigger and then compare the life count, the
 * wallet and the signals. Ads are answered by hand through a recording provider, so a test decides
 * when and how often the reply arrives.
 */
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Services;
using Lumora.Game.Tests.Services;

namespace Lumora.Game.Tests.Economy.Lives;

public class LifePanelTests
{
    /// <summary>
    /// Adds the provider to the live AdsController, so tests call it after building the fixture and
    /// before asking for an ad. Its Requests hold the reply callbacks: true means watched to the
    /// end, false closed early.
    /// </summary>
    private static RecordingAdsProvider Ads() => AdsController.Instance.SceneObject.AddComponent<RecordingAdsProvider>();

    // crystals, lives, lives after, crystals after, shop opened
    [Theory]
    [InlineData(10, 2, 3, 0, false)]
    [InlineData(25, 0, 1, 15, false)]
    [InlineData(9, 2, 2, 9, true)]
    [InlineData(10, 5, 5, 10, false)]
    public void ALifeForCrystalsIsPaidOnlyWhenItCanBeGiven(int crystals, int lives, int livesAfter, int crystalsAfter, bool shop)
    {
        // A life costs 10 crystals and five lives is the cap. With 9 crystals the small shop opens
        // and nothing is taken; at five lives nothing is charged and no shop opens, although the
        // price could be paid.
        using var f = new LivesFixture(lives, crystals);
        f.Signal(GameActions.AllModulesInitialized);

        f.Lifes.BuyLifeForCrystal();

        Assert.Equal(livesAfter, Lifes.numLifes);
        Assert.Equal(crystalsAfter, f.Crystals.amount);
        Assert.Equal(shop, f.Signals.Any(s => s.action == GameActions.BtnShopPressed && s.data!.Get<bool>("SmallShop")));
        var spend = f.Signals.Where(s => s.action == GameActions.Spend).ToList();
        // The spend is reported only when a life was really given, so a refused purchase leaves no
        // trace in the signals.
        Assert.Equal(livesAfter > lives ? 1 : 0, spend.Count);
        if (spend.Count == 1)
        {
            Assert.Equal(Wallet.CurrencyType.crystals, spend[0].data!.Get<Wallet.CurrencyType>("Currency"));
            Assert.Equal(10, spend[0].data!.Get<int>("Amount"));
            Assert.Equal("restore_life", spend[0].data!.Get<string>("Place"));
        }
    }

    [Fact]
    public void AWatchedAdGivesOneLifeHoweverOftenItIsTappedOrAnswered()
    {
        using var f = new LivesFixture(2);
        f.Signal(GameActions.AllModulesInitialized);
        var ads = Ads();
        f.Lifes.ShowLifeForAd();
        Assert.True(f.Panel.ActiveSelf);

        // The second tap comes while the first request is unanswered; waitingForAd holds it back,
        // so just one request is made.
        f.Lifes.BuyLifeForAd();
        f.Lifes.BuyLifeForAd();
        Assert.Single(ads.Requests);
        Assert.Equal(AdsProvider.AdType.unskipablevideo, ads.Types[0]);
        Assert.True(f.Lifes.waitingForAd);

        ads.Requests[0](true);
        // A repeated reply must not pay twice: lives go from 2 to 3, not 4, and AdWatched is
        // signalled once.
        ads.Requests[0](true);

        Assert.Equal(3, Lifes.numLifes);
        Assert.False(f.Panel.ActiveSelf);
        var watched = Assert.Single(f.TextSignals, s => s.name == "AdWatched");
        Assert.Equal("buy_1heart_adv", watched.data!.Get<string>("Place2"));
    }

    [Fact]
    public void AnAdClosedEarlyGivesNothingAndLeavesThePanelOpen()
    {
        using var f = new LivesFixture(2);
        f.Signal(GameActions.AllModulesInitialized);
        var ads = Ads();
        f.Lifes.ShowLifeForAd();
        f.Lifes.BuyLifeForAd();

        ads.Requests[0](false);

        Assert.Equal(2, Lifes.numLifes);
        Assert.True(f.Panel.ActiveSelf);
        Assert.False(f.Lifes.waitingForAd);
        // An early close also clears waitingForAd, so the player can ask again and a second
        // request goes out.
        f.Lifes.BuyLifeForAd();
        Assert.Equal(2, ads.Requests.Count);
    }

    [Fact]
    public void NoAdIsShownForALifeAtFiveLives()
    {
        using var f = new LivesFixture(5);
        f.Signal(GameActions.AllModulesInitialized);
        var ads = Ads();
        f.Lifes.BuyLifeForAd();
        Assert.Empty(ads.Requests);
        Assert.False(f.Lifes.waitingForAd);
    }

    [Fact]
    public void ClosingThePanelSignalsItClosedHalfASecondLater()
    {
        using var f = new LivesFixture(2);
        f.Lifes.ShowLifeForAd();
        Assert.Contains(f.Signals, s => s.action == GameActions.PanelOpening && s.data!.Get<string>("Panel") == Lifes.PanelName);

        f.Lifes.CloseLifeForAd();
        Assert.False(f.Panel.ActiveSelf);
        Assert.DoesNotContain(f.Signals, s => s.action == GameActions.PanelClosed);
        // The closing signal comes after a delay, so 0.6 s of frames are run to get past the half
        // second; the panel itself is hidden at once.
        f.Economy.Host.StepSeconds(0.6f);
        Assert.Contains(f.Signals, s => s.action == GameActions.PanelClosed && s.data!.Get<string>("Panel") == Lifes.PanelName);
    }

    [Fact]
    public void ARefusedOpenPanelKeepsThePanelShut()
    {
        using var f = new LivesFixture(2);
        // The checker refuses only this panel's name; a request without data or for another panel
        // still passes.
        Permissions.AddForbider("OpenPanel", new AllowanceChecker((_, data) => data?.Get<string>("Panel") != Lifes.PanelName, true));
        f.Lifes.ShowLifeForAd();
        Assert.False(f.Panel.ActiveSelf);
        Assert.DoesNotContain(f.Signals, s => s.action == GameActions.PanelOpening);
    }

    /// <summary>
    /// The resource must arrive as the enum value: the text "lifes" does not open the panel, and
    /// neither does a signal without data.
    /// </summary>
    [Theory]
    [InlineData(Wallet.CurrencyType.lifes, true)]
    [InlineData(Wallet.CurrencyType.crystals, false)]
    [InlineData("lifes", false)]
    [InlineData(null, false)]
    public void OnlyAShortageOfLivesOpensThePanel(object? resource, bool opens)
    {
        using var f = new LivesFixture(0);
        f.Bus.Signal(GameActions.NotEnoughResources, resource is null ? null : new DataBox("ResourceType", resource));
        Assert.Equal(opens, f.Panel.ActiveSelf);
    }
}
