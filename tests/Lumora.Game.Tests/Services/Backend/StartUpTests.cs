/*
 * Runs the shipped main scene on a headless host with a back end that refuses connections, and
 * checks that the game is not held up by it. The constructor resets process-wide state, loads the
 * scene, points StartUp at the dead address and records chosen bus signals. The tests then step
 * the host until a signal or a log line appears, since the network work runs in the background.
 * Static instances such as StartUp.instance are shared by the process, so the state is reset both
 * before and after each test.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Startup;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Services.Backend;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Services.Backend;

/// <summary>The shipped scene, headless, with the services' start-up in it and no back end to reach.</summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// A new name for each test keeps runs from reading each other's saved data.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "lumora-startup-" + Guid.NewGuid().ToString("N"));
    private readonly LogLines log = new();
    // The story counts as seen: the first level starts without waiting for the intro and a name.
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly List<GameActions> signals = new();

    public StartUpTests()
    {
        // Must come before the host is built, so that the scene does not meet instances left by an
        // earlier test.
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings, DataFolder = dataFolder });
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        // StartUp.instance comes from the loaded scene, so its settings can only be replaced after
        // this. No step has been taken yet at that point.
        host.App.Scenes.LoadNow("Scenes/Main");
        // Port 1 refuses at once: a back end that is not there.
        StartUp.instance!.Config = new PluginsConfig { Server = new ServerConfig { BaseUrlLocal = "http://127.0.0.1:1" } };
        Bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.Win })
            Bus.OnSignal(action, (a, _) => signals.Add(a));
    }

    private IDataBus Bus { get; }

    public void Dispose()
    {
        // The host is shut down before its data folder is deleted, so that it is not still using
        // files there.
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
        try
        {
            // A run that saved nothing may never have created the folder, and its absence is not a
            // failure.
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private Task StepUntil(Func<bool> condition) => RealTime.StepUntil(host, condition);

    [Fact]
    public async Task WithNoBackEndTheGameStartsPlaysAndWinsWhileTheQueueLogsItsFailures()
    {
        await StepUntil(() => signals.Contains(GameActions.GameStarted));
        // This line reports that the registration was given up, so the failure has already
        // happened when the level is played and won below.
        await StepUntil(() => log.Lines.Any(l => l.StartsWith("[Services] The install could not be registered", StringComparison.Ordinal)));

        EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger(null);
        Bus.Signal(GameActions.Win);
        Player.instance!.Win();
        // Clearing the list makes the wait below see a new AllModulesInitialized, sent after
        // Finish, and not the one from the first start.
        signals.Clear();
        Bus.Signal(GameActions.Finish);
        await StepUntil(() => signals.Contains(GameActions.AllModulesInitialized));

        Assert.Contains(log.Lines, l => l.StartsWith("[NetSystem] /stats/install failed", StringComparison.Ordinal));
        Assert.False(StartUp.instance!.Running.IsCompleted, "the chain waits for the back end in the background");
        // The version is stored locally by the start-up, while the install id and the token need a
        // reply from the back end and so stay absent.
        Assert.Equal(1, settings.GetInt(SettingsStorage.VersionKey, -1));
        Assert.False(settings.HasKey(SettingsStorage.InstallIdKey));
        Assert.False(settings.HasKey(SettingsStorage.TokenKey));
    }

    [Fact]
    public async Task APausedGameNeverHoldsTheQueueBack()
    {
        await StepUntil(() => signals.Contains(GameActions.AllModulesInitialized));
        // A time scale of zero stops game time, so any wait of the queue that was measured in it
        // would never end.
        host.App.Time.TimeScale = 0f;
        // Failures logged before the pause prove nothing; only a count that grows past this one
        // shows that the queue still runs.
        var before = log.Lines.Count(l => l.StartsWith("[NetSystem] /stats/install failed", StringComparison.Ordinal));
        await StepUntil(() => log.Lines.Count(l => l.StartsWith("[NetSystem] /stats/install failed", StringComparison.Ordinal)) > before);
    }

    [Fact]
    public async Task AReloadedSceneKeepsTheFirstStartUpAndItsChain()
    {
        // The chain is waited for as well, because comparing it after the reload would mean
        // nothing if it were still null.
        await StepUntil(() => signals.Contains(GameActions.AllModulesInitialized) && StartUp.instance!.Chain is not null);
        var first = StartUp.instance!;
        var chain = first.Chain;

        Bus.Signal(GameActions.RestarScene);
        host.Step(3);
        Assert.Same(first, StartUp.instance);
        Assert.Same(chain, first.Chain);
        // The reloaded scene brings its own StartUp and NetSystem, so a count of one shows that
        // the second copies did not stay.
        Assert.Single(host.Scene.FindAll<StartUp>());
        Assert.Single(host.Scene.FindAll<NetSystem>());
    }
}
