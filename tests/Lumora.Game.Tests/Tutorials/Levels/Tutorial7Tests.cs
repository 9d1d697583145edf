using Lumora.Game.Economy.Boosters;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>Level 6's booster lesson in the shipped game: the music saves the red wish, its charge comes back, and an empty booster never holds the lesson.</summary>
public sealed class Tutorial7Tests
{
    // Charges before the lesson, and after it: the use is given back; an empty booster is given
    // a charge first, so its button uses it rather than offering a purchase.
    [Theory]
    [InlineData(null, 3)]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    public void TheMusicSavesTheRedWishAndTheBoosterKeepsItsCharges(int? chargesBefore, int chargesAfter)
    {
        using var game = new LessonFixture(6, stored =>
        {
            if (chargesBefore is { } charges) stored.SetInt(BoosterCharges.CountKey(Tutorial7.LessonBooster), charges);
        });

        game.PlayTutorial<Tutorial7>();

        Assert.Contains("press Back", game.Follower.Journal);
        Assert.Contains(Lumora.Game.Core.Bus.GameActions.BoosterUsed, game.Signals);
        Assert.Equal(chargesAfter, BoosterCharges.Get(game.Stored, Tutorial7.LessonBooster));
        Assert.Equal(1, game.Stored.GetInt(Tutorial7.SkipKey, 0));
        Assert.Equal(1, TasksModule.instance!.tutorialNeedNum);
        game.AssertNothingHeld();
        if (chargesBefore is null) Assert.True(game.PlayToTheEnd(6), "the level was not won after the lesson");
    }

    [Fact]
    public void OnceSeenTheLessonEndsAtOnceAndCountsNoWishOfItsOwn()
    {
        using var game = new LessonFixture(6, stored => stored.SetInt(Tutorial7.SkipKey, 1));

        var tutorial = game.PlayTutorial<Tutorial7>();

        Assert.False(game.Started, "the seen lesson waited for the level");
        Assert.Empty(game.Follower.Journal);
        Assert.True(game.PlayUntil(() => game.Started, 600), "the level did not start");
        Assert.Equal(0, TasksModule.instance!.tutorialNeedNum);
        Assert.True(tutorial.tutorialFinished);
        game.AssertNothingHeld();
    }
}
