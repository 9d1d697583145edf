using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Physics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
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

    [Fact]
    public void TapsOnObjectsBeforeTheirWishesAreKeptAndTheMotherGoesToEachBeforeItsMarkerGoes()
    {
        // Level 12: the disk and the books are wished for only later.
        using var house = new HouseTaps(12);
        var disk = house.Scene.FindAll<Disk>().First(d => d.SceneObject.ActiveInHierarchy);
        var book = house.Scene.FindAll<Book>().First(b => b.SceneObject.ActiveInHierarchy && b.Transform.Position.Y < 2);
        Assert.False(book.Collect!.Enabled);
        house.Tap(disk);
        house.Tap(book);
        var steps = house.Scene.FindFirst<ImplementCommandsStepsUI>()!;
        Assert.Equal(2, steps.activeUIs.Count);
        Assert.Equal(4, house.Buffer.buffer.Count);

        // Each marker goes when the mother, standing at its object, begins with it.
        var agent = house.Mother.agent!;
        var reached = new List<string>();
        var markers = steps.activeUIs.Count;
        Assert.True(house.Host.StepUntil(() =>
        {
            if (steps.activeUIs.Count < markers)
            {
                markers = steps.activeUIs.Count;
                var at = markers == 1 ? disk.SceneObject : book.SceneObject;
                var stand = agent.GetTargetStandPoint(at);
                reached.Add(at.Name + (System.Numerics.Vector2.Distance(new(stand.X, stand.Y), new(house.Mother.Transform.Position.X, house.Mother.Transform.Position.Y)) < 0.3f ? " reached" : " not reached"));
            }
            return house.Buffer.buffer.Count == 0;
        }, 60 * Second), "the queue did not run out");
        Assert.Equal(new[] { disk.SceneObject.Name + " reached", book.SceneObject.Name + " reached" }, reached);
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

    [Theory]
    // Window points of a 1280x720 window, from its top left: just below and just right of the
    // cartoon disk that this level hides on the sink's upper corner.
    [InlineData(4, 526, 578)]
    [InlineData(5, 540, 560)]
    [InlineData(5, 526, 578)]
    public void OneTapOnTheSinkBesideAHiddenObjectWashesTheDirtyApple(int level, int x, int y)
    {
        using var house = new HouseTaps(level);
        house.Tap(ItemsManager.Instance.Get(Apples.UpgradeName)!);
        Assert.True(house.Host.StepUntil(() => house.Mother.GetItemsInHands<Apple>().Count == 1 && house.Buffer.buffer.Count == 0, 30 * Second), "the mother never took an apple");
        var apple = house.Mother.GetItemsInHands<Apple>()[0];
        Assert.True(DirtyComponent.IsDirty(apple));

        var screen = new Vector2(x, house.Host.App.ScreenHeight - y);
        var world = house.Scene.MainCamera!.ScreenToWorldPoint(screen);
        var sinkArea = house.Scene.FindFirst<Sink>()!.SceneObject.GetComponentInChildren<Collider2D>()!;
        Assert.True(sinkArea.OverlapPoint(world), "the point is not on the sink");
        var hits = new List<Collider2D>();
        house.Scene.Physics.OverlapCircle(world, PlayerMovement.TapRadius, hits);
        Assert.Contains(hits, h => h.SceneObject.GetComponent<HiddenObject>() is not null && !h.OverlapPoint(world));

        new InputInjector(house.Host).Tap(screen);

        Assert.StartsWith("Walk to Sink", house.Head);
        Assert.True(house.Host.StepUntil(() => !DirtyComponent.IsDirty(apple) && house.Buffer.buffer.Count == 0, 30 * Second), "the apple was not washed (head: " + house.Head + ")");
    }
}
