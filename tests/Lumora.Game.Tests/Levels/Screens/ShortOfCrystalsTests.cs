/*
 * Plays a shipped level to its loss with an empty wallet and no store, then follows the player
 * from the offer to the notice about missing crystals and back. Unlike tests that call panel
 * methods, it taps the buttons drawn on screen through Press, so a hidden, covered or unwired
 * button fails it too.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Characters.Commands;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The second chance of the shipped level 12 asked for with too few crystals, in a build whose shop has no store.</summary>
public sealed class ShortOfCrystalsTests
{
    /// <summary>
    /// Host steps counted as one second: the wait for the loss below allows 300 * 30 = 9000 steps.
    /// </summary>
    private const int Second = 30;

    [Fact]
    public void PlayingOnWithTooFewCrystalsSaysSoAndLeadsBackToTheOffer()
    {
        using var house = new HouseTaps(12);
        var lost = false;
        house.Bus.OnSignal(GameActions.Fail, (_, _) => lost = true);
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        crystals.Spend(crystals.amount);
        var offer = house.Scene.FindFirst<SecondChancePanelControl>()!;
        var shortage = house.Scene.FindFirst<NotEnoughCrystals>()!;
        var shop = house.Scene.FindFirst<ShopPanel>()!;
        // The whole scenario rests on this: with a store, the click would open the shop instead.
        Assert.Null(shop.Store);
        // The loss alone is not enough, as the offer opens some time after the Fail signal.
        Assert.True(house.Host.StepUntil(() => lost && offer.IsOpen, 300 * Second), "the level was never lost");
        house.Host.Step(Second);

        Press(house, offer, nameof(SecondChancePanelControl.ContinueBtnClick));
        house.Host.Step(Second);

        Assert.True(shortage.IsOpen, "the player is not told they lack crystals");
        Assert.False(shop.IsOpen, "an empty shop opened");
        Assert.False(shortage.buyButton!.ActiveInHierarchy, "the panel leads to a shop with nothing to sell");
        Assert.True(shortage.noStoreNote!.ActiveInHierarchy, "the panel does not say how crystals are earned");
        Assert.True(offer.IsOpen);
        Assert.Equal(0, crystals.amount);

        Press(house, shortage, nameof(NotEnoughCrystals.Close));
        house.Host.Step(Second);

        Assert.False(shortage.IsOpen);
        Assert.True(offer.IsOpen, "closing the panel left the offer");
        var exit = ScreenTaps.Wired(house.Scene, offer, nameof(SecondChancePanelControl.ExitButtonClick))!;
        // The way out must be reachable again: Covered returns null when nothing lies over the
        // button.
        Assert.Null(ScreenTaps.Covered(house.Scene, exit));
    }

    /// <summary>
    /// Finds the button by the method it is wired to, requires that nothing covers it, and only
    /// then taps it. Callers pass the method with nameof, so a rename is caught by the compiler.
    /// </summary>
    private static void Press(HouseTaps house, Lumora.Engine.Scenes.Component panel, string operation)
    {
        var button = ScreenTaps.Wired(house.Scene, panel, operation);
        Assert.True(button is not null, operation + " has no drawn button");
        Assert.Null(ScreenTaps.Covered(house.Scene, button!));
        Assert.True(ScreenTaps.Tap(house.Scene, button!, house.Tap), operation + " is not drawn");
    }
}
