using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Levels where the mother carries the baby, headless and played by the autoplayer: while she holds
/// her, the baby's dial rides just over the mother's head, wherever she walks and whichever way she
/// faces; and a level won while she carries her leaves the baby drawn in her arms.
/// </summary>
public sealed class CarriedBabyDialTests : IDisposable
{
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly HouseDice dice = new();

    public CarriedBabyDialTests()
    {
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings });
    }

    public void Dispose()
    {
        host.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(1, 20)]
    [InlineData(1, 22)]
    [InlineData(1, 24)]
    [InlineData(1, 25)]
    [InlineData(1, 26)]
    public void TheCarriedBabysDialRidesOverTheMothersHead(int house, int number)
    {
        if (house > 1) settings.SetInt("CheatPanelHouse", house);
        settings.SetInt("CurrentLevel_" + house, number - 1);
        for (var index = 0; index < 4; index++) settings.SetInt(GiftProgress.ClaimedKey(index, house), 1);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.Drop(host.App);
        var started = false;
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal<GameActions>((a, _) => started |= a == GameActions.GameStarted);
        dice.Seed(number);
        var bot = new Autoplayer(Tap, number);
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene, Tap);
            return started;
        }, 1200), "the level never started");
        var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
        var mother = Player.instance!;
        var figure = mother.SceneObject.GetComponentInChildren<SkeletonPlayer>()!;
        var carried = 0;
        var faults = new List<string>();
        for (var frame = 0; frame < 30 * 240; frame++)
        {
            host.Step();
            bot.Think();
            if (baby.state != Baby.State.OnHands || baby.needTimer is not { } dial || !dial.IsShown || dial.backSprite is not { } back || !back.IsActiveAndEnabled) continue;
            if (!back.TryGetWorldBounds(out var drawn) || !figure.TryGetWorldBounds(out var body)) continue;
            carried++;
            var off = drawn.Center.X - body.Center.X;
            var above = drawn.Y - body.YMax;
            if ((MathF.Abs(off) > 0.5f || above < -0.4f || above > 0.6f) && faults.Count < 4)
                faults.Add($"frame {frame}: the dial at {drawn.Center} is {off:0.00} beside and {above:0.00} over the mother's head ({body})");
        }
        Assert.True(carried > 0, $"house {house} level {number}: the mother never carried the baby with a wish: " + string.Join("; ", bot.Journal.TakeLast(6)));
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(20)]
    public void ALevelWonWithTheBabyInHerArmsLeavesHerDrawnThere(int number)
    {
        settings.SetInt("CurrentLevel_1", number - 1);
        for (var index = 0; index < 4; index++) settings.SetInt(GiftProgress.ClaimedKey(index, 1), 1);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.Drop(host.App);
        var started = false;
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal<GameActions>((a, _) => started |= a == GameActions.GameStarted);
        dice.Seed(number);
        var bot = new Autoplayer(Tap, number);
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene, Tap);
            return started;
        }, 1200), "the level never started");
        var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
        var mother = Player.instance!;
        for (var frame = 0; frame < 30 * 240 && baby.state != Baby.State.OnHands; frame++)
        {
            host.Step();
            bot.Think();
        }
        Assert.True(baby.state == Baby.State.OnHands, "the mother never carried the baby: " + string.Join("; ", bot.Journal.TakeLast(6)));
        // The winner panel ends the level this way as it opens.
        mother.Win();
        host.Step(10);

        var hands = host.Scene.FindFirst<Lumora.Game.Characters.Widgets.DisplayPlayerHands>()!;
        Assert.True(hands.itemLeft!.Enabled || hands.itemRight!.Enabled, "the hands display no longer shows the baby");
        var inArms = mother.SceneObject.GetComponentsInChildren<Lumora.Engine.Rendering.SpriteRenderer>()
            .Any(r => r.IsActiveAndEnabled && r.Sprite is { } sprite && sprite.Name != "Empty" && (r.SceneObject.Parent?.Name.EndsWith("HandsSlot", StringComparison.Ordinal) == true || r.SceneObject.Parent?.Name.EndsWith("HandSlot", StringComparison.Ordinal) == true));
        var ownFigure = baby.SceneObject.GetComponentInChildren<SkeletonPlayer>() is { } figure && figure.IsActiveAndEnabled && figure.Alpha > 0.01f;
        Assert.True(inArms || ownFigure, "the baby the hands display shows is drawn nowhere");
    }

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
