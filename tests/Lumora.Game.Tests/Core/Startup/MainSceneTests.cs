/*
 * Runs the shipped scene document in a headless host, so that real modules, content and logging
 * are checked together. The constructor resets process-wide state, loads the scene and subscribes
 * to the all-modules-initialized signal before any frame is stepped. The tests then step the host
 * until a counter or flag shows that a loading has finished. Soft resets and scene reloads are
 * requested by signals on the assembler's data bus and are awaited by stepping again. The captured
 * log serves as evidence of what each loading did.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Tests.Core.Startup;

/// <summary>The shipped scene document, headless, from the first frame to a running game and through a soft reset.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    /// <summary>
    /// Counts signals instead of holding a flag, because a soft reset raises the signal again on
    /// the same bus: above 0 means the first start is done, above 1 means a reset has completed
    /// too.
    /// </summary>
    private int allModulesInitialized;

    public MainSceneTests()
    {
        // Precedes the scene load and is repeated in Dispose, because the tests read static entry
        // points such as GameState.inst and LevelController.Instance, which outlive a single test
        // instance.
        AssemblerFixture.ResetProcessState();
        host.App.Scenes.DocumentSource = new ContentDatabase(ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        Assembler = host.Scene.FindFirst<Assembler>()!;
        Assembler.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) => allModulesInitialized++);
    }

    private Assembler Assembler { get; }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Fact]
    public void TheShippedSceneStartsEveryModuleAndSignalsOnce()
    {
        // Arguments are evaluated left to right, so the message is built after the stepping has
        // ended and names the modules still not ready at that moment, with what each one waits
        // for.
        Assert.True(host.StepUntil(() => allModulesInitialized > 0, 600), "Not ready: " + string.Join("; ", Assembler.ActiveModules.OfType<ModuleBase>().Where(m => !m.Ready).Select(m => m.Name + " waits for " + m.WaitingFor)));

        // The comparison is order-sensitive, and the cast of ActiveModules[0] to UpdaterModule
        // further down relies on the same order.
        Assert.Equal(new[] { "UpdaterModule", "UserInputModule", "ViewModule", "GameStateModule", "NavigatorModule", "AbilitiesModule", "ImplementModule", "TasksModule", "CutscenesModule", "NotificationManagerModule", "TutorialManager" }, Assembler.ActiveModules.Select(m => m.Name));
        var lines = log.Messages(LogLevel.Log);
        Assert.Contains(lines, l => l.StartsWith("[Assembler] startResourcesLoadingTime = ", StringComparison.Ordinal));
        Assert.Contains("[Assembler] Current house 1", lines);
        Assert.Contains("[Assembler] Instantiate UpdaterModule", lines);
        Assert.Contains(lines, l => l.StartsWith("[Assembler] Total time load resources = ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[Assembler] Resources loading time = [Resources] [Settings/ApplicationSettings] - loading time = ", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));

        Assert.IsType<CatalogResourcesManager>(Assembler.ResourcesProvider);
        Assert.Same(host.App.Scenes.DocumentSource, ((CatalogResourcesManager)Assembler.ResourcesProvider).Database);
        Assert.False(Assembler.loadingScreen!.ActiveSelf);
        Assert.Equal(1f, Assembler.loadingBar!.FillAmount);
        Assert.Equal(1f, Assembler.loadingBar2!.FillAmount);
        Assert.Equal("100", Assembler.loadingProgress!.Value);
        Assert.Equal("Level1", LevelController.Instance.loadedLevel!.Name);
        Assert.True(((UpdaterModule)Assembler.ActiveModules[0]).AllModulesReady);
        Assert.NotNull(Assembler.ActiveModules.OfType<ViewModule>().Single().UI);
        Assert.True(GameState.inst.IsAlive());

        Assembler.dataBus.Signal(GameActions.Finish);
        Assert.True(host.StepUntil(() => allModulesInitialized > 1, 600));
        // After the reset the implementer module must hold the very instance the level controller
        // loaded; a stale level from the first start would fail here.
        Assert.Same(LevelController.Instance.loadedLevel, Assembler.ActiveModules.OfType<ImplementModule>().Single().CurrentLevel);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    // Each loading says what it took and what it loaded: after a soft reset the time is the
    // reset's loading, not the time since the game started, and its list names that loading's
    // documents, each once, not every document loaded since the start.
    [Fact]
    public void EachLoadingLogsItsOwnTimeAndItsOwnDocumentsOnce()
    {
        const string total = "[Assembler] Total time load resources = ", loaded = "[Assembler] Resources loading time = ";
        Assert.True(host.StepUntil(() => allModulesInitialized > 0, 600));
        // Idle time that belongs to no loading. A duration wrongly measured from the start of the
        // game would include these 20 seconds and exceed the upper bound checked below.
        host.StepSeconds(20f);

        // The cycle number equals the loadings so far: the first start is number 1, so after the
        // first reset the log must hold 2 lines of each kind, and after the second 3.
        for (var cycle = 2; cycle <= 3; cycle++)
        {
            var asked = host.App.Time.RealtimeSinceStartup;
            Assembler.dataBus.Signal(GameActions.Finish);
            // One frame passes before Initialized is polled, so that a value left true by the
            // previous loading cannot end the wait at once.
            host.Step();
            Assert.True(host.StepUntil(() => Assembler.Initialized, 600));
            var took = host.App.Time.RealtimeSinceStartup - asked;

            var lines = log.Messages(LogLevel.Log);
            var times = lines.Where(l => l.StartsWith(total, StringComparison.Ordinal)).ToList();
            var lists = lines.Where(l => l.StartsWith(loaded, StringComparison.Ordinal)).ToList();
            Assert.Equal(cycle, times.Count);
            Assert.Equal(cycle, lists.Count);
            var seconds = float.Parse(times[^1][total.Length..], System.Globalization.CultureInfo.InvariantCulture);
            // The logged time may not exceed what the test itself measured around the reset; the
            // extra 0.001 absorbs rounding.
            Assert.InRange(seconds, 0f, took + 0.001f);

            // Cuts each entry after the bracket that closes the document name, dropping the time
            // that differs between loadings: "[Resources] [Settings/ApplicationSettings] - loading
            // time = ..." becomes "[Resources] [Settings/ApplicationSettings]".
            var documents = lists[^1][loaded.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(entry => entry[..(entry.IndexOf("] - ", StringComparison.Ordinal) + 1)]).ToList();
            Assert.NotEmpty(documents);
            Assert.Equal(documents.Distinct(), documents);
            // The first start loaded the settings document, so its name here would mean that the
            // list still carries entries from an earlier loading.
            Assert.DoesNotContain("[Resources] [Settings/ApplicationSettings]", documents);
            host.StepSeconds(5f);
        }
    }

    [Fact]
    public void AReloadOfTheShippedSceneStartsAgainWithOneGameState()
    {
        Assert.True(host.StepUntil(() => allModulesInitialized > 0, 600));
        var state = GameState.inst;

        Assembler.dataBus.Signal(GameActions.RestarScene);
        host.Step();
        // The reload brings a new assembler with its own bus, so both are looked up again; the
        // Assembler property still refers to the one found in the constructor.
        var again = host.Scene.FindFirst<Assembler>()!;
        var signals = 0;
        again.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) => signals++);

        Assert.True(host.StepUntil(() => signals > 0, 600));
        // The game state outlives the reload as the same object, and the new scene must not add a
        // second one beside it.
        Assert.Same(state, GameState.inst);
        Assert.Single(host.Scene.FindAll<GameState>());
        Assert.Single(host.Scene.FindAll<Assembler>());
        Assert.Single(host.Scene.FindAll<EventSystem>());
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
