/*
 * Presses Escape in the running game and checks which panel closes. Two tests spend all crystals,
 * signal a Fail to bring up the second-chance offer, and open another panel over it, so that one
 * press must close the upper panel and the next must leave the offer. The last test presses Escape
 * with nothing open. The fixture supplies the host, the panels and the recorded signals.
 */
using Lumora.Engine.Input;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The desktop's Escape on the shipped scene: it presses the close button of the topmost open panel only.</summary>
public sealed class EscapeClosesTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Press and release each get a step of their own, so a second call is seen as a new press and
    /// not as a key held down.
    /// </summary>
    private void Escape()
    {
        f.Host.Input.SetKey(KeyCode.Escape, true);
        f.Host.Step();
        f.Host.Input.SetKey(KeyCode.Escape, false);
        f.Host.Step();
    }

    [Fact]
    public void EscapeClosesTheShopOverTheOfferThenLeavesTheOffer()
    {
        f.Play();
        // A store sells crystals, so the short offer opens the small shop.
        f.Panel<ShopPanel>().Store = new LocalTestStore(f.Stored);
        var crystals = f.Crystals;
        // With no crystals left, continuing cannot be paid for, and the button opens the shop
        // instead.
        crystals.Spend(crystals.amount);
        f.Bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1));
        var offer = f.Panel<SecondChancePanelControl>();
        Assert.True(f.Host.StepUntil(() => offer.IsOpen, 300));
        offer.ContinueBtnClick();
        var shop = f.Panel<ShopPanel>();
        Assert.True(shop.IsOpen);

        Escape();
        // The shop plays its cards and body out before it is gone.
        Assert.True(f.Host.StepUntil(() => !shop.IsOpen, 60));
        // Checked after the shop is gone, to show that the same press did not reach the offer
        // below.
        Assert.True(offer.IsOpen);

        Escape();
        f.Host.StepSeconds(1);
        Assert.Equal(1, f.Count(GameActions.SecondChanceExit));
        Assert.True(f.Panel<LosePanel>().IsOpen);
    }

    [Fact]
    public void EscapeClosesTheShortageOverTheOfferThenLeavesTheOffer()
    {
        // No Store is set here, unlike in the shop test, and the shortage panel is what opens.
        f.Play();
        var crystals = f.Crystals;
        crystals.Spend(crystals.amount);
        f.Bus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", 1));
        var offer = f.Panel<SecondChancePanelControl>();
        Assert.True(f.Host.StepUntil(() => offer.IsOpen, 300));
        f.Host.StepSeconds(1);
        // The button is found by the method it is wired to and then tapped, so the scene's own
        // wiring is tested as well.
        var playOn = ScreenTaps.Wired(f.Host.Scene, offer, nameof(SecondChancePanelControl.ContinueBtnClick))!;
        Assert.True(ScreenTaps.Tap(f.Host.Scene, playOn, ScreenTaps.Of(f.Host)));
        f.Host.Step(5);
        var shortage = f.Panel<NotEnoughCrystals>();
        Assert.True(shortage.IsOpen);

        Escape();
        Assert.False(shortage.IsOpen);
        Assert.True(offer.IsOpen);

        Escape();
        f.Host.StepSeconds(1);
        Assert.Equal(1, f.Count(GameActions.SecondChanceExit));
    }

    [Fact]
    public void WithNoPanelOpenEscapeDoesNothing()
    {
        f.Play();
        // Signals sent while the level was starting are skipped, so only those after the key press
        // are judged.
        var before = f.Signals.Count;

        Escape();

        Assert.DoesNotContain(f.Signals.Skip(before), s => s.action is GameActions.Finish or GameActions.SecondChanceExit or GameActions.PanelClosed);
    }
}
