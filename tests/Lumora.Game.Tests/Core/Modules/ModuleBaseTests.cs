/*
 * Checks the base classes that game modules and implementers derive from, using a private module
 * that can issue bus requests on demand. A helper creates the module, connects it to a bus and
 * initialises it, in that order; each test then adds providers and reads the readiness, the
 * delivered values or the log. Delivery is synchronous here, so assertions directly follow the
 * call that supplies a value.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Tests.Core.Modules;

public class ModuleBaseTests
{
    private sealed class AskingModule : ModuleBase
    {
        public readonly List<object?> Found = new();

        public void Ask<T>(string name) => Request<T>(name, v => Found.Add(v));

        /// <summary>
        /// Initialised modules are expected to be ready, and this override is where the test module
        /// sets that flag itself.
        /// </summary>
        public override void Reset() => ready = true;
    }

    private static AskingModule Connected(DataBus bus)
    {
        var module = new SceneObject("Asking").AddComponent<AskingModule>();
        module.Connect(bus);
        module.Initialize();
        return module;
    }

    [Fact]
    public void ARequestKeepsTheModuleNotReadyUntilItIsAnswered()
    {
        var bus = new DataBus();
        var module = Connected(bus);
        Assert.True(module.Ready);

        module.Ask<int>("CurrentHouseInd");
        Assert.False(module.Ready);
        Assert.Equal("the bus values \"CurrentHouseInd\"", module.WaitingFor);

        // A boxed 0 counts as an answer: it is delivered during this call, which also ends the
        // wait.
        bus.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 0));
        Assert.True(module.Ready);
        Assert.Equal(new object?[] { 0 }, module.Found);
    }

    [Fact]
    public void AnAbsentReferenceValueIsNeverDeliveredAndTheModuleStaysNotReady()
    {
        var bus = new DataBus();
        var module = Connected(bus);
        module.Ask<string>("TestLevel");
        // The provider exists but holds null, so unlike the boxed 0 for an int it does not answer
        // the request, and the name stays in the waiting list.
        bus.AddDataProvider<string>("TestLevel", new DataBox("TestLevel", null));

        Assert.Empty(module.Found);
        Assert.False(module.Ready);
        using var log = new LogCapture();
        module.LogNotReady(12);
        Assert.Equal(new[] { "[Modules] Asking is not ready after 12 s: waiting for the bus values \"TestLevel\"" }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheModulesOwnValuesAreItsProviderFace()
    {
        var bus = new DataBus();
        var module = Connected(bus);
        module.Set<IModule>("Asking", module);
        bus.AddDataProvider<IModule>("Asking", module);
        IModule? found = null;
        bus.Get<IModule>("Asking", m => found = m);
        Assert.Same(module, found);
    }

    [Fact]
    public void TheBaseImplementerResetsAtOnceAndNeverReportsAnImplement()
    {
        var implementer = new SceneObject("Plain").AddComponent<ImplementerBase>();
        var reports = new List<bool>();
        // The callback is handed over but not called, so a caller that waits for this report would
        // wait on; only the reset below reports, once, with true.
        implementer.Implement(new DataBus(), reports.Add);
        Assert.Empty(reports);
        implementer.Reset(reports.Add);
        Assert.Equal(new[] { true }, reports);
    }
}
