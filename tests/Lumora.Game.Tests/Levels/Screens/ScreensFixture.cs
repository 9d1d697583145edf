using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tests.Services;
using Microsoft.Extensions.Time.Testing;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>
/// The shipped scene with its panels, headless, on a manual clock and a fake calendar, with every
/// bus signal recorded by the engine time it came at. The house has one level so far: the progress a
/// win stores is put back at <see cref="GameActions.Finish"/>, so each soft reset loads it again.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(MemoryStoredSettings? stored = null)
    {
        AssemblerFixture.ResetProcessState();
        Stored = stored ?? WatchedStory.Seen(new MemoryStoredSettings());
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored, WallClock = Calendar });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        // Not about the levels' tutorials: play starts as it does once they are over.
        LevelTutorials.Drop(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, data) => Signals.Add((a, data, Host.App.Time.Time)));
        Bus.OnSignal((name, data) => TextSignals.Add((name, data)));
        Bus.OnSignal(GameActions.Finish, (_, _) => LevelController.Instance.SetCurrentLevel(1, 0));
    }

    public LogCapture Log { get; } = new();

    public MemoryStoredSettings Stored { get; }

    public FakeTimeProvider Calendar { get; } = new(new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero));

    public HeadlessHost Host { get; }

    public IDataBus Bus { get; }

    public List<(GameActions action, IDataProvider? data, float at)> Signals { get; } = new();

    public List<(string name, IDataProvider? data)> TextSignals { get; } = new();

    public Wallet Happiness => Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);

    public Wallet Crystals => Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);

    public int Count(GameActions action) => Signals.Count(s => s.action == action);

    public float At(GameActions action) => Signals.Last(s => s.action == action).at;

    public float Now => Host.App.Time.Time;

    public T Panel<T>() where T : Component => Host.Scene.FindFirst<T>() 
        ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene: " + string.Join(" | ", Log.Messages(LogLevel.Warning).Concat(Log.Messages(LogLevel.Error))));

    /// <summary>Steps until the level has started <paramref name="times"/> times in all.</summary>
    public void Play(int times = 1) => Assert.True(Host.StepUntil(() => Count(GameActions.GameStarted) >= times, 1200), "the level never started");

    /// <summary>Serves a wish of <paramref name="happiness"/> while it is green (one like when the level counts likes).</summary>
    public void Serve(int happiness, bool useLikes = true)
    {
        var need = Host.Scene.CreateObject("Wish").AddComponent<Need>();
        need.happiness = happiness;
        need.useLikes = useLikes;
        need.SatisfyNeed(false);
        Bus.Signal(GameActions.NeedSatisfied, new DataBox("Need", need));
    }

    /// <summary>The facade's only ads provider, whose answers the test gives.</summary>
    public RecordingAdsProvider Ads() => RecordingAdsProvider.Alone();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
