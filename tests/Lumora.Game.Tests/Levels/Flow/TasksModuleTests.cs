/*
 * Runs level schedules through FlowFixture and checks when and how their needs reach the
 * characters. Each test adds points, pairs of a time and a need template, to the level's settings
 * before Play, then steps the loop and reads PlacedNeeds. The husband is a DelayNotingCharacter,
 * so the delay given with each hand-over can be compared too. The tests cover overdue and
 * skippable points, a point held back by a need still in place, a character who arrives late, and
 * the soft reset.
 */
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>A character that notes the delay of every need handed to it.</summary>
public class DelayNotingCharacter : Character
{
    /// <summary>
    /// One entry per hand-over, in order, so delays[1] belongs to the second need.
    /// </summary>
    public readonly List<float> delays = new();

    public override void OnScheduleNeed(IDataProvider data) => delays.Add(data.Get<float>("Time"));
}

/// <summary>A need that is dropped rather than placed late.</summary>
public class SkippableNeed : Need
{
    public override bool skipIfOverdued => true;
}

public sealed class TasksModuleTests : IDisposable
{
    private readonly FlowFixture fixture = new();
    private readonly Level level;
    private readonly DelayNotingCharacter husband;

    public TasksModuleTests()
    {
        level = fixture.Level("Level1");
        // The placed need is later expected to carry this same false.
        level.useLikes = false;
        husband = fixture.Character<DelayNotingCharacter>("Husband", 0);
    }

    public void Dispose() => fixture.Dispose();

    public static TheoryData<float, bool, float[]> Points => new()
    {
        // A point already due at the first tick comes 3 s later; one that may be skipped is dropped.
        { 0f, false, new[] { 3f } },
        { 0f, true, Array.Empty<float>() },
        // A later point is handed over with the time left until it.
        { 5f, false, new[] { 5f - CharacterFixture.Frame } },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ANeedIsHandedOverWithTheTimeLeftUntilItsPoint(float time, bool skippable, float[] expected)
    {
        var template = skippable ? fixture.Template<SkippableNeed>("HusbandCartoons", "Husband") : fixture.Template("HusbandCartoons", "Husband");
        level.settings.Add(FlowFixture.Schedule("Husband", (time, template)));
        var tasks = fixture.Play(level);

        // By the hand-over one frame of level time has gone, which is why a point at 5 s is
        // expected with 5 s less one frame.
        fixture.Step(2);

        Assert.Equal(expected, husband.delays, new ToleranceComparer(1e-4f));
        // The dropped case has no placed need for Assert.Single to find.
        if (expected.Length == 0) return;
        var placed = Assert.Single(tasks.PlacedNeeds);
        Assert.Same(husband.SceneObject, placed.SceneObject);
        Assert.NotSame(template, placed);
        Assert.Equal("HusbandCartoons", placed.PlaceMark);
        Assert.False(placed.useLikes);
        Assert.Contains(placed, fixture.Loop.Updatables);
    }

    [Fact]
    public void TheNextPointWaitsUntilTheCharactersNeedIsGoneAndAMissingCharacterIsWaitedFor()
    {
        var first = fixture.Template("HusbandCartoons", "Husband");
        var second = fixture.Template("HusbandFood", "Husband");
        var stranger = fixture.Template("HelenBook", "Helen");
        level.settings.Add(FlowFixture.Schedule("Husband", (1, first), (2, second)));
        level.settings.Add(FlowFixture.Schedule("Helen", (1, stranger)));
        var tasks = fixture.Play(level);

        // After 4 s both of the husband's points, at 1 s and 2 s, are past, yet only the first
        // need is placed because it is still on him. Helen's point is due as well but has no
        // character to go to.
        fixture.StepSeconds(4);
        var live = Assert.Single(tasks.PlacedNeeds);
        Assert.Equal("HusbandCartoons", live.Name);

        live.Remove();
        fixture.Step(2);

        // A removed need stays listed in PlacedNeeds, so the list is a record of placements in
        // order and not of live needs.
        Assert.Equal(new[] { "HusbandCartoons", "HusbandFood" }, tasks.PlacedNeeds.Select(n => n.Name));
        // Its point is past by then: it comes 3 s later.
        Assert.Equal(3f, husband.delays[1]);
        Assert.DoesNotContain(live, fixture.Loop.Updatables);

        var helen = fixture.Character("Helen", 4);
        fixture.Step();
        Assert.Equal("HelenBook", tasks.PlacedNeeds[^1].Name);
        Assert.Same(helen.SceneObject, tasks.PlacedNeeds[^1].SceneObject);
    }

    [Fact]
    public void TheSoftResetTakesTheLevelsNeedsOffTheCharacters()
    {
        var template = fixture.Template("HusbandCartoons", "Husband");
        level.settings.Add(FlowFixture.Schedule("Husband", (0, template)));
        var tasks = fixture.Play(level);
        fixture.Step(2);
        Assert.NotNull(husband.GetComponent<Need>());

        fixture.SoftReset();

        Assert.Null(husband.GetComponent<Need>());
        Assert.Null(tasks.currLevel);
        Assert.Empty(tasks.PlacedNeeds);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats within the tolerance count as equal and so must share a hash; one computed
        /// from the value could tell them apart.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
