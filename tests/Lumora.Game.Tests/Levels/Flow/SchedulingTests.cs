/*
 * Plays small hand-built levels frame by frame and checks which need reaches which character, at
 * what level time, and what is left in the pool afterwards. Tests either play a level through the
 * fixture and step it, or put the level among the loader's assets, load it and call GetNeed
 * directly. Schedules, pool and characters are mostly set up before that, because the flow under
 * test is built from them. PlacedNeeds keeps a need after its removal, so its count tells how many
 * have come so far, not how many are live.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>Which need each character gets and when, over level time.</summary>
public sealed class SchedulingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so fixture and level are never
    /// shared; changes to the level's settings or pool end with the case.
    /// </summary>
    private readonly FlowFixture fixture = new();
    private readonly Level level;

    public SchedulingTests() => level = fixture.Level("Level1");

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ASecondNeedWaitsForTheFirstToGoAndComesThreeSecondsLaterWhenItsPointIsPast()
    {
        var husband = fixture.Character<DelayNotingCharacter>("Husband", 0);
        level.settings.Add(FlowFixture.Schedule("Husband", (10, fixture.Template("A", "Husband", 100)), (12, fixture.Template("B", "Husband", 100))));
        var tasks = fixture.Play(level);

        // At 20 seconds both points, 10 and 12, are past, yet only A may have been placed: B is
        // held back as long as A is there.
        Assert.True(fixture.StepUntil(() => tasks.timer >= 20f, 900));
        Assert.Single(tasks.PlacedNeeds);
        tasks.PlacedNeeds[0].Remove();
        fixture.Step(2);

        Assert.Equal(new[] { "A", "B" }, tasks.PlacedNeeds.Select(n => n.Name));
        // A is handed over on the first frame with the rest of the wait as its delay, hence 10
        // seconds less one frame. B's point at 12 is long past by the time A goes, so it gets the
        // fixed 3 seconds instead of a negative remainder.
        Assert.Equal(10f - FlowFixture.Frame, husband.delays[0], 3);
        Assert.Equal(3f, husband.delays[1]);
    }

    [Fact]
    public void EnabledSchedulesWithoutPointsEndTheLevelAllDoneOnTheFirstFrame()
    {
        fixture.Character("Husband", 0);
        level.settings.Add(FlowFixture.Schedule("Husband"));
        level.settings.Add(FlowFixture.Schedule("Mother"));
        // This schedule does have a point, so the level could not end on the first frame if
        // disabled schedules counted.
        var disabled = FlowFixture.Schedule("Husband", (1, fixture.Template("A", "Husband")));
        disabled.enabled = false;
        level.settings.Add(disabled);
        fixture.Play(level);

        fixture.Step();

        var over = Assert.Single(fixture.Sent(GameActions.GameOver));
        Assert.True(over!.Get<bool>("AllDone"));
        // The end must be announced once, not again on each later frame.
        fixture.Step(5);
        Assert.Single(fixture.Sent(GameActions.GameOver));
    }

    [Theory]
    // A and C share one object name: after it, only B can follow, whatever the draw.
    [InlineData(new[] { "Same", "B", "Same" }, 0, "B")]
    [InlineData(new[] { "Same", "B", "Same" }, 1, "B")]
    [InlineData(new[] { "Same", "B", "Same" }, 2, "B")]
    // With one template it comes although it repeats.
    [InlineData(new[] { "Same" }, 0, "Same")]
    public void TheRandomPickAvoidsRepeatingThePreviousNeedWhenThereIsAChoice(string[] pool, int seed, string picked)
    {
        foreach (var name in pool) level.needsPool.Add(fixture.Template(name, "Husband"));
        fixture.Loader.Assets["House1/Levels/Level1.asset"] = level;
        var tasks = fixture.Load();
        // The seed is set after loading, since the flow object exists only from then on, and
        // before the pick that draws from it.
        tasks.Random = new Random(seed);

        Assert.Equal(picked, tasks.GetNeed("Husband", "Same")!.Name);
        // Exactly one entry leaves the pool, even when two share a name: three become two, and a
        // single one leaves none.
        Assert.Equal(pool.Length - 1, tasks.NeedsPool.Count);
    }

    [Fact]
    public void APickFromThePoolLeavesItButAHouseNeedCanComeAgainAndAgain()
    {
        var pooled = fixture.Template("Pooled", "Husband");
        level.needsPool.Add(pooled);
        fixture.Loader.Assets["House1/Levels/Level1.asset"] = level;
        var tasks = fixture.Load();

        Assert.Same(pooled, tasks.GetNeed("Husband", null));
        Assert.Empty(tasks.NeedsPool);
        // Out of the pool, the needs the level may use are still there to pick from.
        Assert.Same(pooled, tasks.GetNeed("Husband", null));
        Assert.Same(pooled, tasks.GetNeed("Husband", null));
        // The only template is the husband's, so a pick for anyone else gives null rather than a
        // need of the wrong character.
        Assert.Null(tasks.GetNeed("Daughter", null));
    }

    [Theory]
    // Whether a book and a toy lie in the house, and which of the house's needs a pick may give.
    [InlineData(false, false, "Food")]
    [InlineData(true, false, "Book,Food")]
    [InlineData(false, true, "Food,Toy")]
    [InlineData(true, true, "Book,Food,Toy")]
    public void AHouseNeedForABookOrAToyIsPickedOnlyWhileOneLiesInTheHouse(bool book, bool toy, string pickable)
    {
        fixture.Loader.Assets["House1/Needs"] = new List<Need?>
        {
            fixture.Template<Lumora.Game.Needs.BookNeed>("Book", "Daughter"),
            fixture.Template("Food", "Daughter"),
            fixture.Template<Lumora.Game.Needs.ToyNeed>("Toy", "Daughter"),
        };
        var scene = fixture.Characters.Nav.Scene;
        // A put-away book or toy is an inactive one: it does not count.
        var books = scene.CreateObject("Books");
        books.AddComponent<Lumora.Game.Needs.Book>();
        books.SetActive(book);
        var toys = scene.CreateObject("Toys");
        toys.AddComponent<Lumora.Game.Needs.Toy>();
        toys.SetActive(toy);
        fixture.Loader.Assets["House1/Levels/Level1.asset"] = level;
        level.settings.Add(FlowFixture.Schedule("Husband", (1, fixture.Template("Husband1", "Husband"))));
        var tasks = fixture.Load();
        tasks.Random = new Random(7);

        // Sixty seeded draws gather every need that can come up. If three were equally likely, the
        // chance of missing one would be about 3 × (2/3)^60, practically nil.
        var picked = Enumerable.Range(0, 60).Select(_ => tasks.GetNeed("Daughter", null)!.Name).ToHashSet();

        Assert.Equal(pickable, string.Join(",", picked.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void ARandomPointForACharacterWhoIsNotThereTakesNothingOutOfThePool()
    {
        var ghost = fixture.Template("GhostNeed", "Ghost");
        level.needsPool.Add(ghost);
        // A point with a null template asks for a need picked at random when it falls due.
        level.settings.Add(FlowFixture.Schedule("Ghost", (0, null)));
        var tasks = fixture.Play(level);

        fixture.StepSeconds(2);
        // The point at 0 is two seconds overdue, but a pick made without its character would have
        // used up the pool's only need.
        Assert.Equal(new[] { "GhostNeed" }, tasks.NeedsPool.Select(n => n.Name));
        Assert.Empty(tasks.PlacedNeeds);

        // Once the character appears, the overdue point is served on the next frame; it was not
        // dropped.
        fixture.Character("Ghost", 2);
        fixture.Step();
        Assert.Equal("GhostNeed", Assert.Single(tasks.PlacedNeeds).Name);
        Assert.Empty(tasks.NeedsPool);
    }

    [Fact]
    public void ThreeNeedsForASecondChanceGoToTwoCharactersAtPlusThreeSixAndNineSeconds()
    {
        fixture.Character("Husband", 0);
        fixture.Character("Daughter", 3);
        level.settings.Add(FlowFixture.Schedule("Husband", (1, fixture.Template("A", "Husband"))));
        level.settings.Add(FlowFixture.Schedule("Daughter", (1, fixture.Template("B", "Daughter"))));
        // The mother has a schedule but no character here, so no added need may go to her.
        level.settings.Add(FlowFixture.Schedule("Mother"));
        var tasks = fixture.Play(level);
        fixture.StepSeconds(2);
        var planned = tasks.amountNeedsInLevel;
        var now = tasks.timer;

        tasks.AddNeeds(3);

        // Skipping the first point leaves out the one each character was scheduled with. The
        // mother's schedule began empty, so nothing is skipped there and a wrongly added point
        // would show.
        var added = tasks.NeedsQueues.SelectMany(q => q.settings.points.Skip(q.settings.character == "Mother" ? 0 : 1).Select(p => (q.settings.character, p))).ToList();
        Assert.All(added, a => Assert.Null(a.p.need));
        Assert.Equal(new[] { now + 3, now + 6, now + 9 }, added.Select(a => a.p.time).Order());
        // Three needs over two characters split as one and two; sorting the counts leaves open who
        // gets the second.
        Assert.Equal(new[] { 1, 2 }, added.GroupBy(a => a.character).Select(g => g.Count()).Order());
        Assert.DoesNotContain(added, a => a.character == "Mother");
        Assert.Equal(planned + 3, tasks.amountNeedsInLevel);
    }

    [Fact]
    public void WhilePausedLevelTimeStandsStillAndNoNeedComesButLiveNeedsCountDown()
    {
        fixture.Character("Husband", 0);
        level.settings.Add(FlowFixture.Schedule("Husband", (0, fixture.Template("A", "Husband")), (1, fixture.Template("B", "Husband"))));
        var tasks = fixture.Play(level);
        // The need must not be there right after the start; it has to come and start while
        // stepping, otherwise live stays null and the next assertion fails.
        var live = tasks.PlacedNeeds.Count == 0 && fixture.StepUntil(() => tasks.PlacedNeeds.Count == 1 && tasks.PlacedNeeds[0].started) ? tasks.PlacedNeeds[0] : null;
        Assert.NotNull(live);

        tasks.paused = true;
        var time = tasks.timer;
        var left = live!.timer!.timeLeft;
        fixture.StepSeconds(2);

        Assert.Equal(time, tasks.timer);
        // Two seconds were stepped; the tenth of a second less allows for frame rounding.
        Assert.True(live.timer.timeLeft < left - 1.9f, "the live need stopped counting down");
        live.Remove();
        fixture.StepSeconds(1);
        // The one entry is still the removed A. The husband is free now, but B has not come
        // because the pause holds it back.
        Assert.Single(tasks.PlacedNeeds);
        tasks.paused = false;
        fixture.Step();
        Assert.Equal(2, tasks.PlacedNeeds.Count);
    }

    [Fact]
    public void ASecondStartWithoutAResetRebuildsTheQueuesInsteadOfAddingTo()
    {
        var husband = fixture.Character("Husband", 0);
        level.settings.Add(FlowFixture.Schedule("Husband", (0, fixture.Template("A", "Husband"))));
        var tasks = fixture.Play(level);
        fixture.Step(2);
        var first = Assert.Single(tasks.PlacedNeeds);

        // Starting again with the first need still live is the point here: the old queue, need and
        // count must be replaced. Adding to them would give two queues, two needs on the husband
        // and an amount of 2.
        fixture.Start();
        fixture.Step(2);

        Assert.Single(tasks.NeedsQueues);
        Assert.False(first.IsAlive());
        Assert.Single(husband.SceneObject.GetComponents<Need>());
        Assert.Equal(1, tasks.amountNeedsInLevel);
    }
}
