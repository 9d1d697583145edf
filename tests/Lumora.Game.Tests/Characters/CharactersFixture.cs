using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Tests.Characters.Navigation;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Characters;

/// <summary>
/// A floor from −10 to 20 with the game loop and the navigator, a loader that answers the house's
/// character group with the templates the test makes, "CurrentHouseInd" = 1 on the bus, and the
/// <see cref="Lumora.Game.Characters.Characters"/> implementer on its own object. Levels are
/// reported to the level controller as the level flow would.
/// </summary>
internal sealed class CharactersFixture : IDisposable
{
    public CharactersFixture()
    {
        AssemblerFixture.ResetProcessState();
        LevelController.Instance.AllowSubscription();
        Nav.Floor(-10, 20);
        Nav.StartServices();
        Bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", Loader));
        Bus.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 1));
        Module = Nav.Scene.CreateObject("Characters").AddComponent<Lumora.Game.Characters.Characters>();
        Module.Random = new System.Random(7);
    }

    public NavigationFixture Nav { get; } = new();

    public DataBus Bus => Nav.Bus;

    public GroupLoader Loader { get; } = new();

    public Lumora.Game.Characters.Characters Module { get; }

    public List<bool> Reports { get; } = new();

    public CharactersManager Registry => CharactersManager.Instance;

    /// <summary>A character template (agent at 2.4 units a second, wandering, the character) appended to the house's group.</summary>
    public Character Template(string name, bool enabled = true)
    {
        var root = new SceneObject(name);
        var agent = root.AddComponent<Agent>();
        agent.speed = 2.4f;
        var walk = root.AddComponent<RandomWalk>();
        walk.agent = agent;
        var character = root.AddComponent<Character>();
        character.Name = name;
        character.agent = agent;
        character.Enabled = enabled;
        Loader.Characters.Add(character);
        return character;
    }

    public SpawnPoint SpawnPoint(float x, string mark = "")
    {
        var o = Nav.Scene.CreateObject("Spawn" + mark + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
        o.Transform.Position = new Vector3(x, 0, 0);
        var point = o.AddComponent<SpawnPoint>();
        point.mark = mark;
        return point;
    }

    /// <summary>A level scheduling the named characters; a name starting with "-" is a disabled entry.</summary>
    public static Level Level(params string[] characters)
    {
        var level = new Level { Name = "Level" };
        foreach (var name in characters)
        {
            var disabled = name.StartsWith('-');
            level.settings.Add(new Level.Settings { character = disabled ? name[1..] : name, enabled = !disabled });
        }
        return level;
    }

    public void Implement() => Module.Implement(Bus, Reports.Add);

    public void ReportLevel(Level? level) => LevelController.Instance.Initialize(100f, level, 1, Bus);

    /// <summary>Implements, reports <paramref name="level"/> and steps until the implementer reports.</summary>
    public void Start(Level level)
    {
        Implement();
        Nav.Host.Step();
        ReportLevel(level);
        Assert.True(Nav.Host.StepUntil(() => Reports.Count > 0, 120), "the characters module never reported");
    }

    /// <summary>A soft reset: the level is forgotten, the implementer reset, the next level reported.</summary>
    public void SoftReset(Level level)
    {
        var before = Reports.Count;
        LevelController.Instance.Reset();
        Module.Reset(Reports.Add);
        Nav.Host.Step();
        ReportLevel(level);
        Assert.True(Nav.Host.StepUntil(() => Reports.Count > before, 120), "the reset never reported");
    }

    public Character Spawned(string name) => Registry.Get(name) ?? throw new Xunit.Sdk.XunitException(name + " was not spawned");

    public void Dispose()
    {
        // The registry outlives a headless host; the next test must not meet these characters.
        Registry.Clear();
        Nav.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}

/// <summary>A loader that answers the group "House1/Characters" with its list and nothing else.</summary>
internal sealed class GroupLoader : IResourcesProvider
{
    public List<Character> Characters { get; } = new();

    public bool Inited => true;

    public float Progress => 1f;

    public void Init(IDataProvider data)
    {
    }

    public void Unload(object asset)
    {
    }

    public void LoadAsync(string path, Action<object?> onFinish) => onFinish(null);

    public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(null);

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => onFinish(null);

    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class =>
        onFinish(path == "House1/Characters" ? Characters.Cast<T?>().ToList() : new List<T?>());
}
