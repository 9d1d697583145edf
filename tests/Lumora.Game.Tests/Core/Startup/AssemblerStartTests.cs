/*
 * Tests the assembler's first start, from the wait for the content loader to the
 * AllModulesInitialized signal that ends the loading screen. Once the loader is inited, the
 * settings asset is asked for and its modules are connected and initialised; when all are ready,
 * the main bar fills for one second before the signal goes out. The tests hold back the loader or
 * a probe module through AssemblerFixture, step a known number of frames, and read the bars,
 * texts, journal and log.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Tests.Core.Startup;

public sealed class AssemblerStartTests : IDisposable
{
    private readonly AssemblerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ModulesConnectAndInitialiseInListOrderAndTheSignalComesOneSecondAfterAllAreReady()
    {
        // The null entry and the disabled module "Off" are skipped without stopping the rest. B is
        // connected and initialised in its turn but holds back readiness.
        fixture.Load(ProbeModule.Template("A"), null, ProbeModule.Template("B", readyAtOnce: false), ProbeModule.Template("Off", enabled: false), ProbeModule.Template("C"));
        fixture.Host.Step();

        // Each module is connected and initialised before the next one is connected; it is not one
        // pass of Connect followed by one of Initialize.
        Assert.Equal(new[] { "Connect A", "Initialize A", "Connect B", "Initialize B", "Connect C", "Initialize C" }, fixture.Journal);
        Assert.Equal(new[] { "A", "B", "C" }, fixture.Assembler.ActiveModules.Select(m => m.Name));

        fixture.Host.Step(20);
        Assert.False(fixture.Assembler.Initialized);
        fixture.Module("B").MakeReady();
        Assert.True(fixture.StepUntilReady());
        // Taken in the frame where readiness is seen, as the start of the one-second fill.
        var readyAt = fixture.Host.App.Time.TimePrecise;

        // At 30 frames a second the signal is due on the 30th frame, so 29 must still show the
        // loading screen and no signal.
        fixture.Host.Step(29);
        Assert.Equal(0, fixture.AllModulesInitializedCount);
        Assert.True(fixture.Assembler.loadingScreen!.ActiveSelf);
        fixture.Host.Step();

        Assert.Equal(1, fixture.AllModulesInitializedCount);
        Assert.Equal(1.0, fixture.Host.App.Time.TimePrecise - readyAt, 4);
        Assert.False(fixture.Assembler.loadingScreen.ActiveSelf);
        Assert.Equal(1f, fixture.MainBar.FillAmount);
        Assert.Equal("100", fixture.Percentage);

        // Three more seconds show that the signal is not repeated.
        fixture.Host.Step(90);
        Assert.Equal(1, fixture.AllModulesInitializedCount);
    }

    [Fact]
    public void TheMainBarCreepsTowardsFourFifthsWhileAModuleIsNotReady()
    {
        fixture.Load(ProbeModule.Template("Slow", readyAtOnce: false));

        fixture.Host.StepSeconds(1);
        // The expected fills fit 0.8 * t / (t + 1) with t in seconds: 0.8 * 1 / 2 = 0.4 here, and
        // 0.8 * 3 / 4 = 0.6 two seconds later.
        Assert.Equal(0.4f, fixture.MainBar.FillAmount, 4);
        Assert.Equal("40", fixture.Percentage);

        fixture.Host.StepSeconds(2);
        Assert.Equal(0.6f, fixture.MainBar.FillAmount, 4);
        Assert.Equal("60", fixture.Percentage);

        fixture.Host.StepSeconds(600);
        Assert.InRange(fixture.MainBar.FillAmount, 0.79f, 0.8f);
        Assert.NotEqual(0.8f, fixture.MainBar.FillAmount);
        // After 603 seconds the fill is about 0.7987; the text cuts off the fraction, so it shows
        // 79 and not 80.
        Assert.Equal("79", fixture.Percentage);
        Assert.Equal(0, fixture.AllModulesInitializedCount);
    }

    [Fact]
    public void AModuleStillWaitingAtTheTimeOutIsNamedOnTheLoadingScreenUntilItComesAfterAll()
    {
        fixture.Load(ProbeModule.Template("Slow", readyAtOnce: false));
        var failure = fixture.Assembler.loadingFailure!;

        // One second short of the limit, then one second past it, so the failure text must appear
        // between the two checks.
        fixture.Host.StepSeconds(Assembler.ReportNotReadyAfter - 1);
        Assert.False(fixture.Assembler.StartFailed);
        Assert.False(failure.SceneObject.ActiveSelf);

        fixture.Host.StepSeconds(2);
        Assert.True(fixture.Assembler.StartFailed);
        Assert.True(failure.SceneObject.ActiveSelf);
        Assert.Contains("\"Slow\" is still waiting for its own set-up", failure.Value);
        Assert.False(fixture.MainBar.SceneObject.ActiveSelf);
        Assert.False(fixture.Assembler.loadingProgress!.SceneObject.ActiveSelf);

        // A reported failure is not final: a module that gets ready late still completes the
        // start, and the bar replaces the failure text again.
        fixture.Module("Slow").MakeReady();
        Assert.True(fixture.StepUntilAllModulesInitialized());
        Assert.False(fixture.Assembler.StartFailed);
        Assert.False(failure.SceneObject.ActiveSelf);
        Assert.True(fixture.MainBar.SceneObject.ActiveSelf);
        Assert.Equal(1f, fixture.MainBar.FillAmount);
    }

    /// <summary>
    /// The fill is in two straight parts. Up to a progress of 0.9 it rises to 0.5, so 0.45 gives
    /// 0.25; from there it rises by 1.8 times the progress, so 0.95 gives 0.5 + 0.05 * 1.8 = 0.59
    /// and 1 gives 0.68. The rest of the bar is filled only when the loader is inited.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.25f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(0.95f, 0.59f)]
    [InlineData(1f, 0.68f)]
    public void TheDownloadBarFollowsTheLoadersProgress(float progress, float fill)
    {
        fixture.Loader.Inited = false;
        fixture.Loader.Progress = progress;
        fixture.Load(ProbeModule.Template("A"));

        fixture.Host.Step(3);

        Assert.Equal(fill, fixture.DownloadBar.FillAmount, 4);
        // While the loader is not inited no module is connected, even at a progress of 1.
        Assert.Empty(fixture.Journal);
    }

    [Fact]
    public void TheSettingsWaitForTheLoaderAndTheDownloadBarFillsWhenItIsInited()
    {
        fixture.Loader.Inited = false;
        fixture.Load(ProbeModule.Template("A"));
        fixture.Host.Step(5);
        Assert.DoesNotContain("Settings/ApplicationSettings", fixture.Loader.Asked);

        fixture.Loader.Inited = true;
        fixture.Host.Step();

        Assert.Equal(1f, fixture.DownloadBar.FillAmount);
        Assert.Contains("Settings/ApplicationSettings", fixture.Loader.Asked);
        // One frame is enough from the loader being inited to initialised modules, because the
        // table loader answers within the call.
        Assert.Equal(new[] { "Connect A", "Initialize A" }, fixture.Journal);
    }

    [Fact]
    public void MissingSettingsAreLoggedAndTheLoadingScreenStays()
    {
        // The fixture put the settings asset in this table; without it the loader answers null.
        fixture.Loader.Assets.Clear();
        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        fixture.Load();

        fixture.Host.Step(60);

        Assert.Contains("Settings is null", log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error));
        Assert.Equal(0, fixture.AllModulesInitializedCount);
        Assert.True(fixture.Assembler.loadingScreen!.ActiveSelf);
        // With no module to wait for, there is no time-out to wait for either.
        Assert.True(fixture.Assembler.StartFailed);
        Assert.Contains("There is no module to start.", fixture.Assembler.loadingFailure!.Value);
    }

    [Fact]
    public void TheLoaderIsPublishedOnTheBusAndTheStartSetsTheFrameRate()
    {
        fixture.Load(ProbeModule.Template("A"));
        fixture.Host.Step();

        Lumora.Game.Core.Content.IResourcesProvider? published = null;
        fixture.Assembler.dataBus.Get<Lumora.Game.Core.Content.IResourcesProvider>("ResourcesProvider", p => published = p);

        Assert.Same(fixture.Loader, published);
        // The rest of these tests count on this rate when they turn frames into seconds.
        Assert.Equal(30, fixture.Host.App.TargetFrameRate);
        Assert.Equal(0, fixture.Host.App.VSyncCount);
        Assert.Same(fixture.Assembler, Assembler.instance);
    }

    [Fact]
    public void ModulesAuthoredInTheSceneCountOnlyOnceTheSettingsAreIn()
    {
        fixture.Loader.Inited = false;
        fixture.Load(ProbeModule.Template("FromSettings"));
        // This module stands in the scene and is ready from the start, yet it is not connected
        // until the settings arrive.
        var early = fixture.Host.Scene.CreateObject("Authored").AddComponent<ProbeModule>();
        early.MakeReady();
        fixture.Assembler.modules.Add(early);
        // A template is not part of the scene, so it does not show up among the active modules
        // below.
        fixture.Assembler.modules.Add(ProbeModule.Template("Template"));

        // Twice the 30 frames a fill takes: had the authored module counted as all modules ready,
        // the signal would have come by now.
        fixture.Host.Step(60);
        Assert.Equal(0, fixture.AllModulesInitializedCount);

        fixture.Loader.Inited = true;
        Assert.True(fixture.StepUntilAllModulesInitialized());
        // Modules authored in the scene come before those from the settings.
        Assert.Equal(new[] { "Authored", "FromSettings" }, fixture.Assembler.ActiveModules.Select(m => m.Name));
        Assert.Equal(new[] { "Connect Authored", "Initialize Authored", "Connect FromSettings", "Initialize FromSettings", "AllModulesInitialized" }, fixture.Journal);
    }

    [Fact]
    public void AModuleThatKeepsTheLoadingScreenUpIsNamedOnceWithWhatItWaitsFor()
    {
        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        fixture.Load(ProbeModule.Template("Fast"), ProbeModule.Template("Slow", readyAtOnce: false));

        // Just under the 10 seconds after which a waiting module is logged.
        fixture.Host.StepSeconds(9);
        Assert.Empty(log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error));
        fixture.Host.StepSeconds(30);

        // 39 seconds have passed in all, so a report repeated every 10 seconds would show up as
        // extra messages. Fast is ready and is not named.
        Assert.Equal(new[] { "[Modules] Slow is not ready after 10 s: waiting for its own set-up" }, log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// An empty modifiable whose only purpose is to be an entry in the registry.
    /// </summary>
    private sealed class Modifiable : Lumora.Game.Core.Modifiers.IModifiable
    {
        public void Apply(Lumora.Game.Core.Modifiers.IModifier upgrade)
        {
        }

        public void Reset()
        {
        }
    }

    [Fact]
    public void EachSceneLoadStartsWithAnEmptyModifierRegistry()
    {
        Lumora.Game.Core.Modifiers.UpgradesSystem.Instance.RegisterUpgradable(new Modifiable());
        Assert.Single(Lumora.Game.Core.Modifiers.UpgradesSystem.Instance.Upgradables);

        fixture.Load(ProbeModule.Template("A"));

        // Checked without a step, so the registry has to be emptied by the load itself and not by
        // the first frame.
        Assert.Empty(Lumora.Game.Core.Modifiers.UpgradesSystem.Instance.Upgradables);
    }
}
