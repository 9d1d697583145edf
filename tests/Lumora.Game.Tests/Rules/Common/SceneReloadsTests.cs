/*
 * Restarts the shipped main scene by a bus signal and checks that what was registered by name
 * beforehand no longer calls into it. The constructor resets the process-wide state, attaches the
 * content and loads the scene. The test then waits for the modules, registers an entry of each
 * kind, signals the restart, and tries the entries both through handles taken earlier and by a new
 * lookup.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Rules.Common;
using Lumora.Game.Tests.Core.Startup;
using RulesEngine = Lumora.Game.Rules.Common.Rules;

namespace Lumora.Game.Tests.Rules.Common;

/// <summary>The shipped scene, headless: a restart of the scene leaves nothing of the old scene in the by-name registries.</summary>
public sealed class SceneReloadsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });

    public SceneReloadsTests()
    {
        AssemblerFixture.ResetProcessState();
        RulesEngine.Clear();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
    }

    public void Dispose()
    {
        host.Dispose();
        RulesEngine.Clear();
        ActionDelegate.Clear();
        ConditionDelegate.Clear();
        ObjectDelegate.Clear();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Fact]
    public void ARestartOfTheSceneUnbindsEveryRegistrationOfTheOldScene()
    {
        var assembler = host.Scene.FindFirst<Assembler>()!;
        var initialized = false;
        assembler.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) => initialized = true);
        // Steps at most 300 frames; the entries below are to belong to a scene that is fully up.
        Assert.True(host.StepUntil(() => initialized, 300), "the scene never finished loading");
        var calls = new List<string>();
        var action = ActionDelegate.RegisterAction("Knock", () => calls.Add("knock"));
        ActionDelegate<int>.RegisterAction("Knock", _ => calls.Add("knock int"));
        ConditionDelegate.AddTo("Ready", () => true, () => calls.Add("ready"));
        // The object entry is bound to the assembler, a component of the scene about to be
        // replaced.
        var oven = ObjectDelegate.RegisterObject("Oven", assembler);
        oven.RegisterMethod("Bake", () => calls.Add("bake"));
        RulesEngine.AddRule(() => true, () => calls.Add("pair"));

        assembler.dataBus.Signal(GameActions.RestarScene);
        // The old scene still plays out the frame of the signal; it is reloaded at its end.
        host.Step();
        // The conditions given above are true from the start, so the last frame of the old scene
        // may still add calls; only those made after the reload count.
        calls.Clear();
        host.Step(2);

        action.Execute();
        ActionDelegate<int>.GetAction("Knock").Execute(1);
        // Its test was a constant true, so false here means that the condition was unbound, not
        // merely re-evaluated.
        Assert.False(ConditionDelegate.GetCondition("Ready").IsTrue());
        oven.Method("Bake")();
        Assert.Null(ObjectDelegate.Get<Assembler>("Oven"));
        Assert.Empty(calls);
        // A different assembler shows that the scene really was reloaded, without which the checks
        // above would prove little.
        Assert.NotSame(assembler, host.Scene.FindFirst<Assembler>());
    }
}
