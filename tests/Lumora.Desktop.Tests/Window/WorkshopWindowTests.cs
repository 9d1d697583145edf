using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;
using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The workshop in the real window, by mouse clicks from the main menu: the journal opens, the
/// apple basket's next level is bought, its van waits in the delivery column, and when it is due on
/// the game's calendar its parcel is opened and the house shows the new wicker basket.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class WorkshopWindowTests : IDisposable
{
    // Centres in reference-screen units (1920 × 1080, y up), from the menus' layouts.
    private static readonly Vector2 JournalButton = new(1710, 765);
    private static readonly Vector2 ApplesCard = new(500, 355);
    private static readonly Vector2 UpgradeButton = new(1460, 190);
    private static readonly Vector2 JournalClose = new(1666, 876);
    private static readonly Vector2 FirstDelivery = new(155, 705);
    private static readonly Vector2 ClaimButton = new(960, 178);

    private readonly FrameFolder folder = new();

    public WorkshopWindowTests() => ResetGameProcessState();

    public void Dispose()
    {
        ResetGameProcessState();
        folder.Dispose();
    }

    /// <summary>A calendar the test moves.</summary>
    private sealed class Calendar : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 26, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [SkippableFact]
    public void FromTheMenuAnUpgradeIsBoughtTravelsInTheColumnIsClaimedAndShowsInTheHouse()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var calendar = new Calendar();
        var signals = new List<GameActions>();
        var journalShot = folder["journal.png"];
        var columnShot = folder["column.png"];
        var popupShot = folder["popup.png"];
        var openedShot = folder["opened.png"];
        var openedAt = Vector2.Zero;
        var houseShot = folder["house.png"];
        RectF basket, journalBalance, menuBalance;
        using (var session = new FirstLevelSession(folder, beforePlay: s =>
               {
                   var bus = s.Assembler.dataBus;
                   bus.OnSignal<GameActions>((a, _) => signals.Add(a));
                   // The sample level as the fifth of house 1, where the menu and the journal are offered.
                   var level = AutoplayLevels.Load(s.Window.App);
                   level.levelNumber = 5;
                   AutoplayLevels.PlayNext(bus, level);
               }, untilPlay: false, wallClock: calendar))
        {
            Assert.True(session.StepUntil(() => signals.Contains(GameActions.DialogsFinished), 900), "the dialogues never finished");
            session.Step();
            var menu = session.Scene.FindFirst<MainMenu>()!;
            var journal = session.Scene.FindFirst<JournalPanelControl>()!;
            Assert.True(menu.IsShown && journal.inited, "the menu or the journal is not ready");
            var happiness = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
            happiness.Add(100);
            var before = happiness.amount;

            session.ClickScreen(JournalButton);
            Assert.True(journal.IsOpen, "the journal button did not open the journal");
            for (var i = 0; i < 10; i++) session.Step();
                        session.ClickScreen(ApplesCard);
            Assert.Equal(2, journal._lastItem);
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(journalShot);
            // The journal shows what its prices are paid from.
            var journalCounter = journal.SceneObject.GetComponentInChildren<DisplayWalletAmount>()!;
            Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), journalCounter.lblAmount!.Value);
            journalBalance = ScreenRect(RectTransform.Of(journalCounter.SceneObject.Find("Icon")!));

            session.ClickScreen(UpgradeButton);
            var order = Assert.Single(journal.orders);
            Assert.Equal("item_apples", order.itemName);
            Assert.Equal(before - 50, happiness.amount);
            session.ClickScreen(JournalClose);
            for (var i = 0; i < 15; i++) session.Step();
            Assert.False(journal.IsOpen, "the journal did not close");
            var column = session.Scene.FindFirst<DeliveryBox>()!;
            Assert.True(column.IsShown, "the delivery column is hidden");
            session.Step(columnShot);
            // Back on the menu its own balance, faded out under the journal, shows the price paid.
            var menuCounter = menu.happinessWalletCanvasGroup!.SceneObject.GetComponentInChildren<DisplayWalletAmount>()!;
            Assert.Equal((before - 50).ToString(System.Globalization.CultureInfo.InvariantCulture), menuCounter.lblAmount!.Value);
            Assert.Equal(1f, menu.happinessWalletCanvasGroup.Alpha);
            menuBalance = ScreenRect(RectTransform.Of(menuCounter.SceneObject.Find("Icon")!));
            Assert.False(column.Deliveries[0].Arrived);

            calendar.Now += TimeSpan.FromMinutes(45);
            session.Step();
            Assert.True(column.Deliveries[0].Arrived, "the order did not arrive on time");
            session.ClickScreen(FirstDelivery);
            var popup = session.Scene.FindFirst<DeliveryPanel>()!;
            Assert.True(popup.IsShown, "the parcel did not open the claim popup");
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(popupShot);

            session.ClickScreen(ClaimButton);
            Assert.True(session.StepUntil(() => signals.Contains(GameActions.UpgradeClaimed), 60), "nothing was claimed");
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(openedShot);
            // The opened parcel's card shows what came in it where the parcel stood, not a picture at its foot.
            var parcel = RectTransform.Of(popup.deliveryPanel!.Find("Card/Parcel")!).GetCanvasRect();
            var claimedPicture = RectTransform.Of(Assert.Single(popup.IconsInRow)).GetCanvasRect();
            Assert.InRange(claimedPicture.Y + claimedPicture.Height / 2, parcel.Y + parcel.Height / 2 - 40, parcel.Y + parcel.Height / 2 + 40);
            Assert.InRange(claimedPicture.X + claimedPicture.Width / 2, parcel.X + parcel.Width / 2 - 60, parcel.X + parcel.Width / 2 + 60);
            openedAt = new Vector2(claimedPicture.X + claimedPicture.Width / 2, claimedPicture.Y + claimedPicture.Height / 2);
            session.ClickScreen(ClaimButton);
            Assert.True(session.StepUntil(() => !journal.claiming && !popup.IsShown, 120), "the popup did not close");
            for (var i = 0; i < 60; i++) session.Step();
            session.Step(houseShot);

            var image = session.Scene.FindFirst<Apples>()!.image!;
            Assert.Equal("House1/AppleBasketWicker", image.Sprite!.Name);
            var p = image.Transform.Position;
            var low = session.Scene.MainCamera!.WorldToScreenPoint(new Vector2(p.X - 0.45f, p.Y));
            var high = session.Scene.MainCamera!.WorldToScreenPoint(new Vector2(p.X + 0.45f, p.Y + 0.44f));
            basket = new RectF(low.X, low.Y, high.X - low.X, high.Y - low.Y);
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        var mapping = FirstLevelSession.Mapping;
        Color At(Texture frame, Vector2 screen)
        {
            var w = mapping.ScreenToWindow(screen);
            return frame.GetPixel((int)MathF.Round(w.X), (int)MathF.Round(w.Y));
        }
        var green = Color.FromBytes(107, 170, 79);
        var violet = Color.FromBytes(138, 99, 184);

        // The journal: its cream window with the green upgrade button in the item view.
        var journalFrame = TextureLoader.LoadFile(journalShot);
        Assert.True(Near(green, At(journalFrame, UpgradeButton + new Vector2(-190, 0))), "the upgrade button: " + At(journalFrame, UpgradeButton + new Vector2(-190, 0)).ToHex());
        Assert.True(InkPixels(journalFrame, mapping, new RectF(900, 760, 720, 80)) > 100, "the item's name");
        Assert.True(PixelsNear(journalFrame, mapping, journalBalance, Happiness) > 300, $"the journal's happiness balance at {journalBalance}");

        // The column: the cream entry with the van's violet cab and the countdown.
        var columnFrame = TextureLoader.LoadFile(columnShot);
        Assert.True(Near(violet, At(columnFrame, FirstDelivery + new Vector2(55, 12))), "the van: " + At(columnFrame, FirstDelivery + new Vector2(55, 12)).ToHex());
        Assert.True(InkPixels(columnFrame, mapping, new RectF(60, 630, 190, 40)) > 40, "the countdown");
        Assert.True(PixelsNear(columnFrame, mapping, menuBalance, Happiness) > 300, $"the menu's happiness balance at {menuBalance}");

        // The popup: the parcel's violet ribbon over the card.
        var popupFrame = TextureLoader.LoadFile(popupShot);
        Assert.True(Near(violet, At(popupFrame, new Vector2(960, 600))), "the parcel: " + At(popupFrame, new Vector2(960, 600)).ToHex());
        // Where the parcel was, the claimed picture: not the card's bare cream.
        var openedFrame = TextureLoader.LoadFile(openedShot);
        Assert.False(Near(Color.FromBytes(0xF3, 0xE3, 0xC7), At(openedFrame, openedAt)), "the opened card is bare where the parcel was: " + At(openedFrame, openedAt).ToHex());

        // The house: the basket's light wicker where the plain one stood (counted, as someone may walk past it).
        var houseFrame = TextureLoader.LoadFile(houseShot);
        Assert.True(PixelsNear(houseFrame, mapping, basket, Color.FromBytes(217, 178, 122)) > 100, "the new basket");
        Assert.True(PixelsNear(houseFrame, mapping, basket, Color.FromBytes(201, 154, 91)) < 10, "the old basket");
    }

    private static int PixelsNear(Texture frame, ScreenMapping mapping, RectF screenRect, Color colour)
    {
        var topLeft = mapping.ScreenToWindow(new Vector2(screenRect.X, screenRect.YMax));
        var count = 0;
        for (var x = (int)topLeft.X; x < topLeft.X + screenRect.Width * mapping.Scale; x++)
        for (var y = (int)topLeft.Y; y < topLeft.Y + screenRect.Height * mapping.Scale; y++)
            if (Near(colour, frame.GetPixel(x, y))) count++;
        return count;
    }

    // Pixels of the texts' dark-wood ink inside a rectangle of reference-screen units (y up).
    private static int InkPixels(Texture frame, ScreenMapping mapping, RectF screenRect)
    {
        var topLeft = mapping.ScreenToWindow(new Vector2(screenRect.X, screenRect.YMax));
        var count = 0;
        for (var x = (int)topLeft.X; x < topLeft.X + screenRect.Width * mapping.Scale; x++)
        for (var y = (int)topLeft.Y; y < topLeft.Y + screenRect.Height * mapping.Scale; y++)
        {
            var c = frame.GetPixel(x, y);
            if (c.R8 < 150 && c.G8 < 110 && c.B8 < 90) count++;
        }
        return count;
    }
}
