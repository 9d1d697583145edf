using Lumora.Game.Testing.Story;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The shipped scene, headless, on a save that has reached one level of house 1: the player goes
/// from the menu into the level and follows its lessons through the taps their hints ask for.
/// </summary>
public sealed class LevelTutorialFixture : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly MemoryStoredSettings Stored = WatchedStory.Seen(new MemoryStoredSettings());
    public readonly HeadlessHost Host;
    public readonly List<GameActions> Signals = new();
    public readonly List<string> Named = new();

    public LevelTutorialFixture(int level, Action<IStoredSettings>? before = null)
    {
        AssemblerFixture.ResetProcessState();
        Stored.SetInt("CurrentLevel_1", level - 1);
        before?.Invoke(Stored);
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        // Levels 4 and 10 teach a second lesson each; these tests follow the lessons of levels 4, 7, 8, 9 and 10 alone.
        LevelTutorials.DropAllBut(Host.App, typeof(Tutorial4), typeof(Tutorial2), typeof(Tutorial8), typeof(Tutorial17), typeof(Tutorial6));
        LevelTutorials.DropRepeatHints(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, _) => Signals.Add(a));
        Bus.OnSignal((name, _) => Named.Add(name));
        Assert.True(Host.StepUntil(() => Signals.Contains(GameActions.AllModulesInitialized), 600), "the scene did not start");
        Assert.Equal("Level" + level, TasksModule.instance!.loadedLevel!.Name);
    }

    public IDataBus Bus { get; }

    public T Find<T>() where T : Lumora.Engine.Scenes.Component => Host.Scene.FindFirst<T>()!;

    /// <summary>Goes through the menu and the start panel, following the lessons there, until the level runs.</summary>
    public bool StartTheLevel() => Host.StepUntil(() =>
    {
        AutoplayScreens.PressPlay(Host.Scene);
        return Signals.Contains(GameActions.GameStarted);
    }, 1800);

    /// <summary>Follows the lessons, frame by frame, until <paramref name="done"/>.</summary>
    public bool Follow(Func<bool> done, int frames = 30 * 180) => Host.StepUntil(() =>
    {
        AutoplayTutorials.Follow(Host.Scene, Tap);
        return done();
    }, frames);

    public void Tap(Vector3 world)
    {
        var screen = Host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(Host).Tap(screen);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
