using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Testing.Autoplay;
using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The main menu at the level of a chapter gift, in a development run: the gift panel comes up,
/// the present is opened and the gift taken with clicks, then the menu's Shop button opens the full
/// shop, whose first pack is bought from the local test store.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class GiftsAndShopWindowTests : IDisposable
{
    private static readonly Vector2 Present = new(960, 660);
    private static readonly Vector2 Take = new(960, 230);
    private static readonly Vector2 ShopButton = new(1710, 615);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheGiftOfTheLevelIsOpenedAndTakenThenAPackIsBoughtInTheShop()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var giftShot = folder["gift-panel.png"];
        var cardsShot = folder["gift-cards.png"];
        var shopShot = folder["shop.png"];
        var boosterShot = folder["booster.png"];
        // The sample level, as the seventh of house 1: the level of the second chapter gift.
        using (var session = new FirstLevelSession(folder, beforePlay: s =>
        {
            var level = AutoplayLevels.Load(s.Window.App);
            level.levelNumber = 7;
            AutoplayLevels.PlayNext(s.Assembler.dataBus, level);
        }, untilPlay: false, developmentBuild: true))
        {
            var app = session.Window.App;
            // The menus arrive once the modules are up.
            GiftProgress? bar = null;
            Assert.True(session.StepUntil(() => (bar = session.Scene.FindFirst<GiftProgress>()) is not null, 900), "no gift bar");
            var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals);
            var happiness = Wallet.GetWallet(Wallet.CurrencyType.happiness);
            var (crystalsBefore, happinessBefore) = (crystals.amount, happiness.amount);
            var timeBefore = BoosterCharges.Get(app.Settings, (int)BoosterType.TimeBooster);

            Assert.True(session.StepUntil(() => bar!.giftPanelAnimator!.SceneObject.ActiveInHierarchy, 1200), "the gift panel never came up");
            Assert.True(bar!.SequenceRunning);
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(giftShot);

            session.ClickScreen(Present);
            Assert.True(bar.clicked, "the present did not take the click");
            Assert.True(session.StepUntil(() => bar.waitingForClaim, 150), "the cards never came");
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(cardsShot);
            session.ClickScreen(Take);
            Assert.True(session.StepUntil(() => !bar.SequenceRunning, 300), "the gift was never paid out");
            Assert.Equal(happinessBefore + 100, happiness.amount);
            Assert.Equal(timeBefore + 1, BoosterCharges.Get(app.Settings, (int)BoosterType.TimeBooster));

            session.ClickScreen(ShopButton);
            var shop = session.Scene.FindFirst<ShopPanel>()!;
            Assert.True(shop.IsPackView && !shop.IsSmall, "the Shop button did not open the full shop");
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(shopShot);
            // The shop's crystal counter (icon and plate) stands clear of the lives plate and of the shop's ribbon.
            var counter = shop.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: false)
                .Where(r => r.SceneObject.Parent?.Name == "CrystalsCounter" || r.SceneObject.Name == "CrystalsCounter").Select(ScreenRect).ToList();
            var lives = ScreenRect(RectTransform.Of(session.Scene.FindFirst<LifeWalletDisplay>()!.SceneObject));
            var ribbon = ScreenRect(RectTransform.Of(shop.SceneObject.Find("Blackout/Body/Ribbon")!));
            Assert.NotEmpty(counter);
            Assert.DoesNotContain(counter, part => part.Overlaps(lives) || part.Overlaps(ribbon));
            var family = (BigKit)shop.BigKits[0];
            family.Buy();
            Assert.Equal(crystalsBefore + family.pack!.crystals, crystals.amount);

            // An empty booster slot opens the shop on that booster alone.
            session.Assembler.dataBus.Signal(Lumora.Game.Core.Bus.GameActions.BtnShopPressed, new Lumora.Game.Core.Bus.DataBox("numberBooster", 2));
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(boosterShot);
            Assert.Equal(2, shop.ShownBooster);
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        var mapping = FirstLevelSession.Mapping;
        Color At(Texture frame, Vector2 screen)
        {
            var p = mapping.ScreenToWindow(screen);
            return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        var rose = Color.FromBytes(0xD9, 0x54, 0x6A);
        var green = Color.FromBytes(107, 170, 79);

        // The present waits in the middle of the gift panel; then the take button shows under the cards.
        var giftFrame = TextureLoader.LoadFile(giftShot);
        Assert.True(Near(rose, At(giftFrame, Present + new Vector2(-90, -60))), "the present: " + At(giftFrame, Present + new Vector2(-90, -60)).ToHex());
        var cardsFrame = TextureLoader.LoadFile(cardsShot);
        Assert.True(Near(green, At(cardsFrame, Take + new Vector2(-150, 0))), "the take button: " + At(cardsFrame, Take + new Vector2(-150, 0)).ToHex());
        Assert.True(DarkPixels(cardsFrame, mapping, new RectF(780, 310, 360, 80)) > 40, "the cards' amounts");

        // The booster alone: its buy button with the price in crystals.
        var boosterFrame = TextureLoader.LoadFile(boosterShot);
        Assert.True(Near(green, At(boosterFrame, new Vector2(960 - 190, 390))), "the booster's buy button: " + At(boosterFrame, new Vector2(770, 390)).ToHex());
        Assert.True(BrightPixels(boosterFrame, mapping, new RectF(960, 350, 160, 80)) > 40, "the booster's price");
    }

    private static RectF ScreenRect(RectTransform rect)
    {
        var local = rect.Rect;
        return RectF.FromMinMax(rect.LocalToScreenPoint(new Vector2(local.X, local.Y)), rect.LocalToScreenPoint(new Vector2(local.XMax, local.YMax)));
    }
}
