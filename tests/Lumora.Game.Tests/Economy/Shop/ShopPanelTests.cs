/*
 * Exercises the shop panel, the crystal shortage panel and the test store by sending bus signals
 * or calling them directly, then compares balances, stored settings and recorded signals. A shop
 * test usually builds a ShopFixture, whose constructor has already initialised both panels, and
 * opens the shop with BtnShopPressed, whose payload chooses the view. The scene is then stepped so
 * the opening can finish before cards are read. Purchases go through a RepeatingStore, which
 * answers inside the call, so their results can be checked on the next line.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Shop;

public class ShopPanelTests
{
    /// <summary>
    /// A booster of -1 stands for the pack view, since the test takes any negative number as "no
    /// booster shown". The second row carries both keys and expects the packs, so SmallShop wins
    /// over numberBooster. The small shop shows 2 + 3 + 1 = 6 cards, the last being the expand
    /// button; the full shop shows 3 + 4 = 7 without that button.
    /// </summary>
    public static TheoryData<DataBox?, int, bool, int> Views => new()
    {
        // payload, booster shown, small, cards shown (big + small + expand)
        { new DataBox("numberBooster", 2), 2, false, 0 },
        { new DataBox("numberBooster", 2, "SmallShop", true), -1, true, 2 + 3 + 1 },
        { new DataBox("SmallShop", true), -1, true, 2 + 3 + 1 },
        { null, -1, false, 3 + 4 },
    };

    // payload, a store that sells crystals
    public static TheoryData<DataBox?, bool> Screens => new()
    {
        { null, true },
        { new DataBox("SmallShop", true), true },
        { new DataBox("numberBooster", 2), true },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCrystalCounterStandsClearOfTheLivesPlateAtItsWidestTheRibbonAndTheShopsContent(DataBox? payload, bool store)
    {
        // The workshop scene is used here because the lives plate has to be measured together with
        // the shop, and ShopFixture does not place one.
        using var game = new Lumora.Game.Tests.Economy.Workshop.WorkshopFixture();
        // A life short: the plate shows its timer and its plus, at its widest.
        Wallet.GetWallet(Wallet.CurrencyType.lifes, string.Empty).Spend(1);
        var shop = game.Host.Scene.FindFirst<ShopPanel>()!;
        // The store has to be in place before the shop is opened below, as it decides what the
        // shop offers. In the row with false the shop keeps whatever the scene gave it.
        if (store) shop.Store = new RepeatingStore();
        game.Host.StepSeconds(1);
        game.Bus.Signal(GameActions.BtnShopPressed, payload);
        game.Host.StepSeconds(1.5f);
        Assert.True(shop.IsOpen);

        // Measured only after the steps above, when the shop is open and its layout has had frames
        // to settle.
        var body = shop.SceneObject.Find("Blackout/Body")!;
        var counter = Lumora.Game.Tests.Levels.Screens.DrawnRects.Under(body.Find("Crystals")!);
        var lives = Lumora.Game.Tests.Levels.Screens.DrawnRects.Under(game.Host.Scene.FindFirst<LifeWalletDisplay>()!.SceneObject);
        // Everything else on the card: the ribbon, the close cross, the cards or the booster, the message.
        var content = Lumora.Game.Tests.Levels.Screens.DrawnRects.Under(body)
            .Where(d => !d.path.Contains("/Body/Crystals", StringComparison.Ordinal) && !d.path.EndsWith("/Body", StringComparison.Ordinal)).ToList();

        // Without a drawn counter there would be nothing to meet, and the final check would pass
        // without testing anything.
        Assert.NotEmpty(counter);
        // Shows that spending a life really brought out the plus, so the plate is measured at its
        // widest.
        Assert.Contains(lives, d => d.path.EndsWith("/Add", StringComparison.Ordinal));
        // A gap of 8 asks for clearance between the rectangles, not merely for no overlap. The
        // pairs that come too close become the failure message.
        var meeting = Lumora.Game.Tests.Levels.Screens.DrawnRects.Meeting(counter, lives.Concat(content), gap: 8f);
        Assert.True(meeting.Count == 0, string.Join("\n", meeting));
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void TheShopOpensTheViewItsPayloadAsksFor(DataBox? payload, int booster, bool small, int cards)
    {
        using var f = new ShopFixture(new RepeatingStore());

        f.Press(payload);
        f.StepSeconds(1.5f);

        Assert.True(f.Shop.IsOpen);
        Assert.Equal(booster, f.Shop.ShownBooster);
        Assert.Equal(booster < 0, f.Shop.IsPackView);
        // The view size matters only among packs; the false in the single booster row is a filler
        // and goes unchecked.
        if (booster < 0) Assert.Equal(small, f.Shop.IsSmall);
        Assert.Equal(cards, f.ShownCards().Count);
        Assert.Equal(1, f.Count(GameActions.PanelOpening));
    }

    /// <summary>
    /// The two rows sit on either side of the price of 20: a balance of 20 pays and ends at 0,
    /// while 19 is refused and stays 19.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void ABoosterCostsExactlyItsPriceAndTooFewCrystalsTurnTheViewIntoTheSmallShop(int crystals, bool bought)
    {
        using var f = new ShopFixture(new RepeatingStore(), crystals);
        f.Press(new DataBox("numberBooster", 2));

        f.Shop.BuyBooster(2);

        Assert.Equal(bought ? 0 : crystals, f.Crystals.amount);
        // A refused purchase leaves the 3 charges held with nothing bought, and a paid one adds a
        // single charge, 3 + 1 = 4.
        Assert.Equal(bought ? 4 : 3, BoosterCharges.Get(f.Economy.Settings, 2));
        if (bought)
        {
            var spend = f.Last(GameActions.Spend)!;
            Assert.Equal("buy_clockbooster_20k", spend.Get<string>("Place2"));
            Assert.Equal("buy_booster", spend.Get<string>("Place"));
            Assert.Equal(20, spend.Get<int>("Amount"));
            Assert.Equal(2, f.Last(GameActions.BuyBooster)!.Get<int>("Booster"));
            Assert.Equal(1, f.Count(GameActions.RefreshBoosters));
        }
        else
        {
            // The latest press is the shop's own. The test's press carried only numberBooster, so
            // finding SmallShop here proves that the refusal sent a second signal to switch views.
            Assert.True(f.Last(GameActions.BtnShopPressed)!.Get<bool>("SmallShop"));
            Assert.True(f.Shop.IsPackView && f.Shop.IsSmall);
            Assert.Equal(0, f.Count(GameActions.Spend));
        }
    }

    [Fact]
    public void APackIsGrantedOnceForATransactionTheStoreReportsTwice()
    {
        var store = new RepeatingStore();
        using var f = new ShopFixture(store);
        f.Press();
        f.StepSeconds(1.5f);
        // The card is looked up among those switched on, so the shop must be open first; First
        // throws if the family pack is not on show.
        var family = f.ShownCards().First(k => k.pack!.iapID == "lumora.pack.family");

        // Both reports, under the same transaction "t1", are raised before this call returns, so
        // the checks below already see the effect of the repeat.
        family.Buy();

        Assert.Equal(new[] { "lumora.pack.family" }, store.Bought);
        // The crystals started at 0, so granting the repeated report too would make this 1000.
        Assert.Equal(500, f.Crystals.amount);
        Assert.Equal(6, BoosterCharges.Get(f.Economy.Settings, 0));
        Assert.Equal(3, BoosterCharges.Get(f.Economy.Settings, 4));
        Assert.True(Lumora.Game.Economy.StoredStamp.TryRead(f.Economy.Settings, Lifes.InfLifesExpireKey, out var until));
        Assert.Equal(f.Economy.Now.AddHours(24), until);
        // Single also fails on a second sale signal, so the repeat must stay silent as well as
        // grant nothing.
        var sale = Assert.Single(f.Signals, s => s.action == GameActions.IAPBuyed).data!;
        Assert.Equal("$19.99", sale.Get<string>("Price"));
        // The card shows the price the store answered with, while the sale signal above carries a
        // different one, "$19.99". The two come from separate sources and should not be expected
        // to match.
        Assert.Equal("1.00 €", family.priceKitText!.Value);
    }

    [Theory]
    [InlineData("lumora.pack.family", 2)]
    [InlineData("lumora.pack.helper", 2)]
    [InlineData("lumora.pack.starter", 3)]
    public void FourBoosterContentsLieInTwoColumnsOthersInThree(string pack, int columns)
    {
        using var f = new ShopFixture(new RepeatingStore());

        // The shop is not opened here: the grid's column count is already set once the fixture has
        // initialised the panel and stepped the scene.
        var card = f.Shop.BigKits.Cast<BigKit>().Single(k => k.pack!.iapID == pack);

        Assert.Equal(columns, card.gridLG!.ConstraintCount);
    }

    [Fact]
    public void TheTestStoreGrantsAtOnceAndRecordsTheTransaction()
    {
        using var economy = new EconomyFixture();
        var store = new LocalTestStore(economy.Settings, economy.Clock);
        store.AddProduct("lumora.crystals.60", "$0.99");
        var completed = new List<StorePurchase>();
        // The handler is attached before buying because the store reports completion during
        // Purchase itself.
        store.PurchaseCompleted += completed.Add;
        string? price = null;

        store.RequestPrice("lumora.crystals.60", p => price = p);
        store.Purchase("lumora.crystals.60");
        // This product was not added to the store, so it must neither complete nor raise the
        // count; the single completion and the count of 1 below depend on that.
        store.Purchase("lumora.unknown");

        Assert.Equal("$0.99 (test)", price);
        Assert.Equal("test-1", Assert.Single(completed).TransactionId);
        Assert.Equal(1, economy.Settings.GetInt(LocalTestStore.CountKey, 0));
        Assert.Contains("\"lumora.crystals.60\"", economy.Settings.GetString(LocalTestStore.TransactionKey(1), ""), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAStoreThePacksAreNotOfferedAndTheShopSaysWhereCrystalsComeFrom()
    {
        using var f = new ShopFixture(store: null);

        // Even a direct request for the small shop must show no cards, the expand button included,
        // when nothing can be sold.
        f.Press(new DataBox("SmallShop", true));
        f.StepSeconds(1.5f);

        Assert.True(f.Shop.IsPackView);
        Assert.Empty(f.ShownCards());
        Assert.True(f.Shop.noStoreNotice!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "Close")]
    [InlineData(false, "CloseImmediately")]
    [InlineData(true, "Close")]
    [InlineData(true, "CloseImmediately")]
    [InlineData(false, "Reset")]
    public void EveryOpeningIsMatchedByOneClosingHoweverTheShopCloses(bool singleBooster, string close)
    {
        using var f = new ShopFixture(new RepeatingStore());
        f.Press(singleBooster ? new DataBox("numberBooster", 1) : null);
        // The second press reaches a shop that is already open and only changes its view, so the
        // count of PanelOpening must remain 1.
        f.Press(new DataBox("SmallShop", true));
        f.StepSeconds(0.5f);

        switch (close)
        {
            case "Close": f.Shop.Close(); break;
            case "CloseImmediately": f.Shop.CloseImmediately(); break;
            default: f.Shop.Reset(); break;
        }
        // Gives a closing that runs over several frames time to end before the state and signals
        // are read.
        f.StepSeconds(1.5f);

        Assert.False(f.Shop.IsOpen);
        Assert.Equal(1, f.Count(GameActions.PanelOpening));
        Assert.Equal("Shop", Assert.Single(f.Signals, s => s.action == GameActions.PanelClosed).data!.Get<string>("Panel"));
    }

    [Theory]
    [InlineData(Wallet.CurrencyType.crystals, true)]
    [InlineData(Wallet.CurrencyType.lifes, false)]
    public void TheShortagePanelAnswersOnlyAShortageOfCrystalsAndLeadsToTheSmallShop(Wallet.CurrencyType type, bool opens)
    {
        using var f = new ShopFixture(new RepeatingStore());

        f.Bus.Signal(GameActions.NotEnoughResources, new DataBox("ResourceType", type));
        Assert.Equal(opens, f.Shortage.IsOpen);
        // The lives row ends here, as no panel opened whose button could be pressed.
        if (!opens) return;
        // No step follows, so closing this panel and bringing up the small shop must both happen
        // within the call.
        f.Shortage.BuyCrystals();

        Assert.False(f.Shortage.IsOpen);
        Assert.True(f.Shop.IsPackView && f.Shop.IsSmall);
    }
}
