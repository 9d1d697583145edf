/*
 * Runs the phrase director on simulated time through BubblesFixture. A test registers the cast and
 * phrases, reports the level, signals that the dialogues are over and steps the seconds, then
 * compares what the anchors recorded in Said with the mark kept in the stored settings. The order
 * matters: a mark, a loss or a fixed random source has to be in place before DialogsFinished is
 * signalled.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Story.Phrases;

namespace Lumora.Game.Tests.Story.Phrases;

/// <summary>The phrase director: the level's story once, the consolation after a loss, the tap phrases, and the stored mark of a told story.</summary>
public sealed class PopupDialoguesModuleTests
{
    /// <summary>
    /// The order of the phrases is the point: k3a and k3b stand together, k4 breaks the run, and
    /// k3late belongs to level 3 but comes after the break, so it must stay untold.
    /// </summary>
    private static BubblesFixture StoryOfLevel3(int house = 1)
    {
        var f = new BubblesFixture();
        f.Cast("Mother", "Husband", "Daughter");
        f.Phrase("k2", "Mother", 2);
        f.Phrase("k3a", "Husband", 3);
        f.Phrase("k3b", "Daughter", 3);
        f.Phrase("k4", "Mother", 4);
        f.Phrase("k3late", "Mother", 3);
        f.ReportLevel(3, house);
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level3TellsExactlyItsTwoConsecutivePhrasesThenMarksItsStoryToldUnderItsHouseAndLevel(int house)
    {
        using var f = StoryOfLevel3(house);
        Assert.True(f.Implemented);
        f.DialogsFinished();
        // Nothing is said at 0.4 s and the first phrase is there at 0.6 s, which pins the opening
        // pause between the two.
        f.Seconds(0.4f);
        Assert.Empty(f.Said);
        f.Seconds(0.2f);
        Assert.Equal(new[] { ("Husband", "k3a") }, f.Said);
        f.Seconds(5f);
        Assert.Equal(new[] { ("Husband", "k3a"), ("Daughter", "k3b") }, f.Said);
        // Both phrases have been shown by now, yet the mark waits until the last one is over.
        Assert.Equal(0, f.Stored.GetInt(PopupDialoguesModule.FinishedKey(house, 3)));
        f.Seconds(5f);

        Assert.Equal(2, f.Said.Count);
        Assert.False(f.Module.story);
        // The key is spelled out here, not built by FinishedKey, so a change of its format, which
        // would orphan stored marks, fails the test.
        Assert.Equal(1, f.Stored.GetInt("PDFinished" + house + "_3"));
        Assert.False(f.Stored.HasKey("PDFinished3"));
        // 3 - house is the other house: 2 for 1, and 1 for 2.
        Assert.Equal(0, f.Stored.GetInt(PopupDialoguesModule.FinishedKey(3 - house, 3)));
    }

    [Fact]
    public void AToldStoryIsNotToldAgainAndATapOnACharacterThenGivesOneOfItsPhrasesForTheLevel()
    {
        using var f = StoryOfLevel3();
        f.Stored.SetInt(PopupDialoguesModule.FinishedKey(1, 3), 1);
        f.TapPhrase("tap_later", "Husband", 4);
        f.TapPhrase("tap_now", "Husband", 3);
        f.TapPhrase("tap_other", "Mother", 1);
        f.DialogsFinished();
        f.Seconds(1f);
        Assert.Empty(f.Said);
        Assert.False(f.Module.story);

        f.Module.RandomPhrase("Husband");
        // The pick is random, but only one candidate is left: tap_later is for level 4 and
        // tap_other is Mother's.
        Assert.Equal(new[] { ("Husband", "tap_now") }, f.Said);
    }

    [Fact]
    public void ATapDuringTheStoryHidesTheBubbleAndTheNextPhraseFollowsButNotWhileItIsStillAppearing()
    {
        using var f = StoryOfLevel3();
        f.DialogsFinished();
        f.Seconds(0.6f);
        Assert.Single(f.Said);
        // This click comes while the bubble is still appearing and is ignored; the one 0.6 s later
        // brings the next phrase within half a second.
        f.Input.SimulateClick(default);
        f.Seconds(0.5f);
        Assert.Single(f.Said);

        f.Seconds(0.1f);
        f.Input.SimulateClick(default);
        f.Seconds(0.5f);
        Assert.Equal(new[] { ("Husband", "k3a"), ("Daughter", "k3b") }, f.Said);
    }

    /// <summary>
    /// A first draw of 0.4 settles on Mother; 0.6 leads to a second draw, where 0.2 gives Husband
    /// and 0.7 Daughter.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4 }, "Mother", "house1_fail1_mother")]
    [InlineData(new[] { 0.6, 0.2 }, "Husband", "house1_fail1_arthur")]
    [InlineData(new[] { 0.6, 0.7 }, "Daughter", "house1_fail1_jenny")]
    public void AfterALostLevelOneShippedConsolationIsSaidInsteadOfTheStoryAndNothingIsMarkedTold(double[] draws, string who, string key)
    {
        using var f = StoryOfLevel3();
        PopupDialoguesModule.RandomSource = new BubblesFixture.FixedRandom(draws);
        f.Bus.Signal(GameActions.Fail, new DataBox());
        f.DialogsFinished();
        f.Seconds(10f);

        var shipped = Localizer.GetString(key, key)!;
        // The key is also the fallback, so getting it back would mean the translation is missing.
        Assert.NotEqual(key, shipped);
        Assert.Equal(new[] { (who, shipped) }, f.Said);
        Assert.False(PopupDialoguesModule.lose);
        Assert.False(f.Stored.HasKey(PopupDialoguesModule.FinishedKey(1, 3)));
    }

    [Fact]
    public void TheStoryStartsAtTheFirstPhraseOfAPresentCharacterAndStopsWhereTheNextSpeakerIsAbsent()
    {
        using var f = new BubblesFixture();
        f.Cast("Mother", "Daughter");
        f.Phrase("absent1", "Helen", 3);
        f.Phrase("k3a", "Mother", 3);
        f.Phrase("absent2", "Helen", 3);
        f.Phrase("k3c", "Daughter", 3);
        f.ReportLevel(3);
        f.DialogsFinished();
        f.Seconds(10f);

        // Helen has no anchor: absent1 is passed over, but absent2 ends the story, so k3c is not
        // reached although Daughter is present. The shortened story still counts as told.
        Assert.Equal(new[] { ("Mother", "k3a") }, f.Said);
        Assert.Equal(1, f.Stored.GetInt(PopupDialoguesModule.FinishedKey(1, 3)));
    }

    [Fact]
    public void TheStartOfPlayEndsTheBubblesAndAStoryNotYetBegunWaitsForTheNextStart()
    {
        using var f = StoryOfLevel3();
        f.DialogsFinished();
        f.Bus.Signal(GameActions.StartingGame, new DataBox());
        f.Seconds(10f);
        Assert.Empty(f.Said);

        f.DialogsFinished();
        f.Seconds(0.6f);
        Assert.Equal(new[] { ("Husband", "k3a") }, f.Said);
        f.Bus.Signal(GameActions.StartingGame, new DataBox());
        f.Seconds(10f);
        Assert.Single(f.Said);
        Assert.False(f.Display.isShows);
        // A story cut off after its first phrase leaves no mark.
        Assert.False(f.Stored.HasKey(PopupDialoguesModule.FinishedKey(1, 3)));
    }
}
