using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Levels where the baby sleeps, headless and played by the autoplayer: asleep in her crib she lies
/// on its mattress, inside the crib, and its front rails are drawn over her.
/// </summary>
public sealed class CribSleepTests : IDisposable
{
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly HouseDice dice = new();

    public CribSleepTests()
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
    [InlineData(16)]
    [InlineData(18)]
    public void TheSleepingBabyLiesInsideHerCribBehindItsRails(int number)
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
        BabySleepNeed? Sleeping() => baby.SceneObject.GetComponent<BabySleepNeed>() is { asleep: true } need && baby.state == Baby.State.OnCrib ? need : null;
        for (var frame = 0; frame < 30 * 200 && Sleeping() is null; frame++)
        {
            host.Step();
            bot.Think();
        }
        Assert.True(Sleeping() is not null, "the baby never slept in her crib: " + string.Join("; ", bot.Journal.TakeLast(6)));
        // Her sleep has begun to play.
        host.Step(15);

        var crib = host.Scene.FindFirst<Crib>()!;
        var figure = baby.SceneObject.GetComponentInChildren<SkeletonPlayer>()!;
        Assert.True(figure.TryGetWorldBounds(out var lying), "the sleeping baby draws nothing");
        var bed = crib.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(bed.TryGetWorldBounds(out var cribArea));
        // The crib's mattress lies at 30 % of its height, its top rail at 92 %.
        var mattress = cribArea.Y + 0.3f * cribArea.Height;
        var rail = cribArea.Y + 0.92f * cribArea.Height;
        Assert.True(lying.Y >= mattress - 0.1f && lying.Center.Y <= rail, $"the sleeping baby is drawn over {lying}, the crib over {cribArea} (mattress at {mattress:0.00}, rail at {rail:0.00})");
        var railsInFront = crib.SceneObject.GetComponentsInChildren<SpriteRenderer>()
            .Any(r => r.IsActiveAndEnabled && r.TryGetWorldBounds(out var at) && at.Overlaps(lying) && ServedInFrontTests.DrawnAfter(r, figure));
        Assert.True(railsInFront, "no rail of the crib is drawn over the sleeping baby");
    }

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
