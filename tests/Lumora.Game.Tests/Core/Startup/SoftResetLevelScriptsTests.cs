/*
 * Follows scripted level scripts through a first loading and a soft reset, using a static journal
 * of their implement, reset and dispose calls. The constructor registers two levels, starts three
 * modules and a house, waits for the first loading and then empties the journal. Each test signals
 * Finish, waits for the second loading and compares the journal, in order, with what the reset
 * should do to the scripts.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Tests.Core.Modules;

namespace Lumora.Game.Tests.Core.Startup;

/// <summary>The level scripts through whole loading cycles: the assembler, the implementer module and the level flow that reports the stored level.</summary>
public sealed class SoftResetLevelScriptsTests : IDisposable
{
    private readonly AssemblerFixture fixture = new();

    public SoftResetLevelScriptsTests()
    {
        // The journal is static, so entries from an earlier test would otherwise show up in the
        // first comparison.
        ScriptedImplementer.Journal.Clear();
        // Both levels are registered before the modules load, each with one script whose name
        // tells the journal entries apart.
        fixture.Loader.Assets["House1/Levels/Level1.asset"] = ModuleFixture.LevelWith("Level1", ScriptedImplementer.Template("Script1"));
        fixture.Loader.Assets["House1/Levels/Level2.asset"] = ModuleFixture.LevelWith("Level2", ScriptedImplementer.Template("Script2"));
        fixture.Load(
            new SceneObject("UpdaterModule").AddComponent<UpdaterModule>(),
            new SceneObject("ImplementModule").AddComponent<ImplementModule>(),
            new SceneObject("TasksModule").AddComponent<TasksModule>());
        // The level flow reports a level once the house stands.
        fixture.Host.Scene.CreateObject("House").AddComponent<House>().Init();
        Assert.True(fixture.StepUntilAllModulesInitialized());
        Assert.Equal(new[] { "Implement Script1" }, ScriptedImplementer.Journal);
        ScriptedImplementer.Journal.Clear();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Looked up anew on each read; Single throws unless exactly one such module is active.
    /// </summary>
    private ImplementModule Implementers => fixture.Assembler.ActiveModules.OfType<ImplementModule>().Single();

    [Fact]
    public void ASoftResetOnTheSameLevelResetsEachScriptAndImplementsNone()
    {
        var script = Implementers.LevelScripts.Single();

        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        // The count includes the loading finished in the constructor, so 2 stands for the end of
        // this reset.
        Assert.True(fixture.StepUntilAllModulesInitialized(count: 2));

        Assert.Equal(new[] { "Reset Script1" }, ScriptedImplementer.Journal);
        Assert.Same(script, Implementers.LevelScripts.Single());
        Assert.False(script.IsDestroyed);
    }

    [Fact]
    public void ASoftResetOntoAnotherLevelDisposesTheOldScriptsBeforeImplementingTheNew()
    {
        // Taken before the reset, because LevelScripts holds the new level's script afterwards.
        var old = Implementers.LevelScripts.Single();
        // Must come before the signal, since the reset loads whichever level is current. The pair
        // (1, 1) leads to Level2, as the last assertion shows.
        LevelController.Instance.SetCurrentLevel(1, 1);

        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        Assert.True(fixture.StepUntilAllModulesInitialized(count: 2));

        Assert.Equal(new[] { "Dispose Script1", "Implement Script2" }, ScriptedImplementer.Journal);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Script2", Implementers.LevelScripts.Single().Name);
        Assert.Equal("Level2", LevelController.Instance.loadedLevel!.Name);
    }
}
