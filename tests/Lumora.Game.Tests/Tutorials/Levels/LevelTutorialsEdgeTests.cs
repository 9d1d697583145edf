/*
 * Plays single lessons of levels 4, 7, 9 and 10 from prepared saves and checks what they store and
 * how they leave the house. Most tests seed the stored settings in the fixture's callback, play
 * until the level has started, then until the lesson reports itself finished, and only then
 * compare stored values and scene objects. Where a state before Play matters, frames are stepped
 * on the host directly first, so that no player acts in them. The level 10 test plays nothing: it
 * arranges the hidden objects itself and calls the lesson's choice of book once.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>The lessons' edges in the shipped game: what is shown once, what a restart skips, and the booster given back.</summary>
public sealed class LevelTutorialsEdgeTests
{
    [Theory]
    // Never stored: the default charges; none left: one is given first, so the lesson can be followed.
    [InlineData(-1, 3)]
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    public void TheBoosterTakenAlongInLevelFoursLessonIsGivenBackAndOneIsGivenWhenNoneIsLeft(int stored, int after)
    {
        using var f = new LessonFixture(4, s =>
        {
            // A negative row leaves the key out of the save altogether, which is a different case
            // from a stored 0.
            if (stored >= 0) s.SetInt(BoosterCharges.CountKey(Tutorial4.LessonBooster), stored);
        }, typeof(Tutorial4));
        var lesson = f.Find<Tutorial4>();

        Assert.True(f.PlayUntil(() => f.Started), "the level did not start");
        Assert.True(f.PlayUntil(() => lesson.tutorialFinished), "the lesson did not end");

        Assert.Contains(GameActions.BoosterSelected, f.Signals);
        // The fallback of 3 stands in for a key that is still absent, so the -1 row expects 3. The
        // 0 row ends at 1: one is given, taken along and given back.
        Assert.Equal(after, f.Stored.GetInt(BoosterCharges.CountKey(Tutorial4.LessonBooster), 3));
        Assert.Equal(1, f.Stored.GetInt(Tutorial4.SkipKey, 0));
    }

    [Fact]
    public void OnceLevelFoursLessonIsDonePlayGoesStraightIntoTheLevelAgain()
    {
        using var f = new LessonFixture(4, s => s.SetInt(Tutorial4.SkipKey, 1), typeof(Tutorial4));

        Assert.True(f.PlayUntil(() => f.Started), "the level did not start");

        // Only signals from the first Play press onwards count; a panel opened earlier does not
        // fail the test.
        Assert.DoesNotContain(GameActions.PanelOpening, f.Signals.SkipWhile(s => s != GameActions.BtnPlayPressed));
        Assert.DoesNotContain(GameActions.BoosterSelected, f.Signals);
        Assert.True(f.Find<Tutorial4>().tutorialFinished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDiningSetComesInOnTheFirstPlayOfLevelSevenAndIsThereFromTheStartAfterwards(bool seen)
    {
        using var f = new LessonFixture(7, s => s.SetInt(Tutorial2.SkipKey, seen ? 1 : 0));
        var table = f.Find<DiningTable>();
        // These frames run without the player, so the chairs are compared before Play is pressed:
        // exactly one of the two sets is active, depending on the stored key.
        f.Host.Step(3);
        Assert.Equal(seen, table.chair1!.SceneObject.ActiveSelf);
        Assert.Equal(!seen, table.oldChairs!.SceneObject.ActiveSelf);

        var lesson = f.Find<Tutorial2>();
        Assert.True(f.PlayUntil(() => f.Started), "the level did not start");
        Assert.True(f.PlayUntil(() => lesson.tutorialFinished), "the lesson did not end");

        // Both rows must end alike, whether the set came in during this play or stood there from
        // the start.
        Assert.True(table.chair1.SceneObject.ActiveSelf && table.chair2!.SceneObject.ActiveSelf && table.vase!.SceneObject.ActiveSelf);
        Assert.False(table.oldChairs.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Stored.GetInt(Tutorial2.SkipKey, 0));
        Assert.True(Frige.instance!.closeOnClick, "the fridge was left open to taps elsewhere");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelNinesPopupWaitsForPlayOnlyUntilItHasBeenSeenAndTheSearchComesEveryTime(bool seen)
    {
        using var f = new LessonFixture(9, s => s.SetInt(Tutorial17.SkipKey, seen ? 1 : 0));
        var lesson = f.Find<Tutorial17>();
        // No Play is pressed during these ten frames, so an unseen popup must still be at step 0.
        f.Host.Step(10);

        // Seen: the popup step is over before Play, and the search waits for the game start.
        Assert.Equal(seen ? 1 : 0, lesson.CurrentStep);
        Assert.True(f.PlayUntil(() => f.Started), "the level did not start");
        Assert.True(f.PlayUntil(() => lesson.tutorialFinished), "the lesson did not end");

        Assert.Equal(1, f.Stored.GetInt(Tutorial17.SkipKey, 0));
        Assert.True(lesson.allowDrop);
    }

    [Theory]
    // A book already on the point stays there and is the one asked for.
    [InlineData("Atlas", "Atlas")]
    // Another hidden object there swaps places with a book, which is then asked for.
    [InlineData("Cartoon", null)]
    public void LevelTensBookLessonPutsABookOnTheBookPoint(string onThePoint, string? expected)
    {
        using var f = new LessonFixture(10, lesson: typeof(Tutorial6));
        var lesson = f.Find<Tutorial6>();
        var point = Lumora.Game.Characters.Places.SpecialPoint.Get(Tutorial6.BookMark)!;
        var hidden = f.Host.Scene.FindAll<Lumora.Game.Needs.HiddenObject>().ToList();
        var occupant = hidden.Single(h => h.objectName == onThePoint);
        // Any other hidden object within 0.1 of the point is moved 3 units aside, leaving the
        // chosen occupant alone there; a second object on the point would make the outcome
        // ambiguous.
        foreach (var other in hidden.Where(h => h != occupant && System.Numerics.Vector3.Distance(h.Transform.Position, point.Transform.Position) < 0.1f))
            other.Transform.Position += new System.Numerics.Vector3(3f, 0f, 0f);
        occupant.Transform.Position = point.Transform.Position;
        // Taken after the arranging and before the choice, so any difference found later is the
        // work of ChooseBook alone.
        var places = hidden.ToDictionary(h => h, h => h.Transform.Position);

        lesson.ChooseBook();

        var book = hidden.Single(h => h.objectName == lesson.targetBook);
        Assert.IsType<Lumora.Game.Needs.Book>(book);
        Assert.Equal(point.Transform.Position, book.Transform.Position);
        // With Atlas nothing may move. With Cartoon the test does not fix which book is chosen,
        // only that Cartoon now lies where that book lay before.
        if (expected is not null)
        {
            Assert.Equal(expected, lesson.targetBook);
            Assert.All(hidden, h => Assert.Equal(places[h], h.Transform.Position));
        }
        else Assert.Equal(places[book], occupant.Transform.Position);
    }
}
