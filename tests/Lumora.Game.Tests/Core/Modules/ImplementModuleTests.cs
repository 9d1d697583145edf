/*
 * Checks the module that sets up a group of implementers, waits for a level to be reported and
 * then sets up that level's scripts. ModuleFixture supplies the host, bus, resources and module; a
 * test fills the group, initialises the module, reports a level and steps frames. Scripted
 * implementers write to a static journal, which shows the order of calls, while Queue names those
 * whose set-up is not finished. The module is ready only when a level is known and the queue is
 * empty. Resets, failures and missing answers are covered as well.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Tests.Core.Modules;

public class ImplementModuleTests
{
    [Fact]
    public void ImplementsTheGroupThenTheReportedLevelsScriptsAndBecomesReady()
    {
        using var f = new ModuleFixture();
        f.Group(ScriptedImplementer.Template("Music"), ScriptedImplementer.Template("Characters"));
        f.Module.Initialize();
        f.Host.Step(5);

        // The group is finished after these frames, so the missing level is the only thing that
        // keeps the module from being ready.
        Assert.False(f.Module.Ready);
        Assert.Equal(new[] { "Implement Music", "Implement Characters" }, ScriptedImplementer.Journal);
        Assert.All(f.Module.Implementers, i => Assert.Same(f.Module.SceneObject, i.SceneObject.Parent));
        Assert.Equal("the loaded level", f.Module.WaitingFor);

        f.Report(ModuleFixture.LevelWith("Level1", ScriptedImplementer.Template("Tutorial1")));
        f.Host.Step();

        Assert.True(f.Module.Ready);
        Assert.Equal("Implement Tutorial1", ScriptedImplementer.Journal[^1]);
        Assert.Equal("Level1", f.Module.CurrentLevel?.Name);
        Assert.Empty(f.Module.Queue);
    }

    [Fact]
    public void ALevelWithoutScriptsMakesTheModuleReadyInTheFrameItIsReported()
    {
        using var f = new ModuleFixture();
        f.Module.Initialize();
        f.Report(ModuleFixture.LevelWith("Level2"));
        f.Host.Step(2);
        Assert.True(f.Module.Ready);

        using var late = new ModuleFixture();
        late.Module.Initialize();
        // Here the module is already waiting when the level arrives, and a single frame must be
        // enough.
        late.Host.Step(3);
        late.Report(ModuleFixture.LevelWith("Level2"));
        late.Host.Step();
        Assert.True(late.Module.Ready);
    }

    [Fact]
    public void AbsentAndDisabledTemplatesAreSkipped()
    {
        using var f = new ModuleFixture();
        // Neither a null entry nor a disabled template may enter the queue, or the module would
        // wait for an answer that cannot come.
        f.Group(null, ScriptedImplementer.Template("Off", enabled: false), ScriptedImplementer.Template("On"));
        f.Module.Initialize();
        f.Report(ModuleFixture.LevelWith("Level1", null, ScriptedImplementer.Template("ScriptOff", enabled: false)));
        f.Host.Step(2);

        Assert.True(f.Module.Ready);
        Assert.Equal(new[] { "On" }, f.Module.Implementers.Select(i => i.Name));
        Assert.Empty(f.Module.LevelScripts);
    }

    [Fact]
    public void ASoftResetOnTheSameLevelResetsEveryoneAndImplementsNoOne()
    {
        using var f = new ModuleFixture();
        var level = ModuleFixture.LevelWith("Level1", ScriptedImplementer.Template("Tutorial1"));
        f.Group(ScriptedImplementer.Template("Music"));
        f.Module.Initialize();
        f.Report(level);
        f.Host.Step(2);
        var script = f.Instance("Tutorial1");
        // The set-up lines are dropped, so any further "Implement" entry would show that a reset
        // wrongly made someone anew.
        ScriptedImplementer.Journal.Clear();

        f.Module.Reset();
        f.Host.Step(2);

        Assert.True(f.Module.Ready);
        Assert.Equal(new[] { "Reset Music", "Reset Tutorial1" }, ScriptedImplementer.Journal);
        // The level has not changed, so its script is reset in place and remains the same object.
        Assert.Same(script, f.Instance("Tutorial1"));
        Assert.False(script.IsDestroyed);
    }

    [Fact]
    public void ASoftResetOntoAnotherLevelDisposesTheOldScriptsBeforeMakingTheNewOnes()
    {
        using var f = new ModuleFixture();
        f.Group(ScriptedImplementer.Template("Music"));
        f.Module.Initialize();
        f.Report(ModuleFixture.LevelWith("Level1", ScriptedImplementer.Template("Tutorial1")));
        f.Host.Step(2);
        var old = f.Instance("Tutorial1");
        ScriptedImplementer.Journal.Clear();

        // The level controller is reset first, so the module finds no level and waits for a new
        // report. Without this the old level would still count, as in the test above.
        LevelController.Instance.Reset();
        f.Module.Reset();
        f.Host.Step(2);
        Assert.False(f.Module.Ready);
        f.Report(ModuleFixture.LevelWith("Level2", ScriptedImplementer.Template("Tutorial2")));
        f.Host.Step();

        Assert.True(f.Module.Ready);
        // The group is reset, but the old level script is disposed without a reset, and that
        // happens before its successor is made.
        Assert.Equal(new[] { "Reset Music", "Dispose Tutorial1", "Implement Tutorial2" }, ScriptedImplementer.Journal);
        Assert.True(old.IsDestroyed);
        Assert.Equal(new[] { "Tutorial2" }, f.Module.LevelScripts.Select(s => s.Name));
        Assert.Equal(new[] { "Music" }, f.Module.Implementers.Select(s => s.Name));
    }

    [Fact]
    public void AMemberThatReportsTwiceCountsOnceSoTheListWaitsForTheOthers()
    {
        using var f = new ModuleFixture();
        // Two members and, from Eager alone, two reports: a plain count would reach two and call
        // the list done while Slow is still working. Tracking by member leaves Slow in the queue.
        f.Group(ScriptedImplementer.Template("Eager", "twice"), ScriptedImplementer.Template("Slow", "later"));
        f.Module.Initialize();
        f.Report(ModuleFixture.LevelWith("Level1"));
        f.Host.Step(3);

        Assert.False(f.Module.Ready);
        Assert.Equal(new[] { "Slow" }, f.Module.Queue);

        f.Instance("Slow").Finish();
        f.Host.Step();
        Assert.True(f.Module.Ready);
    }

    [Fact]
    public void AFailureAndAMemberThatNeverReportsAreLoggedVisiblyByName()
    {
        using var f = new ModuleFixture();
        // Shortens the wait before the missing members are named, so the test needs only a few
        // simulated seconds.
        f.Module.ReportMissingAfter = 2;
        f.Group(ScriptedImplementer.Template("Broken", "fail"), ScriptedImplementer.Template("Mute", "silent"), ScriptedImplementer.Template("Fine"));
        using var log = new LogCapture();
        f.Module.Initialize();
        f.Host.StepSeconds(1);

        Assert.Contains("[Impl] Implementation fail: Broken", log.Messages(LogLevel.Error));
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("[Impl] Still waiting", StringComparison.Ordinal));

        // This brings the total to 2.5 s, past the limit of 2 s, where 1 s was still too early for
        // the message.
        f.Host.StepSeconds(1.5f);
        var waiting = Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[Impl] Still waiting", StringComparison.Ordinal));
        // Broken did answer, but with a failure, and so it stays listed next to Mute, which never
        // answered. Fine is not named.
        Assert.Equal("[Impl] Still waiting after 2 s for the set-up of Broken, Mute", waiting);
        // At 5.5 s there is still one message: the warning is given once and not repeated.
        f.Host.StepSeconds(3);
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[Impl] Still waiting", StringComparison.Ordinal));

        // The 30 is only the number printed in the message; the host has run 5.5 s.
        f.Module.LogNotReady(30);
        Assert.Contains("[Modules] ImplementModule is not ready after 30 s: waiting for the set-up of Broken, Mute", log.Messages(LogLevel.Error));
        Assert.False(f.Module.Ready);
    }

    [Fact]
    public void AnImplementerThatThrowsIsLoggedAndTheOthersAreStillImplemented()
    {
        using var f = new ModuleFixture();
        var thrower = new Lumora.Engine.Scenes.SceneObject("Thrower").AddComponent<ThrowingImplementer>();
        f.Group(thrower, ScriptedImplementer.Template("Fine"));
        using var log = new LogCapture();
        f.Module.Initialize();
        f.Host.Step(2);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Impl] Thrower failed while implementing", StringComparison.Ordinal));
        Assert.Contains("Implement Fine", ScriptedImplementer.Journal);
        // The exception came before any report, so Thrower stays in the queue, while the one after
        // it was still implemented.
        Assert.Equal(new[] { "Thrower" }, f.Module.Queue);
    }

    [Fact]
    public void WaitsForTheContentLoaderAndItsGroup()
    {
        using var f = new ModuleFixture();
        // The loader keeps back its answer until Release, so the module has to stop before the
        // first implementer.
        f.Resources.Hold = true;
        f.Group(ScriptedImplementer.Template("Music"));
        f.Module.Initialize();
        f.Host.Step(3);
        Assert.Empty(ScriptedImplementer.Journal);
        Assert.Equal("the group \"Implementations\" to load", f.Module.WaitingFor);

        f.Resources.Release();
        f.Host.Step();
        Assert.Equal(new[] { "Implement Music" }, ScriptedImplementer.Journal);
    }

    [Fact]
    public void InfoWritesTheQueue()
    {
        using var f = new ModuleFixture();
        f.Group(ScriptedImplementer.Template("Slow", "later"));
        f.Module.Initialize();
        f.Host.Step(2);
        // Capture begins after the frames have run, so only the lines written by Info are
        // compared.
        using var log = new LogCapture();
        f.Module.Info();
        Assert.Equal(new[] { "Implementer module queue:", "Slow" }, log.Messages(LogLevel.Log));
    }

    private sealed class ThrowingImplementer : Lumora.Game.Core.Modules.ImplementerBase
    {
        /// <summary>
        /// Throws inside the call and never uses onFinish, so the module itself has to catch it.
        /// </summary>
        public override void Implement(Lumora.Game.Core.Bus.IDataBus bus, Action<bool> onFinish) => throw new InvalidOperationException("broken set-up");
    }
}
