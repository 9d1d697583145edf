/*
 * Checks the implementer that reports success only once the game loop is on the bus. The loop gets
 * there when an UpdaterModule is connected; before that the implementer stays in the module's
 * queue, and with the loop already present both Implement and Reset answer straight away. Both
 * tests end by setting the static process time in a finally block, so it happens even when an
 * assertion fails.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Processes;

namespace Lumora.Game.Tests.Core.Modules;

public sealed class ImplementUpdaterTests
{
    private static ImplementUpdater Template() => new SceneObject("ImplementUpdater").AddComponent<ImplementUpdater>();

    [Fact]
    public void TheImplementersAreNotDoneUntilTheGameLoopIsOnTheBus()
    {
        using var f = new ModuleFixture();
        f.Group(Template(), ScriptedImplementer.Template("Music"));
        f.Module.Initialize();
        // The level is reported too, so the loop is the one thing still missing and the queue
        // names only its implementer.
        f.Report(ModuleFixture.LevelWith("Level1"));
        f.Host.Step(5);

        Assert.False(f.Module.Ready);
        Assert.Equal(new[] { "ImplementUpdater" }, f.Module.Queue);

        try
        {
            f.Host.Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>().Connect(f.Bus);
            f.Host.Step(2);

            Assert.True(f.Module.Ready);
            Assert.Empty(f.Module.Queue);
        }
        finally
        {
            ProcessUpdater.SetProcessesTime(-1);
        }
    }

    [Fact]
    public void WithTheLoopAlreadyThereItReportsAtOnceAndItsResetSucceedsAtOnce()
    {
        using var f = new ModuleFixture();
        try
        {
            f.Host.Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>().Connect(f.Bus);
            var implementer = f.Host.Scene.CreateObject("ImplementUpdater").AddComponent<ImplementUpdater>();
            var reports = new List<bool>();

            implementer.Implement(f.Bus, reports.Add);
            implementer.Reset(reports.Add);

            // No frame is stepped between the calls and this check, so both answers must have come
            // within the calls.
            Assert.Equal(new[] { true, true }, reports);
        }
        finally
        {
            ProcessUpdater.SetProcessesTime(-1);
        }
    }
}
