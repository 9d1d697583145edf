using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Needs;

/// <summary>The shipped scene, headless, playing house 1's sample level: a meal, a repair, the hidden toys and the swing.</summary>
public sealed class SampleLevelTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly Random previousPlaces = PointOfInterest.RandomSource;
    private readonly Random previousIdles = Character.RandomSource;
    private bool started;

    public SampleLevelTests()
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(5);
        Character.RandomSource = new Random(5);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var assembler = host.Scene.FindFirst<Assembler>()!;
        assembler.ResourcesProvider = new SampleLevelLoader(assembler.ResourcesProvider);
        assembler.dataBus.OnSignal(GameActions.GameStarted, (_, _) => started = true);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaces;
        Character.RandomSource = previousIdles;
        AssemblerFixture.ResetProcessState();
    }

    private void TapWorld(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }

    private TasksModule Tasks => host.Scene.FindFirst<TasksModule>()!;

    private T Started<T>() where T : class => Tasks.PlacedNeeds.OfType<T>().FirstOrDefault(n => n is Lumora.Game.Characters.Needs.Need { started: true })!;

    [Fact]
    public void TheMotherFeedsTheBabyFromTheCounterAndBringsTheHusbandTheToolsForTheBurstSink()
    {
        // Past the first level the player starts it from the menu.
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene);
            return started;
        }, 600), "the sample level did not start");
        Assert.Equal("Sample", Tasks.loadedLevel!.Name);
        var mother = Player.instance!;

        // The swing of level 3 comes in as play starts, once for the house.
        Assert.True(host.StepUntil(() => host.App.Settings.GetInt("AlreadyAppearedGardenSwing_1") == 1, 120));
        // Every hidden toy and book lies at a hiding place.
        Assert.All(host.Scene.FindAll<HiddenObject>(), o => Assert.NotNull(o.placePoint));

        Assert.True(host.StepUntil(() => Started<FoodNeed>() is not null, 600), "the baby never asked for her puree");
        var meal = Started<FoodNeed>();
        var bowls = ItemsManager.Instance.Get("PureeBowls")!;
        TapWorld(bowls.Transform.Position + new Vector3(0, 0.2f, 0));
        Assert.True(host.StepUntil(() => mother.GetItemsInHands<Food>().Count > 0 && CommandBuffer.Instance!.NumCommands() == 0, 900), "the mother never took a bowl");
        var baby = CharactersManager.Instance.Get("Baby")!;
        TapWorld(baby.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(host.StepUntil(() => meal.satisfied, 900), "the baby was never fed");
        Assert.Empty(mother.GetItemsInHands<Food>());

        Assert.True(host.StepUntil(() => Started<Repair>() is not null, 900), "the husband never started his repair");
        var repair = Started<Repair>();
        var sink = ItemsManager.Instance.Get("Sink")!.GetComponent<BrokableSink>()!;
        Assert.True(sink.isBroken);
        var husband = CharactersManager.Instance.Get("Husband")!;
        var place = husband.targetPointForNeed!.Transform.Position;
        Assert.True(host.StepUntil(() => MathF.Abs(husband.Transform.Position.X - place.X) < 0.1f && MathF.Abs(husband.Transform.Position.Y - place.Y) < 0.1f, 900), "the husband never reached the sink");
        // Empty-handed at the husband's side, the mother is pointed to the toolbox.
        var toolbox = ItemsManager.Instance.Get("Toolbox")!;
        TapWorld(husband.Transform.Position + new Vector3(0, 0.8f, 0));
        var hints = HintsManager.Instance;
        Assert.True(host.StepUntil(() => hints.Pool.Any(m => m.ActiveSelf), 600), "no hint pointed to the toolbox");
        Assert.Equal(toolbox.Transform.Position.X, hints.Pool.Single(m => m.ActiveSelf).Transform.Position.X, 2);
        Assert.True(host.StepUntil(() => CommandBuffer.Instance!.NumCommands() == 0, 300));
        TapWorld(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(host.StepUntil(() => mother.GetItemsInHands<Tools>().Count > 0 && CommandBuffer.Instance!.NumCommands() == 0, 900), "the mother never took the tools");
        TapWorld(husband.Transform.Position + new Vector3(0, 0.8f, 0));
        Assert.True(host.StepUntil(() => repair.satisfied, 900), "the husband never got the tools");
        Assert.True(host.StepUntil(() => !sink.isBroken, 150), "the sink was never mended");

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>The game's loader, with a sample (house 1's by default) in place of the first level.</summary>
    internal sealed class SampleLevelLoader(IResourcesProvider inner, string sample = "House1/Levels/Sample.asset") : IResourcesProvider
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
