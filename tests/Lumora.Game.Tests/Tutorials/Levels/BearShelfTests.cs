/*
 * Checks how level 3 places the bear, both through loading and soft reset and by calling the
 * placement directly on a prepared scene. The direct tests first step the host, so the level's own
 * placement is over, then move the toys and change their sorting before calling it again. Expected
 * values are captured before the call, because it changes positions, sorting and stand points
 * together.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Needs;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// Level 3 puts the bear on its shelf before play, in the shipped house: sorted as the shelf says,
/// a toy already on the shelf trading places and sorting with it, and the book shelf's stand points
/// staying with the shelf when the bear comes from there.
/// </summary>
public sealed class BearShelfTests
{
    /// <summary>
    /// The sorting order expected of the bear's renderers on the shelf, together with the first
    /// sorting layer.
    /// </summary>
    private const int ShelfOrder = -15;

    [Fact]
    public void EveryLoadAndSoftResetOfLevel3PutsTheBearOnItsShelfSortedAsTheShelfSays()
    {
        using var game = new LessonFixture(3, stored => stored.SetInt(ToyTutorial.SkipKey, 1));
        var (bear, shelf, _, _) = Cast(game);
        game.Host.Step(3);
        AssertOnShelf(bear, shelf);

        // Moves the bear away and spoils its sorting, so the second check cannot pass on what the
        // first load left behind.
        bear.Transform.Position = new Vector3(-2.2f, 1f, 0f);
        foreach (var renderer in bear.SceneObject.GetComponentsInChildren<SpriteRenderer>(true)) renderer.SortingOrder = 4;
        game.SoftReset();
        game.Host.Step(3);
        AssertOnShelf(bear, shelf);
    }

    // Where the bear comes from (the book shelf or another hiding place) and whether a toy stands
    // on the bear's shelf already.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ATrainOnTheShelfTradesPlacesAndSortingAndTheBookShelfKeepsItsStandPoints(bool fromBookShelf, bool trainOnShelf)
    {
        using var game = new LessonFixture(3, stored => stored.SetInt(ToyTutorial.SkipKey, 1));
        var (bear, shelf, book, train) = Cast(game);
        game.Host.Step(3);
        var from = fromBookShelf ? book.Transform.Position : new Vector3(-2.2f, 1f, 0f);
        var bookStand = book.SceneObject.Children.First(c => c.Name == "Stand");
        // The bear gets the book shelf's stand object in every case, even when it does not come
        // from there, so the outcome depends on its position and not on merely having the points.
        bear.Transform.Position = from;
        var bearStand = bear.GetComponent<StandPoints>() ?? bear.SceneObject.AddComponent<StandPoints>();
        bearStand.points = new List<SceneObject> { bookStand };
        var bearPicture = bear.GetComponentInChildren<SpriteRenderer>(true)!;
        bearPicture.SortingOrder = -25;
        var trainPicture = train.GetComponentInChildren<SpriteRenderer>(true)!;
        // The last layer and order 7 differ from the bear's values, which makes a swap visible and
        // also shows when the train was left alone.
        var trainLayer = SortingLayers.Names[^1];
        trainPicture.SortingLayerName = trainLayer;
        trainPicture.SortingOrder = 7;
        var trainPlace = trainOnShelf ? shelf.Transform.Position : new Vector3(9.4f, 4.8f, 0f);
        train.Transform.Position = trainPlace;
        var bearLayer = bearPicture.SortingLayerName;

        ToyTutorial.PutTheBearOnItsShelf(game.Scene);
        game.Host.Step();

        AssertOnShelf(bear, shelf);
        // Coming from the book shelf, the bear must lose its stand points; from elsewhere it keeps
        // them. The host step above comes first, so a removal has a frame to take effect.
        Assert.Equal(fromBookShelf, !bear.GetComponent<StandPoints>().IsAlive());
        if (trainOnShelf)
        {
            Assert.Equal(from, train.Transform.Position);
            // The train takes over the bear's former layer and order -25, while the bear takes the
            // shelf's sorting and not the train's 7.
            Assert.Equal((bearLayer, -25), (trainPicture.SortingLayerName, trainPicture.SortingOrder));
            var trainStand = train.GetComponent<StandPoints>();
            if (fromBookShelf) Assert.Equal(new[] { bookStand }, trainStand!.points);
            else Assert.True(trainStand is null || !trainStand.points.Contains(bookStand), "the train took the book shelf's stand points from elsewhere");
        }
        else
        {
            Assert.Equal(trainPlace, train.Transform.Position);
            Assert.Equal((trainLayer, 7), (trainPicture.SortingLayerName, trainPicture.SortingOrder));
        }
    }

    [Fact]
    public void ABearOnItsShelfAlreadyMovesNothing()
    {
        using var game = new LessonFixture(3, stored => stored.SetInt(ToyTutorial.SkipKey, 1));
        var (bear, shelf, _, train) = Cast(game);
        game.Host.Step(3);
        // An offset of 0.05 still counts as being on the shelf: the bear is not snapped to the
        // exact point, its order stays 3, and the train standing on the same point is not sent
        // away.
        bear.Transform.Position = shelf.Transform.Position + new Vector3(0.05f, 0f, 0f);
        var picture = bear.GetComponentInChildren<SpriteRenderer>(true)!;
        picture.SortingOrder = 3;
        train.Transform.Position = shelf.Transform.Position;

        ToyTutorial.PutTheBearOnItsShelf(game.Scene);

        Assert.Equal(shelf.Transform.Position + new Vector3(0.05f, 0f, 0f), bear.Transform.Position);
        Assert.Equal(3, picture.SortingOrder);
        Assert.Equal(shelf.Transform.Position, train.Transform.Position);
    }

    /// <summary>
    /// Looks the toys up by object name and throws if one is missing. Call it after the fixture has
    /// loaded the level.
    /// </summary>
    private static (Toy Bear, SpecialPoint Shelf, SpecialPoint Book, Toy Train) Cast(LessonFixture game)
    {
        var toys = game.Scene.FindAll<Toy>();
        return (toys.First(t => t.objectName == ToyTutorial.Toy), SpecialPoint.Get(ToyTutorial.ToyPoint)!, SpecialPoint.Get(ToyTutorial.BookPoint)!, toys.First(t => t.objectName == "Train"));
    }

    private static void AssertOnShelf(Toy bear, SpecialPoint shelf)
    {
        Assert.True(Vector3.Distance(bear.Transform.Position, shelf.Transform.Position) < 0.001f, "the bear is at " + bear.Transform.Position + ", not on its shelf");
        // Inactive renderers are included, so a hidden part of the bear with the wrong sorting
        // fails as well.
        foreach (var renderer in bear.SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
            Assert.Equal((SortingLayers.Names[0], ShelfOrder), (renderer.SortingLayerName, renderer.SortingOrder));
    }
}
