using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// One shipped level of a house, headless, on a save that has seen the story and claimed the
/// house's gifts: the game's scene loaded, the level's lessons taken out unless asked for, play
/// started from the menu's Play through the pointer, and a seeded autoplayer to play it.
/// </summary>
internal sealed class HeadlessLevel : IDisposable
{
    private readonly HouseDice dice = new();
    private bool started;

    public HeadlessLevel(int house, int number, bool lessons = false, int screenWidth = 0, int screenHeight = 0)
    {
        AssemblerFixture.ResetProcessState();
        var settings = WatchedStory.Seen(new MemoryStoredSettings());
        if (house > 1) settings.SetInt("CheatPanelHouse", house);
        settings.SetInt("CurrentLevel_" + house, number - 1);
        for (var index = 0; index < 4; index++) settings.SetInt(GiftProgress.ClaimedKey(index, house), 1);
        var options = new ApplicationOptions { Settings = settings };
        if (screenWidth > 0) options = new ApplicationOptions { Settings = settings, ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        Host = new HeadlessHost(options);
        Content = ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!).Database;
        Host.App.Scenes.LoadNow("Scenes/Main");
        if (!lessons) LevelTutorials.Drop(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        Bus.OnSignal<GameActions>((a, _) =>
        {
            started |= a == GameActions.GameStarted;
            Signals.Add(a);
        });
        dice.Seed(number);
        Bot = new Autoplayer(Tap, number);
    }

    public HeadlessHost Host { get; }

    public ContentDatabase Content { get; }

    public Lumora.Game.Core.Bus.IDataBus Bus { get; }

    public Autoplayer Bot { get; }

    public List<GameActions> Signals { get; } = new();

    public bool Over => Signals.Contains(GameActions.Win) || Signals.Contains(GameActions.Fail);

    /// <summary>Presses the menu's Play until the level plays.</summary>
    public void Start() => Assert.True(Host.StepUntil(() =>
    {
        AutoplayScreens.PressPlay(Host.Scene, Tap);
        return started;
    }, 1200), "the level never started");

    /// <summary>One frame, then the autoplayer's look at it.</summary>
    public void Play()
    {
        Host.Step();
        Bot.Think();
    }

    /// <summary>Plays until <paramref name="done"/> or the frames run out; whether it is done.</summary>
    public bool PlayUntil(Func<bool> done, int frames)
    {
        for (var frame = 0; frame < frames && !done(); frame++) Play();
        return done();
    }

    /// <summary>A tap on the screen point under a world point.</summary>
    public void Tap(Vector3 world)
    {
        var screen = Host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(Host).Tap(screen);
    }

    public void Dispose()
    {
        Host.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
