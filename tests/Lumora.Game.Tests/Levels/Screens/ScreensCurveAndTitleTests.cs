/*
 * Checks two visual details of the running scene: the timed scaling of the settings body, and the
 * title of a map card after a tutorial event. Both tests begin with Started, which returns a
 * fixture whose modules have initialized, and each disposes that fixture itself.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>On the shipped scene: the settings body scaled along its curve, and the map's second chapter card redrawn on "FixMapTutor".</summary>
public sealed class ScreensCurveAndTitleTests
{
    private static ScreensFixture Started()
    {
        var f = new ScreensFixture();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600));
        return f;
    }

    [Fact]
    public void ScalingTheSettingsUpGrowsTheBodyInAThirdOfASecondAndScalingDownHidesItAndTheBackdrop()
    {
        using var f = Started();
        var panel = f.Panel<OptionsPanelControl>();
        f.Bus.Signal(GameActions.BtnSettingsPressed);
        f.Host.StepSeconds(1f);
        var body = panel.optionsPanel!;

        panel.Scale(true);
        // No step has run since the call, so Scale(true) itself must put the body at zero.
        Assert.Equal(0f, body.Transform.LocalScale.X, 3);
        f.Host.StepSeconds(0.15f);
        Assert.InRange(body.Transform.LocalScale.X, 0.05f, 0.95f);
        // Brings the total to 0.4 seconds, past the third of a second the growth takes; the check
        // at 0.15 caught it halfway.
        f.Host.StepSeconds(0.25f);
        Assert.False(panel.IsScaling);
        Assert.Equal(1f, body.Transform.LocalScale.X, 3);
        Assert.True(body.ActiveSelf);

        panel.Scale(false);
        Assert.Equal(1f, body.Transform.LocalScale.X, 3);
        f.Host.StepSeconds(0.4f);
        Assert.False(panel.IsScaling);
        Assert.False(body.ActiveSelf, "scaling down leaves the body shown");
        Assert.False(panel.fadePanel!.ActiveSelf, "scaling down leaves the backdrop shown");
    }

    [Fact]
    public void OnFixMapTutorTheSecondChaptersCardShownOnTheOpenedMapKeepsItsTitle()
    {
        using var f = Started();
        f.Bus.Signal(GameActions.BtnMapPressed);
        f.Host.Step(5);
        Assert.True(TutorialManager.GetElement2(FixMapTutor.CardElement, out var element), "the map has no second chapter card");
        var card = element!.SceneObject.GetComponent<HouseCard>()!;
        // The list's box is found by card identity, which proves that the card registered for the
        // tutorial is the one showing house 2.
        var box = f.Panel<MapPanelControl>().customCircularScrollingList!.boxes.First(b => ReferenceEquals(b!.houseCard, card))!;
        Assert.Equal(2, box.Shown!.houseNumber);
        var title = card.cardTitleText!.Value;

        EventDelegate.GetEvent(FixMapTutor.EventName).Trigger();
        Assert.Equal(title, card.cardTitleText.Value);
        // Without this, a title that was empty before and after the event would pass the
        // comparison above.
        Assert.False(string.IsNullOrEmpty(title));
    }
}
