/*
 * Plays three sessions on one data folder to prove that a claimed reward survives a sudden end.
 * The first stops with the icons still flying, the second pays what is owed as soon as the level
 * is reported, and the third shows that nothing is paid again. Only the stored settings carry
 * over; the scene and gift definitions are built afresh each time by Game.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Gifts;

namespace Lumora.Game.Tests.Economy.Gifts;

/// <summary>A game killed while a chapter gift's rewards are still flying: the next start pays them, once.</summary>
public sealed class GiftPayoutKillTests
{
    /// <summary>
    /// Must set up the same milestones and gifts in the same order for each session, since the
    /// stored claims are looked up by their numbers.
    /// </summary>
    private static GiftsFixture Game(string folder)
    {
        var f = new GiftsFixture(folder);
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        var crystals = new SceneObject("Crystals").AddComponent<CrystalsGift>();
        crystals.flyingIcon = f.Icon;
        var booster = new SceneObject("Booster").AddComponent<BoosterGift>();
        booster.boosterType = 1;
        f.Gifts.gifts[3].gifts.Add(new HouseGifts.Gift { gift = crystals, num = 3 });
        f.Gifts.gifts[3].gifts.Add(new HouseGifts.Gift { gift = booster, num = 2 });
        f.Init();
        return f;
    }

    [Fact]
    public void RewardsCutShortByAKillArePaidAtTheNextStartAndNeverTwice()
    {
        var folder = Directory.CreateTempSubdirectory("lumora-gift-kill-");
        try
        {
            using (var killed = Game(folder.FullName))
            {
                killed.ReportLevel(14);
                killed.DialogsFinished();
                killed.StepSeconds(2.2f);
                killed.Bar.GiftClicked();
                killed.Bar.GiftClicked();
                Assert.True(killed.StepUntil(() => killed.Bar.waitingForClaim, 90));
                killed.Bar.Claim();
                killed.Step();
                // Taken, and the icons in the air: the game ends here, as a kill ends it.
                Assert.Equal(1, killed.Economy.Settings.GetInt(GiftProgress.ClaimedKey(3, 1), 0));
                Assert.Equal(0, killed.Crystals.amount);
            }

            using (var next = Game(folder.FullName))
            {
                next.ReportLevel(14);
                // Paid within the level report, with no frame stepped and no tap.
                Assert.Equal(3, next.Crystals.amount);
                Assert.Equal(5, next.Economy.Settings.GetInt(BoosterCharges.CountKey(1), -1));
                // The debt is erased once settled, so a later start has nothing to pay.
                Assert.False(next.Economy.Settings.HasKey(GiftProgress.UnpaidKey(3, 1, 0)));
                next.DialogsFinished();
                next.StepSeconds(3);
                // The milestone was already claimed, so the panel does not open again.
                Assert.Equal(0, next.Count(GameActions.PanelOpening));
            }

            using var after = Game(folder.FullName);
            after.ReportLevel(14);
            after.Step();
            // A second payment would show here as 6 crystals and 7 charges.
            Assert.Equal(3, after.Crystals.amount);
            Assert.Equal(5, after.Economy.Settings.GetInt(BoosterCharges.CountKey(1), -1));
        }
        finally
        {
            // The last session's scope ends with the try block, so it is disposed before its
            // folder is deleted.
            folder.Delete(recursive: true);
        }
    }
}
