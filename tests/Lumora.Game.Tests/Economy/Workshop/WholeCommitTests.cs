using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Testing.Story;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>What a game killed at any commit of a purchase or a claim would find: the step whole, or not begun.</summary>
public sealed class WholeCommitTests
{
    [Fact]
    public void APurchaseAndItsClaimAreOnTheDiskWholeAtEveryCommit()
    {
        var stored = WatchedStory.Seen(new CommitRecorder());
        using var game = new WorkshopFixture(stored, new FakeTimeProvider(WorkshopFixture.Noon));
        var item = game.Journal.items[0];
        var level = item.upgrades[1];
        WorkshopFixture.SetBalance(game.Happiness, level.MoneyCost + 5);
        WorkshopFixture.SetBalance(game.Crystals, level.CrystalCost + 7);
        var levelKey = game.Journal.LevelKey(item);
        string State(IStoredSettings s) =>
            "orders " + s.GetInt(JournalPanelControl.CountKey(1)) + ", level " + s.GetInt(levelKey) +
            ", happiness " + s.GetString("Wallet_happiness_") + ", crystals " + s.GetString("Wallet_crystals_");
        var before = State(stored);
        var commits = new List<string>();
        stored.Committed = s => commits.Add(State(s));

        // What is on the disk at each commit is the point here, not how the player reaches the
        // button (the road tests tap it where it is drawn in level 2's journal lesson): the purchase
        // is started where its button would.
        game.Journal.OpenItemInfo(0);
        game.Journal.UpgradeItemButtonClick();
        var ordered = "orders 1, level 0, happiness 5, crystals 7";
        Assert.Equal(ordered, State(stored));
        Assert.All(commits, c => Assert.Contains(c, new[] { before, ordered }));

        commits.Clear();
        game.Calendar.Advance(TimeSpan.FromSeconds(level.LevelUpTime));
        game.Journal.UpgradeItems();
        game.Host.Step(3);
        game.Popup.Claim();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.UpgradeClaimed) == 1, 120), "the order was not claimed");
        var claimed = "orders 0, level 1, happiness 5, crystals 7";
        Assert.Equal(claimed, State(stored));
        Assert.NotEmpty(commits);
        Assert.All(commits, c => Assert.Contains(c, new[] { ordered, claimed }));
    }
}
