/*
 * Boots the shipped main scene without a display and keeps a log of what its bus signals, so tests
 * can check which signals came, how often and in which frame. The constructor clears process-wide
 * state, prepares the settings, builds the host, loads the scene and only then subscribes, because
 * the bus is taken from the loaded scene's Assembler. Tests then step Host themselves and query
 * Signals through the helper methods.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The shipped scene, headless, with every bus signal written down with its time and frame: the road into a level.</summary>
public sealed class RoadInFixture : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly HeadlessHost Host;
    public readonly IDataBus Bus;
    public readonly List<(string name, float at, int frame)> Signals = new();

    public RoadInFixture(Action<IStoredSettings>? before = null, bool levelTutorials = false)
    {
        AssemblerFixture.ResetProcessState();
        var settings = WatchedStory.Seen(new MemoryStoredSettings());
        // Runs before the host exists, so the scene already loads with whatever the caller stored.
        before?.Invoke(settings);
        Host = new HeadlessHost(new ApplicationOptions { Settings = settings });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        // Unless it is about the levels' tutorials, play starts as it does once they are over.
        if (!levelTutorials) LevelTutorials.Drop(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, _) => Signals.Add((a.ToString(), Host.App.Time.Time, Host.App.Time.FrameCount)));
        // Text signals join the enum ones in a single list, an action under its enum name, so
        // Count("StartGame") also finds GameActions.StartGame.
        Bus.OnSignal((name, _) => Signals.Add((name, Host.App.Time.Time, Host.App.Time.FrameCount)));
    }

    public int Count(string name) => Signals.Count(s => s.name == name);

    public int Count(GameActions action) => Count(action.ToString());

    /// <summary>
    /// Takes the latest occurrence; Last throws if the action was not signalled at all.
    /// </summary>
    public float At(GameActions action) => Signals.Last(s => s.name == action.ToString()).at;

    public int FrameOf(string name) => Signals.Last(s => s.name == name).frame;

    public int FrameOf(GameActions action) => FrameOf(action.ToString());

    public T Find<T>() where T : Lumora.Engine.Scenes.Component => Host.Scene.FindFirst<T>()!;

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
