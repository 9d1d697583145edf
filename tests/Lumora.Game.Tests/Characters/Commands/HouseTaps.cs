using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Characters.Commands;

/// <summary>
/// The shipped house, headless, at a stored level of house 1 with its lessons gone: the level is
/// started through its Play and Start buttons, and objects are tapped where they are drawn.
/// </summary>
internal sealed class HouseTaps : IDisposable
{
    private readonly HouseDice dice = new();

    public HouseTaps(int level, int seed = 5)
    {
        AssemblerFixture.ResetProcessState();
        dice.Seed(seed);
        Settings.SetInt("CurrentLevel_1", level - 1);
        Host = new HeadlessHost(new ApplicationOptions { Settings = Settings });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.Drop(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        var started = false;
        Bus.OnSignal(GameActions.GameStarted, (_, _) => started = true);
        Assert.True(Host.StepUntil(() => Host.Scene.FindFirst<PlayerMovement>() is not null, 600), "the level's modules did not come");
        Host.Scene.FindFirst<PlayerMovement>()!.random = new Random(seed);
        Assert.True(Host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(Host.Scene, Tap);
            return started;
        }, 900), "level " + level + " did not start");
    }

    public MemoryStoredSettings Settings { get; } = WatchedStory.Seen(new MemoryStoredSettings());

    public HeadlessHost Host { get; }

    public IDataBus Bus { get; }

    public Scene Scene => Host.Scene;

    public Player Mother => Player.instance!;

    public ImplementCommandBuffer Buffer => (ImplementCommandBuffer)CommandBuffer.Instance!;

    public string Head => Buffer.buffer.Count > 0 ? Buffer.buffer[0].info : "";

    public Character Family(string name) => CharactersManager.Instance.Get(name)!;

    /// <summary>The character's started, unfinished wish, or none.</summary>
    public static Need? Wish(Component character) => character.GetComponent<Need>() is { started: true, done: false } need ? need : null;

    /// <summary>A tap on a world point, pressed and released at its screen point (2 frames).</summary>
    public void Tap(Vector3 world) => ScreenTaps.Of(Host)(world);

    /// <summary>A tap at a point of <paramref name="target"/>'s tap area (its middle unless another point is given).</summary>
    public void Tap(Component target, Vector2? at = null)
    {
        var area = target.SceneObject.GetComponentInChildren<Collider2D>();
        Assert.True(area is not null, target.SceneObject.Name + " has no tap area");
        Tap(new Vector3(at ?? area!.Bounds.Center, 0));
    }

    public void Dispose()
    {
        Host.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
