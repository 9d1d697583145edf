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
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Needs;

/// <summary>The shipped scene, headless, playing house 1's kitchen sample level by taps.</summary>
public sealed class KitchenLevelTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly Random previousPlaces = PointOfInterest.RandomSource;
    private readonly Random previousIdles = Character.RandomSource;
    private bool started;

    public KitchenLevelTests()
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(5);
        Character.RandomSource = new Random(5);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var assembler = host.Scene.FindFirst<Assembler>()!;
        assembler.ResourcesProvider = new SampleLevelTests.SampleLevelLoader(assembler.ResourcesProvider, "House1/Levels/Kitchen.asset");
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

    private void Tap(Component target)
    {
        var at = new AutoplayView(Array.Empty<NeedMove>()).TapPoint(target.SceneObject);
        new InputInjector(host).Tap(host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(at.X, at.Y)));
    }

    private static bool Idle() => CommandBuffer.Instance!.NumCommands() == 0;

    [Fact]
    public void AnEmptyHandedWalkToTheSinkPointsToTheBasketADirtyAppleIsShruggedOffAtTheOvenAndTheWashedOneFeedsTheDaughter()
    {
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene);
            return started;
        }, 900), "the kitchen level did not start");
        Assert.Equal("Kitchen", host.Scene.FindFirst<TasksModule>()!.loadedLevel!.Name);
        var tasks = host.Scene.FindFirst<TasksModule>()!;
        var mother = Player.instance!;
        var apples = ItemsManager.Instance.Get(Apples.UpgradeName)!;
        var sink = ItemsManager.Instance.Get("Sink")!;
        var oven = ItemsManager.Instance.Get(Oven.UpgradeId)!;
        Assert.True(host.StepUntil(() => tasks.PlacedNeeds.OfType<AppleNeed>().Any(n => n.started), 2400), "the daughter never sat down for her apple");
        var need = tasks.PlacedNeeds.OfType<AppleNeed>().First(n => n.started);

        // Her walk to the sink ends without an apple: the marker shows over the basket.
        Tap(sink);
        var hints = HintsManager.Instance;
        Assert.True(host.StepUntil(() => hints.Pool.Any(m => m.ActiveSelf && MathF.Abs(m.Transform.Position.X - apples.Transform.Position.X) < 0.01f), 600), "no marker over the apple basket");
        Assert.True(host.StepUntil(Idle, 300));

        Tap(apples);
        Assert.True(host.StepUntil(() => mother.GetItemsInHands<Apple>().Count == 1 && Idle(), 900), "the mother never picked an apple");
        var apple = mother.GetItemsInHands<Apple>()[0];
        Assert.True(DirtyComponent.IsDirty(apple));

        var shrugs = 0;
        var shrugging = false;
        bool Watch()
        {
            var now = mother.anim!.busy && mother.anim.currSettings == mother.quandryAnim;
            if (now && !shrugging) shrugs++;
            shrugging = now;
            return shrugs > 0 && !now && Idle();
        }
        Tap(oven);
        Assert.True(host.StepUntil(Watch, 900), "the oven took the dirty apple, or she never shrugged");
        Assert.False(oven.GetComponent<Oven>()!.cooking);
        Assert.Same(apple, mother.GetItemsInHands<Apple>().Single());

        Tap(sink);
        Assert.True(host.StepUntil(() => !DirtyComponent.IsDirty(apple) && Idle(), 900), "the apple was never washed");
        Tap(need.GetComponent<Character>()!);
        Assert.True(host.StepUntil(() => need.satisfied, 900), "the daughter never got the washed apple");
        Assert.Empty(mother.GetItemsInHands<Apple>());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheAutoplayersKitchenLevelPlaysTheShippedOneWithGoalsAdded()
    {
        var shipped = ContentServices.Of(host.App)!.Database.Load<Level>("House1/Levels/Kitchen.asset");
        var withGoals = AutoplayLevels.Load(host.App, AutoplayLevels.House1KitchenWithGoals);
        static string Plan(Level level) => string.Join("; ", level.settings.Select(s =>
            s.character + (s.enabled ? "" : " off") + ": " + string.Join(", ", s.points.Select(p => p.time.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + p.need?.SceneObject.Name))));

        Assert.Equal(Plan(shipped), Plan(withGoals));
        Assert.Equal((shipped.levelNumber, shipped.levelTime), (withGoals.levelNumber, withGoals.levelTime));
        Assert.NotNull(withGoals.mainTarget);
    }
}
