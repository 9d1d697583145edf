using Lumora.Engine.UI;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Levels.Screens;

namespace Lumora.Game.Tests.Economy.Gifts;

/// <summary>
/// The chapter gift of the shipped menu, opened and taken by taps where the present and the take
/// button are drawn, as the UI raycast hands them to the controls.
/// </summary>
public sealed class GiftTakeTapTests
{
    [Theory]
    // one tap lets the cards fly in; a second one brings them and the take button at once
    [InlineData(1)]
    [InlineData(2)]
    public void TheFirstTapOnTheTakeButtonAsItShowsPaysTheGiftOut(int presentTaps)
    {
        using var game = new ScreensFixture();
        // A level of house 1 as its seventh: the level of the second chapter gift.
        var level = AutoplayLevels.Load(game.Host.App);
        level.levelNumber = 7;
        AutoplayLevels.PlayNext(game.Bus, level);
        var scene = game.Host.Scene;
        var tap = ScreenTaps.Of(game.Host);
        GiftProgress? bar = null;
        Assert.True(game.Host.StepUntil(() => (bar = scene.FindFirst<GiftProgress>()) is { SequenceRunning: true } && bar.giftPanelAnimator!.SceneObject.ActiveInHierarchy, 1500),
            "the gift panel never came up");
        var (happiness, time) = (game.Happiness.amount, BoosterCharges.Get(game.Stored, (int)BoosterType.TimeBooster));

        Assert.True(game.Host.StepUntil(() => AutoplayScreens.Press(scene, bar!, nameof(GiftProgress.GiftClicked), tap), 300), "the present was never drawn to tap");
        Assert.True(bar!.clicked, "the tap on the present did not open it");
        if (presentTaps == 2)
        {
            Assert.True(game.Host.StepUntil(() => AutoplayScreens.Press(scene, bar, nameof(GiftProgress.GiftClicked), tap), 300), "the opened present was not drawn to tap again");
            Assert.False(bar.appearing, "the second tap on the present did not bring the cards at once");
        }

        // A player taps the take button in the first frame it can be tapped, once.
        Button? take = null;
        Assert.True(game.Host.StepUntil(() => (take = ScreenTaps.Wired(scene, bar, nameof(GiftProgress.Claim))) is not null && ScreenTaps.Covered(scene, take) is null, 300),
            "the take button never showed: " + (take is null ? "not drawn" : ScreenTaps.Covered(scene, take)));
        Assert.False(bar.waitingForClaim, "the button showed only once the take was awaited: the tap would not be early");
        Assert.True(ScreenTaps.Tap(scene, take!, tap));

        Assert.True(game.Host.StepUntil(() => !bar.SequenceRunning, 600), "the first tap on the take button was lost");
        Assert.Equal(happiness + 100, game.Happiness.amount);
        Assert.Equal(time + 1, BoosterCharges.Get(game.Stored, (int)BoosterType.TimeBooster));
    }
}
