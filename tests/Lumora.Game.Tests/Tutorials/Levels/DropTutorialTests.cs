using System.Numerics;
using Lumora.Game.Characters.Places;
using Lumora.Game.Needs;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>Level 4's drop lesson in the shipped game, and the move of its train onto the book shelf.</summary>
public sealed class DropTutorialTests
{
    [Fact]
    public void ThePlayerDropsThePacifiersBringsTheTrainAndTheLevelPlaysOnToAWin()
    {
        using var game = new LessonFixture(4, lesson: typeof(DropTutorial));
        var train = HiddenObjectsManager.Instance.Get(DropTutorial.Toy)!;
        Assert.True(Vector3.Distance(train.Transform.Position, SpecialPoint.Get(DropTutorial.ToyPoint)!.Transform.Position) < LessonTutorial.NearDistance, "the train is not on the book shelf");

        game.PlayTutorial<DropTutorial>();

        var journal = game.Follower.Journal;
        Assert.Equal(new[] { "close the hint", "close the hint", "drop what the mother holds", "tap Train", "tap Baby" }, journal.Take(5));
        Assert.Equal(1, game.Count(Lumora.Game.Tutorials.TutorialBase.FinishedSignal));
        game.AssertNothingHeld();
        Assert.True(game.PlayToTheEnd(4), "the level was not won after the lesson");
    }

    // Where the train and the bear end up when the train is put on the book shelf: from its own
    // place the two trade places; already there, nothing moves.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheTrainTakesTheBookShelfAndWhatStoodThereTakesTheTrainsPlace(bool bearOnTheShelf, bool trainThereAlready)
    {
        using var game = new LessonFixture(2);
        var objects = HiddenObjectsManager.Instance;
        var train = objects.Get("Train")!;
        var bear = objects.Get("Bear")!;
        var shelf = SpecialPoint.Get("Book")!;
        var trainsPlace = SpecialPoint.Get("Bear")!;
        objects.PlaceObject!(train, trainThereAlready ? shelf : trainsPlace);
        if (bearOnTheShelf) objects.PlaceObject!(bear, shelf);
        var bearBefore = bear.Transform.Position;

        LessonTutorial.SwapOntoPoint("Train", "Book");

        Assert.Equal(shelf.Transform.Position, train.Transform.Position);
        Assert.Equal(bearOnTheShelf ? trainsPlace.Transform.Position : bearBefore, bear.Transform.Position);
    }
}
