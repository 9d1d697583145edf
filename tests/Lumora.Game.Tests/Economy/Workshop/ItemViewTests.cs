/*
 * Checks the pieces the journal window is built from, mostly through the fixture's real journal:
 * an item is opened or a part called directly, and the texts, fills and active flags are read back
 * at once. The level number given to the fixture decides which items are locked, and the stored
 * level of an item decides which upgrade is previewed. Balances are set on the wallets directly,
 * so prices and marks can be tested at their exact limits.
 */
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Economy.Workshop;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The journal window's parts: the clock text, the comparison bars, the cards, scrolling and the lock.</summary>
public sealed class ItemViewTests
{
    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. Fractions are dropped and not rounded, so
    /// 59.9 stays 59; a negative time reads as zero; and hours do not roll over into days, so
    /// 360000 seconds give 100 hours.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(-3, "00:00:00")]
    public void TheClockTextCutsToWholeSecondsAndKeepsEveryDigitOfTheHours(double seconds, string text) =>
        Assert.Equal(text, JournalPanelControl.ItemTimerToClock((float)seconds));

    /// <summary>
    /// On the first of four steps a rising value fills bar2 to 1/4 and bar1 to 2/4, while a falling
    /// one starts from the full end, with bar1 at 4/4 and bar2 at 3/4. On the last step, 3 of 4,
    /// there is no next level: bar2 is full, and bar1 and the arrow are hidden, which the rows mark
    /// with -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0, 4, true, 0.5f, 0.25f)]
    [InlineData(2f, 1f, 0, 4, false, 1.0f, 0.75f)]
    [InlineData(4f, 4f, 3, 4, true, -1f, 1.0f)]
    [InlineData(1f, 1f, 3, 4, false, -1f, 1.0f)]
    public void TheBarsFillTheCurrentLevelAndPreviewTheNext(float curr, float next, int step, int steps, bool rise, float bar1, float bar2)
    {
        using var game = new WorkshopFixture();
        var bar = game.Journal.relativeBars[0]!;
        bar.Apply(curr, next, step, steps, rise);

        Assert.Equal(bar2, bar.bar2!.FillAmount, 3);
        if (bar1 >= 0) Assert.Equal(bar1, bar.bar1!.FillAmount, 3);
        else Assert.False(bar.bar1!.SceneObject.ActiveSelf);
        Assert.Equal(bar1 >= 0, bar.arrowIcon!.ActiveSelf);
    }

    /// <summary>
    /// 2.25 lies exactly between two tenths and goes to the even one, 2.2, where rounding halves up
    /// would give 2.3. A whole number is shown without a decimal.
    /// </summary>
    [Theory]
    [InlineData(2.25f, "2.2")]
    [InlineData(2.35f, "2.4")]
    [InlineData(3f, "3")]
    public void TheCurrentValueIsShownToTheTenthWithHalvesToEven(float value, string text)
    {
        var bar = new SceneObject("Bar").AddComponent<RelativeProgressBar>();
        Assert.Equal(text, bar.GetStringForCurrentText(value));
        // The difference loses both its sign and its fraction, so -7.9 becomes 7 and not 8.
        Assert.Equal("7", bar.GetStringForDifferentText(-7.9f));
    }

    [Fact]
    public void ScrollingPutsTheCardAtTheTopAndIgnoresCardsThatDoNotExist()
    {
        using var game = new WorkshopFixture();
        var list = game.Journal.buttonsPlaceTransform!;
        // Four cards exist, so 3 is the last valid index; -1 and 4 lie just outside on either side
        // and must leave the list where it was.
        game.Journal.ScrollToItem(3);
        Assert.Equal(555f, list.AnchoredPosition.Y);
        game.Journal.ScrollToItem(-1);
        game.Journal.ScrollToItem(4);
        Assert.Equal(555f, list.AnchoredPosition.Y);
    }

    [Fact]
    public void ACardShowsAStepPerLevelTheReachedOnesFilledAndStopsListeningWhenDestroyed()
    {
        using var game = new WorkshopFixture();
        game.Journal.OpenPanel();
        var card = game.Journal.itemCards[0];
        // Levels count from 0, so level 2 means three steps reached: five step objects are active,
        // and the fill, their first child, is on in three.
        card.UpdateLevelProgress(2, 5);
        Assert.Equal(5, card.Steps.Count(s => s.ActiveSelf));
        Assert.Equal(3, card.Steps.Count(s => s.GetChild(0).ActiveSelf));

        var listeners = game.Journal.InitedListenerCount;
        game.Host.Scene.Destroy(card.SceneObject);
        // The count is read after a frame, so that the destroyed card has had its chance to
        // unsubscribe.
        game.Host.Step();
        Assert.Equal(listeners - 1, game.Journal.InitedListenerCount);
    }

    /// <summary>
    /// Item 3 needs level 12, above the fixture's default. The text comes from a template whose %%
    /// mark must have been replaced by that number.
    /// </summary>
    [Fact]
    public void ALockedItemShowsTheRequiredLevelAndNoButtonsBarsOrCountdown()
    {
        using var game = new WorkshopFixture();
        var journal = game.Journal;
        journal.OpenItemInfo(3);

        Assert.True(journal.unavailableItemPanel!.ActiveSelf);
        Assert.Contains("12", journal.unavailableText!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("%%", journal.unavailableText.Value, StringComparison.Ordinal);
        Assert.False(journal.btnUpgrade!.SceneObject.ActiveSelf);
        Assert.False(journal.timerPanel!.ActiveSelf);
        Assert.All(journal.relativeBars, b => Assert.False(b!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AnUnlockedItemShowsItsNextLevelWithItsPriceAndDeliveryTime()
    {
        using var game = new WorkshopFixture();
        var journal = game.Journal;
        journal.OpenItemInfo(1);

        Assert.Equal("Oven", journal.itemName!.Value);
        Assert.Equal("00:30:00", journal.timer!.Value);
        // The first button object is the one carrying the price, 40 for the oven's next level; the
        // second stays hidden while nothing has been ordered.
        Assert.True(journal.buyItemButtonObjects[0]!.ActiveSelf);
        Assert.Equal("40", journal.buyItemButtonObjects[0]!.GetComponentInChildren<Text>(true)!.Value);
        Assert.False(journal.buyItemButtonObjects[1]!.ActiveSelf);
        Assert.True(journal.relativeBars[0]!.SceneObject.ActiveSelf);
        // The number of bars follows the item, so a bar the oven has no use for must be hidden and
        // not left with another item's values.
        Assert.False(journal.relativeBars[2]!.SceneObject.ActiveSelf);
        Assert.NotNull(journal._iconItemInstance);
    }

    [Fact]
    public void EveryItemAtItsTopLevelShowsItsBarsFull()
    {
        // Level 40 lies above the 12 that item 3 asks for, so that item opens unlocked too.
        using var game = new WorkshopFixture(levelNumber: 40);
        var journal = game.Journal;
        var shown = 0;
        for (var i = 0; i < journal.items.Count; i++)
        {
            var item = journal.items[i];
            // The level is a zero-based index into the upgrades, so the top one is the count less
            // one. It has to be stored before the item is opened, since opening reads it.
            game.Stored.SetInt(journal.LevelKey(item), item.upgrades.Count - 1);
            journal.OpenItemInfo(i);

            Assert.True(journal.imgDone!.ActiveSelf, item.NameKey + ": no top-level mark");
            foreach (var bar in journal.relativeBars.Where(b => b!.SceneObject.ActiveSelf))
            {
                // The value alone on a bar with nothing filled read as an empty, broken bar.
                Assert.True(bar!.bar2!.SceneObject.ActiveSelf, item.NameKey + ": the bar's fill is hidden");
                Assert.Equal(1f, bar.bar2.FillAmount, 3);
                Assert.False(bar.bar1!.SceneObject.ActiveSelf, item.NameKey + ": a next level previewed at the top level");
                shown++;
            }
        }
        // The inner loop checks nothing when every bar is hidden, so this asks for at least one
        // bar per item on average to keep the test from passing empty.
        Assert.True(shown >= journal.items.Count, $"only {shown} bars shown over {journal.items.Count} items");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    public void TheAdButtonSaysThatItsNumberIsTheViewsLeft(int views)
    {
        using var game = new WorkshopFixture();
        game.Buy(0);
        // Twenty minutes of the table's hour leave its order travelling, the state in which
        // speeding it up can be offered.
        game.Calendar.Advance(TimeSpan.FromMinutes(20));
        WorkshopFixture.SetBalance(Lumora.Game.Economy.Wallets.Wallet.GetWallet(Lumora.Game.Economy.Wallets.Wallet.CurrencyType.ads, string.Empty), views);
        game.Journal.OpenItemInfo(0);

        Assert.True(game.Journal.btnAccelerateForAdvertising!.SceneObject.ActiveSelf, "no ad offered");
        var text = game.Journal.amountAdsText!.Value;
        var number = views.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(number, text, StringComparison.Ordinal);
        // The bare number could be taken for a price, so it must stand inside a sentence; the
        // localized text with %% replaced gives the exact wording.
        Assert.NotEqual(number, text.Trim());
        Assert.Equal(Lumora.Game.Presentation.Localization.Localizer.GetString("journal_ads_left", "?")!.Replace("%%", number, StringComparison.Ordinal), text);
    }

    [Fact]
    public void TheMarkOnTheJournalButtonFollowsTheBalanceWhileEnabledOnly()
    {
        using var game = new WorkshopFixture();
        var mark = game.Host.Scene.FindFirst<ShopExclamation>()!;
        // 40 is exactly the price of the cheapest next level, the oven's, so the mark shows at
        // equality and goes at 39.
        WorkshopFixture.SetBalance(game.Happiness, 40);
        Assert.True(mark.IsShown);
        game.Happiness.Spend(1);
        Assert.False(mark.IsShown);

        mark.Enabled = false;
        // A balance change while disabled must not touch the mark; enabling it again has to read
        // the balance afresh, now 139, without waiting for another change.
        game.Happiness.Add(100);
        Assert.False(mark.IsShown);
        mark.Enabled = true;
        Assert.True(mark.IsShown);
    }
}
