/*
 * Checks the module that loads the listed menu panels and sets them up on the bus. The constructor
 * creates the module in a headless scene and connects it to the bus; each test then fills the menu
 * list, calls Initialize and steps the host. Loading starts only once a resources provider is on
 * the bus, and HeldLoader gives its answers one by one, so a test can see the module between two
 * loads.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Tests.Core.Menus;

public sealed class ViewModuleTests : IDisposable
{
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly DataBus bus = new();
    private readonly HeldLoader loader = new();
    private readonly ViewModule module;

    public ViewModuleTests()
    {
        ProbeMenu.Journal.Clear();
        module = host.Scene.CreateObject("ViewModule").AddComponent<ViewModule>();
        module.Connect(bus);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only the part after the last slash is kept, but a slash in first position does not cut, so
    /// "/Pause" stays whole. An entry ending in a slash leaves an empty name and gives "Menus/".
    /// </summary>
    [Theory]
    [InlineData("UI/Panels/MainMenu", "Menus/MainMenu")]
    [InlineData("Shop", "Menus/Shop")]
    [InlineData("/Pause", "Menus//Pause")]
    [InlineData("Panels/", "Menus/")]
    public void AnEntryAsksForItsLastNameUnderMenus(string entry, string path) => Assert.Equal(path, ViewModule.PathOf(entry));

    [Fact]
    public void PanelsAreMadeInListOrderOnceAllAreLoadedAndMissingOnesAreSkipped()
    {
        loader.Assets["Menus/MainMenu"] = ProbeMenu.Template("MainMenu");
        loader.Assets["Menus/Pause"] = ProbeMenu.Template("Pause");
        // Of the five entries, the null and the empty one are never asked for. "Gone" is asked for
        // and answered with null, so three loads lead to two panels.
        module._menus = new List<AssetPath?> { new("Folder/MainMenu"), null, new(""), new("Gone"), new("Pause") };
        module.Initialize();
        host.Step();
        // The module has a bus but no loader on it yet, so it has to keep waiting.
        Assert.False(module.Ready);

        bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", loader));
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            Assert.Empty(ProbeMenu.Journal);
            // Exactly one load waits in each round: the next path is requested only after the
            // previous one is answered. No panel is initialised until the last answer is in.
            Assert.Equal(1, loader.Waiting);
            loader.ReleaseOne();
        }
        host.Step();

        Assert.Equal(new[] { "Menus/MainMenu", "Menus/Gone", "Menus/Pause" }, loader.Asked);
        Assert.Equal(new[] { "Init MainMenu", "Init Pause" }, ProbeMenu.Journal);
        Assert.True(module.Ready);
        Assert.Equal(new[] { "MainMenu", "Pause" }, module.menus.Select(m => m.Name));
        Assert.All(module.menus, m => Assert.Same(module.UI, m.SceneObject.Parent));
        Assert.All(module.menus, m => Assert.Same(bus, ((ProbeMenu)m).Bus));
        Assert.Same(bus, module.databus);
    }

    [Fact]
    public void AResetResetsEveryPanelInOrderAndTheModuleStaysReady()
    {
        loader.Assets["Menus/A"] = ProbeMenu.Template("A");
        loader.Assets["Menus/B"] = ProbeMenu.Template("B");
        module._menus = new List<AssetPath?> { new("A"), new("B") };
        bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", loader));
        module.Initialize();
        Assert.True(host.StepUntil(() =>
        {
            // Releasing inside the condition feeds the loader while the host steps; without it the
            // module would never become ready.
            if (loader.Waiting > 0) loader.ReleaseOne();
            return module.Ready;
        }, 20));
        // Removes the Init entries, so the journal holds only what Reset causes.
        ProbeMenu.Journal.Clear();

        module.Reset();

        Assert.Equal(new[] { "Reset A", "Reset B" }, ProbeMenu.Journal);
        Assert.True(module.Ready);
        Assert.Equal(2, module.menus.Count);
    }
}
