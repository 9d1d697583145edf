using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Tests.Characters;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>A character that notes the delay of every need handed to it.</summary>
public class DelayNotingCharacter : Character
{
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
    private readonly CharacterFixture fixture = new();
    private readonly TableLoader loader = new();
    private readonly Level level = new() { Name = "Level1", useLikes = false };
    private readonly TasksModule tasks;
    private readonly DelayNotingCharacter husband;

    public TasksModuleTests()
    {
        AssemblerFixture.ResetProcessState();
        var bus = fixture.Nav.Bus;
        loader.Assets["House1/Levels/Level1.asset"] = level;
        bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", loader));
        bus.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 1));
        husband = fixture.Character<DelayNotingCharacter>("Husband", 0);
        CharactersManager.Instance.Add("Husband", husband);
        tasks = fixture.Nav.Scene.CreateObject("TasksModule").AddComponent<TasksModule>();
        tasks.Connect(bus);
        tasks.Initialize();
    }

    public void Dispose()
    {
        // The registry outlives a headless host; the next test must not meet these characters.
        CharactersManager.Instance.Clear();
        fixture.Dispose();
        AssemblerFixture.ResetProcessState();
    }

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
        var template = skippable ? fixture.Template<SkippableNeed>("HusbandCartoons") : fixture.Template<Need>("HusbandCartoons");
        template.settings.character = "Husband";
        level.settings.Add(new Level.Settings { character = "Husband", points = { new Level.Point { time = time, need = template } } });
        StartLevel();

        fixture.Step(2);

        Assert.Equal(expected, husband.delays, new ToleranceComparer(1e-4f));
        if (expected.Length == 0) return;
        var placed = Assert.Single(tasks.PlacedNeeds);
        Assert.Same(husband.SceneObject, placed.SceneObject);
        Assert.NotSame(template, placed);
        Assert.Equal("HusbandCartoons", placed.PlaceMark);
        Assert.False(placed.useLikes);
        Assert.Contains(placed, fixture.Nav.Loop!.Updatables);
    }

    [Fact]
    public void TheNextPointWaitsUntilTheCharactersNeedIsGoneAndAMissingCharacterIsWaitedFor()
    {
        var first = fixture.Template<Need>("HusbandCartoons");
        first.settings.character = "Husband";
        var second = fixture.Template<Need>("HusbandFood");
        second.settings.character = "Husband";
        var stranger = fixture.Template<Need>("HelenBook");
        stranger.settings.character = "Helen";
        level.settings.Add(new Level.Settings { character = "Husband", points = { new Level.Point { time = 1, need = first }, new Level.Point { time = 2, need = second } } });
        level.settings.Add(new Level.Settings { character = "Helen", points = { new Level.Point { time = 1, need = stranger } } });
        StartLevel();

        fixture.StepSeconds(4);
        var live = Assert.Single(tasks.PlacedNeeds);
        Assert.Equal("HusbandCartoons", live.Name);

        live.Remove();
        fixture.Step(2);

        Assert.Equal(new[] { "HusbandCartoons", "HusbandFood" }, tasks.PlacedNeeds.Select(n => n.Name));
        // Its point is past by then: it comes 3 s later.
        Assert.Equal(3f, husband.delays[1]);
        Assert.DoesNotContain(live, fixture.Nav.Loop!.Updatables);

        var helen = fixture.Character("Helen", 4);
        CharactersManager.Instance.Add("Helen", helen);
        fixture.Step();
        Assert.Equal("HelenBook", tasks.PlacedNeeds[^1].Name);
        Assert.Same(helen.SceneObject, tasks.PlacedNeeds[^1].SceneObject);
    }

    [Fact]
    public void FinishTakesTheLevelsNeedsOffTheCharacters()
    {
        var template = fixture.Template<Need>("HusbandCartoons");
        template.settings.character = "Husband";
        level.settings.Add(new Level.Settings { character = "Husband", points = { new Level.Point { time = 0, need = template } } });
        StartLevel();
        fixture.Step(2);
        Assert.NotNull(husband.GetComponent<Need>());

        fixture.Nav.Bus.Signal(GameActions.Finish);
        fixture.Step();

        Assert.Null(husband.GetComponent<Need>());
        Assert.Null(tasks.currLevel);
        Assert.Empty(tasks.PlacedNeeds);
    }

    private void StartLevel()
    {
        Assert.True(fixture.StepUntil(() => tasks.Ready, 30), "the level flow never loaded the level");
        fixture.Nav.Bus.Signal(GameActions.StartingGame);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
