using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Tests.Characters;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>A content loader answering at once from a table, noting every path asked for and what the stored override read when it was asked.</summary>
internal sealed class FlowLoader(IStoredSettings stored) : IResourcesProvider
{
    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = new();

    public List<string> OverrideWhenAsked { get; } = new();

    public bool Inited => true;

    public float Progress => 1f;

    public void Init(IDataProvider data)
    {
    }

    public void Unload(object asset)
    {
    }

    public void LoadAsync(string path, Action<object?> onFinish) => onFinish(Find(path));

    public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(Find(path));

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => onFinish(Find(path) as T);

    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class
    {
        Asked.Add(path + "/*");
        onFinish(Assets.TryGetValue(path, out var group) && group is List<T?> list ? list : new List<T?>());
    }

    private object? Find(string path)
    {
        Asked.Add(path);
        OverrideWhenAsked.Add(stored.GetString(TasksModule.CheatLevelKey, ""));
        return Assets.TryGetValue(path, out var asset) ? asset : null;
    }
}

/// <summary>
/// The level flow on its own: a floor with the game loop, a house, the bus values it asks for, a
/// content table, and the signals it sends noted with their payloads. Characters walk on the floor
/// and take needs; every need template lasts 20 s unless a test says otherwise.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    public const float Frame = CharacterFixture.Frame;

    private readonly DataBox houseBox = new("CurrentHouseInd", 1);
    private readonly DataBox testLevelBox = new("TestLevel", null);

    public FlowFixture(int house = 1)
    {
        AssemblerFixture.ResetProcessState();
        LevelController.Instance.AllowSubscription();
        Loader = new FlowLoader(Stored);
        houseBox.Set("CurrentHouseInd", house);
        Bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", Loader));
        Bus.AddDataProvider<int>("CurrentHouseInd", houseBox);
        Bus.AddDataProvider<Level>("TestLevel", testLevelBox);
        Characters.Nav.Scene.CreateObject("House").AddComponent<House>().Init();
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, data) => Signals.Add((a, data)));
    }

    public CharacterFixture Characters { get; } = new();

    public DataBus Bus => Characters.Nav.Bus;

    public FlowLoader Loader { get; }

    public IStoredSettings Stored => Characters.Nav.Host.App.Settings;

    public TasksModule Tasks { get; private set; } = null!;

    public List<(GameActions action, IDataProvider? data)> Signals { get; } = new();

    public Lumora.Game.Core.Loop.UpdaterModule Loop => Characters.Nav.Loop!;

    /// <summary>Seconds of engine time since the host started.</summary>
    public float Now => Characters.Now;

    public Level Level(string name, int number = 1, float time = 100f) => new() { Name = name, levelNumber = number, levelTime = time };

    /// <summary>A character registered under its name, standing at x.</summary>
    public T Character<T>(string name, float x) where T : Character, new()
    {
        var character = Characters.Character<T>(name, x);
        CharactersManager.Instance.Add(name, character);
        return character;
    }

    public Character Character(string name, float x) => Character<Character>(name, x);

    /// <summary>A need template of <paramref name="character"/> named <paramref name="name"/>, lasting <paramref name="duration"/> seconds.</summary>
    public T Template<T>(string name, string character, float duration = 20f, int happiness = 10) where T : Need, new()
    {
        var template = new SceneObject(name).AddComponent<T>();
        template.settings.character = character;
        template.settings.duration = duration;
        template.happiness = happiness;
        return template;
    }

    public Need Template(string name, string character, float duration = 20f, int happiness = 10) => Template<Need>(name, character, duration, happiness);

    public static Level.Settings Schedule(string character, params (float time, Need? need)[] points)
    {
        var settings = new Level.Settings { character = character };
        foreach (var (time, need) in points) settings.points.Add(new Level.Point { time = time, need = need });
        return settings;
    }

    /// <summary>Makes the module, connects and initialises it, and steps until it is ready.</summary>
    public TasksModule Load()
    {
        Tasks = Characters.Nav.Scene.CreateObject("TasksModule").AddComponent<TasksModule>();
        Tasks.Random = new Random(3);
        Tasks.Connect(Bus);
        Tasks.Initialize();
        Assert.True(Characters.StepUntil(() => Tasks.Ready, 60), "the level flow never became ready: " + Tasks.WaitingFor);
        return Tasks;
    }

    /// <summary>Serves <paramref name="level"/> as the "TestLevel", loads and starts it as the goals banner and the HUD would.</summary>
    public TasksModule Play(Level level)
    {
        testLevelBox.Set("TestLevel", level);
        Load();
        Start();
        return Tasks;
    }

    public void Start()
    {
        Bus.Signal(GameActions.StartingGame);
        Bus.Signal(GameActions.GameStarted);
    }

    /// <summary>The soft reset as the module host runs it, stepped until the module is ready again.</summary>
    public void SoftReset()
    {
        Bus.Signal(GameActions.Finish);
        Tasks.Reset();
        Step();
        Assert.True(Characters.StepUntil(() => Tasks.Ready && LevelController.Instance.IsLevelCurrent, 60), "the level flow never came back");
    }

    public IReadOnlyList<IDataProvider?> Sent(GameActions action) => Signals.Where(s => s.action == action).Select(s => s.data).ToList();

    public void Step(int frames = 1) => Characters.Step(frames);

    public void StepSeconds(float seconds) => Characters.StepSeconds(seconds);

    public bool StepUntil(Func<bool> done, int frames = 900) => Characters.StepUntil(done, frames);

    /// <summary>A burst on the character whose coins set off <paramref name="seconds"/> after it begins, as a long burst animation would make them.</summary>
    public void SlowBurst(Character character, float seconds)
    {
        var burst = Characters.Nav.Scene.CreateObject(character.Name + "Burst").AddComponent<WishDoneAnimation>();
        var body = Characters.Nav.Scene.CreateObject(character.Name + "BurstSkeleton", burst.SceneObject);
        var animator = body.AddComponent<SkeletalAnimator>();
        var player = body.AddComponent<SkeletonPlayer>();
        player.skeleton = new SkeletonDefinition
        {
            name = "burst",
            parts = { new SkeletonPart { name = "poof" } },
            clips = { new SkeletalClip { name = WishDoneAnimation.PoofClip, duration = seconds } },
        };
        animator.skeletonAnimation = player;
        burst.wishDoneSkeleton = animator;
        burst.wishDoneLikeSkeleton = animator;
        character.wishDoneAnim = burst;
    }

    public void Dispose()
    {
        CharactersManager.Instance.Clear();
        Characters.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
