/*
 * Exercises the goal kinds mostly by sending them the signals they listen to, without playing a
 * level. Goal makes the component, Initialize ties it to the fixture's bus, and the signals
 * recorded by the fixture show whether GameOver, Win or Fail went out. Served takes a need from
 * start to finish by hand for the goals that count rewards. Only the first test plays a whole
 * level, to check that a reward still in flight is counted before the result is decided.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Levels.Flow;

namespace Lumora.Game.Tests.Levels.Goals;

/// <summary>The goal kinds: what they count, when they fail, and how the level's end waits for their rewards.</summary>
public sealed class GoalsTests : IDisposable
{
    private readonly FlowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static T Goal<T>() where T : LevelTarget, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Counts from the start of the test, so a second failure shows as 2.
    /// </summary>
    private int GameOvers => fixture.Sent(GameActions.GameOver).Count;

    [Fact]
    public void AHappinessTargetOfAHundredWithNeedsPayingFortyThirtyFiveAndThirtyWaitsForTheLastCoinAndWinsWithAHundredAndFive()
    {
        var level = fixture.Level("Level1");
        var goal = Goal<HappinessTarget>();
        level.mainTarget = goal;
        level.targetScore = 100;
        // Together they pay 105, but without Helen's 30 only 75, short of the target of 100. The
        // result therefore hangs on the last reward.
        var cast = new[] { ("Husband", 40), ("Daughter", 35), ("Helen", 30) };
        foreach (var (name, pay) in cast)
        {
            fixture.Character(name, cast.ToList().FindIndex(c => c.Item1 == name) * 4);
            level.settings.Add(FlowFixture.Schedule(name, (0, fixture.Template(name + "Need", name, duration: 60, happiness: pay))));
        }
        // The last reward's coins set off 3 s after its burst begins.
        fixture.SlowBurst((Character)CharactersManager.Instance.Get("Helen")!, 3f);
        var tasks = fixture.Play(level);
        Assert.True(fixture.StepUntil(() => tasks.PlacedNeeds.Count == 3 && tasks.PlacedNeeds.All(n => n.started), 900), "the needs never started");

        // The copy keeps the loop valid even if finishing a need changes PlacedNeeds.
        foreach (var need in tasks.PlacedNeeds.ToList()) need.FinishNow(true);
        // 40 + 35 have landed; Helen's 30 is only announced, which is what waiting stands for.
        Assert.Equal(75, goal.score);
        Assert.True(goal.waiting);
        Assert.True(fixture.StepUntil(() => fixture.Sent(GameActions.GameOver).Count > 0, 300));
        var overAt = fixture.Now;

        // Waits for either result, so a wrong Fail ends the wait at once and is caught by the next
        // assertion.
        Assert.True(fixture.StepUntil(() => fixture.Sent(GameActions.Win).Count + fixture.Sent(GameActions.Fail).Count > 0, 300));

        Assert.Single(fixture.Sent(GameActions.Win));
        Assert.Equal(105, goal.score);
        Assert.False(goal.waiting);
        Assert.True(goal.IsAccomplished());
        // It waited beyond the decision's one second, and no longer than the flight.
        Assert.InRange(fixture.Now - overAt, 1.5f, 3.5f);
    }

    [Fact]
    public void ASmilesTargetCountsOnlyLikedNeedsOneEachWhenTheCoinLands()
    {
        var goal = Goal<SmilesTarget>();
        goal.Initialize(fixture.Bus);
        var husband = fixture.Character("Husband", 0);

        // Without likes there is no coin to wait for, so the score and the waiting flag stay as
        // they were.
        var unliked = Served(husband, useLikes: false);
        Assert.Equal(0, unliked.Likes);
        Assert.Equal(0, goal.score);
        Assert.False(goal.waiting);

        // The delay holds the coin back long enough for waiting to be seen as true.
        fixture.SlowBurst(husband, 1f);
        var liked = Served(husband, useLikes: true);
        Assert.Equal(1, liked.Likes);
        Assert.True(goal.waiting);
        Assert.True(fixture.StepUntil(() => !goal.waiting, 90));
        Assert.Equal(1, goal.score);
    }

    [Fact]
    public void AnAllNeedsTargetSignalsOnceAFailureAndAgainOnlyAfterAContinue()
    {
        var goal = Goal<AllNeedsTarget>();
        goal.Initialize(fixture.Bus);
        // Stands in for a need's end; the goal has to judge by State alone, as Need is null.
        void Ended(bool state) => fixture.Bus.Signal(GameActions.NeedFinalized, new DataBox("Need", null, "State", state));

        Ended(true);
        Assert.Equal(0, GameOvers);
        Ended(false);
        Ended(false);
        // The second failure adds nothing: the goal is already lost and stays so until a Continue.
        Assert.Equal(1, GameOvers);
        Assert.False(goal.IsAccomplished());
        Assert.Null(fixture.Sent(GameActions.GameOver)[0]);

        fixture.Bus.Signal(GameActions.Continue);
        // Continue clears the failure, which also lets the next one signal again, making 2 in all.
        Assert.True(goal.IsAccomplished());
        Ended(false);
        Assert.Equal(2, GameOvers);

        // After Reset the goal no longer answers the bus, so the count stays at 2.
        goal.Reset();
        Ended(false);
        Assert.Equal(2, GameOvers);
    }

    [Theory]
    [InlineData("Baby", false)]
    [InlineData("Lamp", false)]
    [InlineData("Cup", true)]
    [InlineData(null, false)]
    public void ANoDropTargetFailsOnADroppedItemButNotTheBabyOrTheMagicLamp(string? dropped, bool fails)
    {
        var goal = Goal<NoDropTarget>();
        goal.Initialize(fixture.Bus);
        // The baby is told apart by a Baby component on the item, the lamp by its type Lollipop,
        // not by their names. The null case checks that a drop without an item is ignored.
        Item? item = dropped switch
        {
            "Baby" => WithBaby(new SceneObject("BabyItem").AddComponent<Item>()),
            "Lamp" => new SceneObject("Lamp").AddComponent<Lollipop>(),
            "Cup" => new SceneObject("Cup").AddComponent<Item>(),
            _ => null,
        };

        // The drop arrives through EventDelegate and not the bus, so the goal has a second
        // subscription that Reset must end.
        EventDelegate.GetEvent(NoDropTarget.DroppedEvent).Trigger(new DataBox("Item", item));

        Assert.Equal(fails ? 1 : 0, GameOvers);
        Assert.Equal(!fails, goal.IsAccomplished());
        goal.Reset();
        // A cup would normally fail the goal; after Reset the count must stay at 1 or 0.
        EventDelegate.GetEvent(NoDropTarget.DroppedEvent).Trigger(new DataBox("Item", new SceneObject("Cup").AddComponent<Item>()));
        Assert.Equal(fails ? 1 : 0, GameOvers);
    }

    [Theory]
    [InlineData("Husband", true)]
    [InlineData("Daughter", false)]
    public void ANoYellowTargetFailsOnlyOnItsOwnCharactersYellow(string owner, bool fails)
    {
        var goal = Goal<NoYellowTarget>();
        goal.character = "Husband";
        goal.Initialize(fixture.Bus);
        var need = fixture.Template("Need", owner);

        fixture.Bus.Signal(GameActions.YellowTimer, new DataBox("Need", need));
        // A signal without a need must neither throw nor count, so the husband's row still ends at
        // exactly 1.
        fixture.Bus.Signal(GameActions.YellowTimer, new DataBox("Need", null));

        Assert.Equal(fails ? 1 : 0, GameOvers);
        Assert.Equal(!fails, goal.IsAccomplished());
    }

    [Fact]
    public void NoTargetAsTheMainGoalIsMetAndNeverWaits()
    {
        var goal = Goal<NoTarget>();
        goal.Initialize(fixture.Bus);
        Assert.True(goal.IsAccomplished());
        Assert.False(goal.waiting);
    }

    [Fact]
    public void AGoalTakesItsTargetFromTheLevelOnceItIsKnownAndAnAllNeedsTargetCountsEveryPoint()
    {
        var happiness = Goal<HappinessTarget>();
        var all = Goal<AllNeedsTarget>();
        // Both goals are set up before any level is loaded, so they must pick up their target when
        // LevelController gets one.
        happiness.Initialize(fixture.Bus);
        all.Initialize(fixture.Bus);
        Assert.False(happiness.initialized);

        var level = fixture.Level("Level1");
        level.targetScore = 70;
        level.settings.Add(FlowFixture.Schedule("Husband", (1, null), (2, null)));
        var off = FlowFixture.Schedule("Daughter", (1, null));
        off.enabled = false;
        level.settings.Add(off);
        LevelController.Instance.Initialize(100, level, 1, fixture.Bus);

        Assert.True(happiness.initialized);
        Assert.Equal(70, happiness.targetScore);
        // Two points of the husband and one of the daughter make 3: points of a disabled schedule
        // and points with no template count too.
        Assert.Equal(3, all.targetScore);
        Assert.Same(level, all.currentLevel);
    }

    /// <summary>
    /// Starts and finishes a need on the character without a schedule. The likes flag must be set
    /// before FinishNow, and NeedSatisfied is signalled here by hand once the need is done, so the
    /// goal reads a finished need.
    /// </summary>
    private Need Served(Character character, bool useLikes)
    {
        var need = fixture.Template("Wish", character.Name, duration: 100).Init(character.SceneObject);
        need.useLikes = useLikes;
        need.ShouldStart();
        need.FinishNow(true);
        fixture.Bus.Signal(GameActions.NeedSatisfied, new DataBox("Need", need));
        return need;
    }

    private static Item WithBaby(Item item)
    {
        item.SceneObject.AddComponent<Baby>();
        return item;
    }
}
