/*
 * Runs each kind of gift on its own, without the bar's opening sequence, to pin down when its
 * reward is credited. A test adds a gift, usually shows the panel, hands it a card and an amount
 * through Init, then runs Claim as a routine on the bar and steps frames until running falls.
 * Crystals are credited with the first landing, happiness after the last, and booster charges
 * almost at once. A gift still pays when its card or its fly target is missing.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Economy.Lives;

namespace Lumora.Game.Tests.Economy.Gifts;

public class GiftKindsTests
{
    [Theory]
    [InlineData(3, 7)]
    [InlineData(40, 40)]
    public void ACrystalsGiftFliesAtLeastSevenIconsAndCreditsWhenTheFirstLands(int crystals, int icons)
    {
        using var f = new GiftsFixture();
        var gift = f.AddGift<CrystalsGift>();
        f.ShowPanel();
        gift.Init(new DataBox(Gift.CardKey, f.Bar.giftsIcons[0], Gift.NumKey, crystals));
        var atLandings = new List<int>();

        f.Bar.StartRoutine(gift.Claim(Targets(f)));
        f.Step();
        var live = f.Economy.Host.Scene.FindAll<Lumora.Game.Presentation.Rewards.FlyingCoin>().Where(c => c.IsActiveAndEnabled).ToList();
        // Attached after the icons have launched, so it reads the wallet after handlers added
        // earlier. For 3 crystals it must see 3 at all seven landings, which means the first one
        // credits the whole amount.
        foreach (var icon in live) icon.onDone += () => atLandings.Add(f.Crystals.amount);
        // One icon per crystal but never fewer than seven: 3 gives 7, 40 gives 40.
        Assert.Equal(icons, live.Count);
        Assert.Equal(0, f.Crystals.amount);
        Assert.True(gift.running);

        Assert.True(f.StepUntil(() => !gift.running));

        Assert.Equal(Enumerable.Repeat(crystals, icons), atLandings);
        Assert.Equal(crystals, f.Crystals.amount);
    }

    [Fact]
    public void AHappinessGiftCreditsOnlyAfterTheLastOfItsSevenIcons()
    {
        using var f = new GiftsFixture();
        var gift = f.AddGift<HappinessGift>();
        f.ShowPanel();
        gift.Init(new DataBox(Gift.CardKey, f.Bar.giftsIcons[0], Gift.NumKey, 50));
        var landings = 0;

        f.Bar.StartRoutine(gift.Claim(Targets(f)));
        f.Step();
        foreach (var icon in f.Economy.Host.Scene.FindAll<Lumora.Game.Presentation.Rewards.FlyingCoin>().Where(c => c.IsActiveAndEnabled))
            icon.onDone += () =>
            {
                landings++;
                // Still 0 even as the seventh icon reports, so the credit follows the last
                // landing.
                Assert.Equal(0, f.Happiness.amount);
            };

        // Stops at the first credit, so a count of seven landings proves that none was still in
        // the air.
        Assert.True(f.StepUntil(() => f.Happiness.amount > 0));
        Assert.Equal(7, landings);
        Assert.Equal(50, f.Happiness.amount);
        Assert.False(gift.running);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoosterGiftAddsItsChargesToTheThreeOfANewPlayer(bool withTarget)
    {
        using var f = new GiftsFixture();
        var gift = f.AddGift<BoosterGift>();
        gift.boosterType = 1;
        f.ShowPanel();
        gift.Init(new DataBox(Gift.CardKey, f.Bar.giftsIcons[0], Gift.NumKey, 2));

        f.Bar.StartRoutine(gift.Claim(withTarget ? Targets(f) : new DataBox()));
        // The short limit shows that the charges are stored near the start of the claim, without
        // waiting for the animation to end.
        Assert.True(f.StepUntil(() => f.Economy.Settings.HasKey(BoosterCharges.CountKey(1)), 5));
        Assert.True(f.StepUntil(() => !gift.running));

        Assert.Equal(5, f.Economy.Settings.GetInt(BoosterCharges.CountKey(1), -1));
        // The card's image is switched off only when there is a target for it to fly to; without
        // one it stays in place.
        Assert.Equal(!withTarget, gift.boosterImage!.Enabled);
    }

    [Theory]
    [InlineData(90, "1 h")]
    [InlineData(120, "2 h")]
    [InlineData(59, "59 min")]
    [InlineData(30, "30 min")]
    public void ALivesCardReadsMinutesBelowAnHourAndWholeHoursFromThere(int minutes, string label)
    {
        // Part hours are dropped, so 90 minutes read as 1 h, and minutes are used up to 59.
        Assert.Equal(label, LifesGift.Label(minutes, "min", "h"));
    }

    [Fact]
    public void ALivesGiftGrantsItsMinutesOfInfiniteLives()
    {
        using var f = new GiftsFixture();
        var gift = f.AddGift<LifesGift>();
        f.ShowPanel();
        gift.Init(new DataBox(Gift.CardKey, f.Bar.giftsIcons[0], Gift.NumKey, 90));

        f.Bar.StartRoutine(gift.Claim(new DataBox()));
        f.Step(3);

        Assert.True(Lumora.Game.Economy.StoredStamp.TryRead(f.Economy.Settings, Lifes.InfLifesExpireKey, out var until));
        // 90 minutes are 5400 seconds, counted from the clock's present time.
        Assert.Equal(f.Economy.Now.AddSeconds(5400), until);
    }

    [Fact]
    public void WithoutACardTheGiftKeepsItsAmountAndDrawsNothing()
    {
        using var f = new GiftsFixture();
        var gift = f.AddGift<CrystalsGift>();

        // No card is passed, so there is nothing to draw on, but the amount must still be kept and
        // paid.
        gift.Init(new DataBox(Gift.NumKey, 4));
        f.Bar.StartRoutine(gift.Claim(Targets(f)));
        f.StepSeconds(1);

        Assert.Equal(4, gift.num);
        Assert.Equal(4, f.Crystals.amount);
    }

    /// <summary>
    /// Alternates keys and values, and holds the targets of all the gift kinds tested here, so one
    /// box serves each claim.
    /// </summary>
    private static DataBox Targets(GiftsFixture f) => new(Gift.CrystalsTargetKey, f.Bar.crystalsWallet, Gift.HappinessTargetKey, f.Bar.happinessWallet,
        Gift.BoostersTargetKey, f.Bar.boostersFlyTarget, Gift.PanelKey, (SceneObject)f.Bar.SceneObject);
}
