using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Needs;

/// <summary>
/// The shipped scene, headless, with one of house 1's sample levels in place of the first and the
/// same strolls every run; taps are given on world points. Disposing puts back what the game keeps
/// for the whole process.
/// </summary>
internal sealed class ShippedLevelFixture : IDisposable
{
    private readonly Random previousPlaces = PointOfInterest.RandomSource;
    private readonly Random previousIdles = Character.RandomSource;
    private bool started;

    /// <param name="unwatched">Stored keys of dialogues to play as never watched (e.g. "SkipDialogue_1_14").</param>
    public ShippedLevelFixture(string sample, params string[] unwatched)
    {
        AssemblerFixture.ResetProcessState();
        foreach (var key in unwatched) Host.App.Settings.SetInt(key, 0);
        PointOfInterest.RandomSource = new Random(5);
        Character.RandomSource = new Random(5);
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        var assembler = Host.Scene.FindFirst<Assembler>()!;
        assembler.ResourcesProvider = new SampleLevelLoader(assembler.ResourcesProvider, sample);
        assembler.dataBus.OnSignal(GameActions.GameStarted, (_, _) => started = true);
    }

    public LogCapture Log { get; } = new();

    public HeadlessHost Host { get; } = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });

    public TasksModule Tasks => Host.Scene.FindFirst<TasksModule>()!;

    /// <summary>Past the first level the player starts it from the menu (and the start panel, from level 5): true once play has started.</summary>
    public bool Start() => Host.StepUntil(() =>
    {
        AutoplayScreens.PressPlay(Host.Scene, Tap);
        return started;
    }, 900);

    public void Tap(Vector3 world)
    {
        var screen = Host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(Host).Tap(screen);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        PointOfInterest.RandomSource = previousPlaces;
        Character.RandomSource = previousIdles;
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>The game's loader, with a sample in place of the first level.</summary>
    private sealed class SampleLevelLoader(IResourcesProvider inner, string sample) : IResourcesProvider
    {
        private string Map(string path) => path == "House1/Levels/Level1.asset" ? sample : path;

        public bool Inited => inner.Inited;

        public float Progress => inner.Progress;

        public void Init(IDataProvider data) => inner.Init(data);

        public void Unload(object asset) => inner.Unload(asset);

        public void LoadAsync(string path, Action<object?> onFinish) => inner.LoadAsync(Map(path), onFinish);

        public void LoadAsync(string path, Type type, Action<object?> onFinish) => inner.LoadAsync(Map(path), type, onFinish);

        public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => inner.LoadAsync(Map(path), onFinish);

        public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class => inner.LoadAllAsync(path, onFinish);
    }
}
