using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Game.Characters;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Characters.Commands;

/// <summary>
/// What a tap in the shipped house is taken for: the object the player pressed, and the wish it
/// was pressed for, even when a family member stands in front or the wish ends on the way.
/// </summary>
public sealed class TapIntentTests
{
    private const int Second = 30;

    [Fact]
    public void AGiftForAWishThatEndsOnTheWayIsNotTurnedIntoTakingTheBabyUp()
    {
        // Level 12 opens with the baby asking for the star toy.
        using var house = new HouseTaps(12);
        var baby = (Baby)house.Family("Baby");
        Assert.True(house.Host.StepUntil(() => HouseTaps.Wish(baby) is ToyNeed, 20 * Second), "the baby never asked for her toy");
        var star = house.Scene.FindAll<Toy>().First(t => t.Collect is { Enabled: true });
        house.Tap(star);
        Assert.True(house.Host.StepUntil(() => house.Mother.leftHand == star || house.Mother.rightHand == star, 20 * Second), "the mother did not take the toy");
        house.Host.Step(10);

        // The toy for the baby, then the television; the wish ends while the mother walks.
        house.Tap(baby);
        house.Tap(house.Scene.FindFirst<TVSet>()!);
        Assert.StartsWith("Walk to Baby", house.Head);
        HouseTaps.Wish(baby)!.FinishNow(false);

        Assert.True(house.Host.StepUntil(() => house.Head.StartsWith("Walk to TV", StringComparison.Ordinal), 20 * Second),
            "the queue never went on to the television (head: " + house.Head + ")");
        Assert.NotEqual(Baby.State.OnHands, baby.state);
        Assert.True(house.Mother.leftHand == star || house.Mother.rightHand == star, "the mother let go of the toy");
        Assert.True(house.Mother.leftHand?.SceneObject != baby.SceneObject && house.Mother.rightHand?.SceneObject != baby.SceneObject, "the mother took the baby up");
    }

    [Theory]
    // Holding nothing for the daughter: the tap on the sink behind her is the sink's.
    [InlineData(false, "Sink")]
    // Holding the book she wants: she takes the tap (of the same priority as the sink's).
    [InlineData(true, "Daughter")]
    public void AFamilyMemberInFrontOfTheSinkTakesItsTapOnlyWhenTheMotherHasSomethingForThem(bool holdingHerWish, string taken)
    {
        // Level 12: the daughter wants a book at 30 s.
        using var house = new HouseTaps(12);
        var daughter = house.Family("Daughter");
        Assert.True(house.Host.StepUntil(() => HouseTaps.Wish(daughter) is BookNeed, 45 * Second), "the daughter never wished for a book");
        if (holdingHerWish)
        {
            var book = house.Scene.FindAll<Book>().First(d => d.Collect is { Enabled: true });
            house.Tap(book);
            Assert.True(house.Host.StepUntil(() => house.Mother.leftHand == book && house.Buffer.buffer.Count == 0, 30 * Second), "the mother did not take the book");
        }
        var sink = house.Scene.FindFirst<Sink>()!;
        var sinkArea = sink.SceneObject.GetComponentInChildren<Collider2D>()!;
        var daughterArea = daughter.SceneObject.GetComponentInChildren<Collider2D>()!;
        // She comes to stand in front of the sink.
        var shift = sinkArea.Bounds.Center - daughterArea.Bounds.Center;
        daughter.Transform.Position += new Vector3(shift, 0);
        house.Host.Step();
        Assert.True(daughterArea.OverlapPoint(sinkArea.Bounds.Center), "the daughter does not stand in front of the sink");

        house.Tap(sink);

        Assert.StartsWith("Walk to " + taken, house.Head);
    }
}
