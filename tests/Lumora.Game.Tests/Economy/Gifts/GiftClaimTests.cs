/*
 * Follows the chapter gift bar from a reached milestone to its payout. A level report collects the
 * gifts to claim, the end of the dialogs opens the panel and locks the menu, taps reveal the
 * cards, and Claim records the milestone before the rewards fly. Each test gets its own fixture
 * and two gift definitions, three crystals and two charges of booster 1, and moves time by
 * stepping frames.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Tests.Economy.Gifts;

public sealed class GiftClaimTests : IDisposable
{
    private readonly GiftsFixture f = new();
    private readonly CrystalsGift crystals;
    private readonly BoosterGift booster;

    public GiftClaimTests()
    {
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        // As the house names them: definitions outside the scene, which the bar never changes.
        crystals = new SceneObject("Crystals").AddComponent<CrystalsGift>();
        crystals.flyingIcon = f.Icon;
        booster = new SceneObject("Booster").AddComponent<BoosterGift>();
        booster.boosterType = 1;
        f.Gifts.gifts[3].gifts.Add(new HouseGifts.Gift { gift = crystals, num = 3 });
        f.Gifts.gifts[3].gifts.Add(new HouseGifts.Gift { gift = booster, num = 2 });
        // Runs last, once the milestones and gift list it works from are filled in.
        f.Init();
    }

    [Fact]
    public void AMilestoneReachedIsOpenedTakenAndPaidOnceWithTheMenuLockedMeanwhile()
    {
        f.ReportLevel(14);
        Assert.Equal(2, f.Bar.GiftsToClaim.Count);
        // Two gifts use the positions one further along: card 0 starts from position 1, card 1
        // ends at position 2, and the third card stays hidden.
        Assert.Same(f.Bar.startPositions[1], f.Bar.giftsIcons[0].GetComponent<LerpPosition>()!.startPos);
        Assert.Same(f.Bar.endPositions[2], f.Bar.giftsIcons[1].GetComponent<LerpPosition>()!.targetPos);
        Assert.False(f.Bar.giftsIcons[2].ActiveSelf);

        f.DialogsFinished();
        Assert.Equal(1, f.Count(GameActions.PanelOpening));
        Assert.False(Permissions.IsActionAllowed("PlayGame"));
        Assert.False(Permissions.IsActionAllowed("OpenPanel", new DataBox("Panel", "Shop")));
        f.StepSeconds(2.2f);
        Assert.True(f.Bar.giftPanelAnimator!.SceneObject.ActiveSelf);

        // Too early, as the cards are not shown yet, so it must have no effect. The two taps after
        // it skip the entrance, and only the Claim made once waitingForClaim is set pays.
        f.Bar.Claim();
        f.Bar.GiftClicked();
        f.Bar.GiftClicked();
        Assert.True(f.StepUntil(() => f.Bar.waitingForClaim, 90));
        f.Bar.Claim();
        f.Step();

        // Recorded before the crystals have landed.
        Assert.Equal(1, f.Economy.Settings.GetInt(GiftProgress.ClaimedKey(3, 1), 0));
        Assert.Equal(0, f.Crystals.amount);
        // Three crystals still send seven icons, the least a crystals gift shows.
        Assert.Equal(7, f.FlyingIcons());

        Assert.True(f.StepUntil(() => !f.Bar.SequenceRunning));
        Assert.Equal(3, f.Crystals.amount);
        // The three charges of a new player plus the gift's two.
        Assert.Equal(5, f.Economy.Settings.GetInt(BoosterCharges.CountKey(1), -1));
        Assert.Equal(1, f.Count(GameActions.GiftClaimed));
        Assert.Equal("Gifts", Assert.Single(f.Signals, s => s.action == GameActions.PanelClosed).data!.Get<string>("Panel"));
        Assert.True(Permissions.IsActionAllowed("PlayGame"));
        Assert.False(f.Bar.giftPanelAnimator.SceneObject.ActiveSelf);
        // The amount 3 went to the gift shown in the panel; the definition keeps its 0.
        Assert.Equal(0, crystals.num);

        // Reporting the same level again must neither open the panel nor pay a second time,
        // because the milestone is recorded as claimed.
        f.ReportLevel(14);
        f.DialogsFinished();
        f.StepSeconds(3);
        Assert.Equal(1, f.Count(GameActions.PanelOpening));
        Assert.Equal(3, f.Crystals.amount);
    }

    [Fact]
    public void ABarBuiltAgainMidSequenceUnlocksTheMenuAndClosesWhatItOpened()
    {
        f.ReportLevel(14);
        f.DialogsFinished();
        f.StepSeconds(2.2f);

        f.Bar.Init();

        Assert.Equal(1, f.Count(GameActions.PanelClosed));
        Assert.True(Permissions.IsActionAllowed("PlayGame"));
        Assert.False(f.Bar.SequenceRunning);
        // Nothing had been claimed when the bar was rebuilt, so the milestone stays open for a
        // later claim.
        Assert.Equal(0, f.Economy.Settings.GetInt(GiftProgress.ClaimedKey(3, 1), 0));
    }

    [Fact]
    public void OneTapOnThePresentShowsTheCardsAndTwoSkipTheirEntrance()
    {
        f.ReportLevel(14);
        f.DialogsFinished();
        f.StepSeconds(2.2f);

        f.Bar.GiftClicked();
        Assert.True(f.Bar.appearing);
        f.StepSeconds(1.5f);
        // After one tap the cards play their full entrance: not ready at 1.5 seconds, ready by
        // 2.7. The shortcut with two taps is exercised in the milestone test.
        Assert.False(f.Bar.waitingForClaim);
        f.StepSeconds(1.2f);
        Assert.True(f.Bar.waitingForClaim);
    }

    public void Dispose() => f.Dispose();
}
