/*
 * Pins down when methods marked with StartupHook run: once per application, by rising Order, after
 * the first objects are awake and enabled but before they start. Two static hooks describe the
 * scene they find in a list that a test registers for its application through Watch. Watch must be
 * called before the first scene load or step, or the single run goes unrecorded. The lists sit in
 * a static dictionary, so the tests remove their entries in a finally block.
 */
using System.Collections.Concurrent;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Tests.Scenes;

namespace Lumora.Engine.Tests.Hosting;

public class StartupHookTests
{
    // Hooks run for every application of the test run; only the ones a test registers are observed.
    private static readonly ConcurrentDictionary<Application, List<string>> watched = new();

    /// <summary>
    /// Declared before EarlyHook although it has the higher Order, so the expected early-then-late
    /// result cannot come from declaration order.
    /// </summary>
    [StartupHook(Order = 2)]
    private static void LateHook(Application app) => Observe(app, "late");

    [StartupHook(Order = 1)]
    private static void EarlyHook(Application app) => Observe(app, "early");

    private static void Observe(Application app, string hook)
    {
        // Applications of other tests run these hooks too; without a registered list there is
        // nothing to record.
        if (!watched.TryGetValue(app, out var log)) return;
        var probe = app.Scene.FindFirst<Probe>();
        // The probe's state is turned into text at once, so the entry keeps what held during the
        // hook even after the probe starts.
        log.Add(probe is null ? $"{hook}: no objects" : $"{hook}: awoken {probe.awoken}, enabled {probe.enabledState}, started {probe.started}");
    }

    private static List<string> Watch(HeadlessHost host)
    {
        var log = new List<string>();
        watched[host.App] = log;
        return log;
    }

    [Fact]
    public void HooksRunOnceAfterTheFirstScenesObjectsAreCreatedAndBeforeAnyStart()
    {
        using var host = new HeadlessHost();
        var log = Watch(host);
        try
        {
            host.App.Scenes.LoadObjects("First", new[] { SceneBuilding.Template("P") });
            host.Step(2);
            host.App.Scenes.LoadObjects("Second", new[] { SceneBuilding.Template("P") });
            host.Step();

            // Two scene loads and three frames still leave one entry per hook.
            Assert.Equal(new[] { "early: awoken True, enabled True, started False", "late: awoken True, enabled True, started False" }, log);
        }
        finally
        {
            watched.TryRemove(host.App, out _);
        }
    }

    [Fact]
    public void WithoutASceneLoadHooksRunAtTheFirstFrameBeforeTheStarts()
    {
        using var host = new HeadlessHost();
        var log = Watch(host);
        try
        {
            host.Scene.LiveProbe("P");
            // Creating an object is not a scene load, so the hooks wait for the first frame; the
            // second frame adds nothing.
            Assert.Empty(log);
            host.Step(2);
            Assert.Equal(new[] { "early: awoken True, enabled True, started False", "late: awoken True, enabled True, started False" }, log);
        }
        finally
        {
            watched.TryRemove(host.App, out _);
        }
    }

    [Fact]
    public void EveryApplicationRunsTheHooksItself()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var firstLog = Watch(first);
        var secondLog = Watch(second);
        try
        {
            first.Step();
            second.Step();
            // Both scenes are empty, hence "no objects". If hooks ran once per process, the second
            // list would stay empty.
            Assert.Equal(new[] { "early: no objects", "late: no objects" }, firstLog);
            Assert.Equal(new[] { "early: no objects", "late: no objects" }, secondLog);
        }
        finally
        {
            watched.TryRemove(first.App, out _);
            watched.TryRemove(second.App, out _);
        }
    }
}
