using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Devtools.Cheats;
using Lumora.Game.Tests.Core.Modules;

namespace Lumora.Game.Tests.Devtools.Cheats;

/// <summary>
/// A development run whose cheats reach a bus of the test's own: it offers the content loader (with
/// the levels of house 1) and the current house, and records every signal sent on it.
/// </summary>
internal sealed class CheatFixture : IDisposable
{
    public CheatFixture(params int[] levelNumbers)
    {
        var resources = new TableResources();
        // Delivered out of order and with an empty entry, as a real load may be.
        resources.Groups["House1/Levels"] = levelNumbers.Reverse()
            .Select(n => (object?)new Level { Name = "Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), levelNumber = n })
            .Append(null).ToList();
        Bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", resources));
        Bus.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 1));
        Bus.OnSignal<GameActions>((action, data) => Signals.Add((action, data)));
        CheatCommands.BusOverride = () => Bus;
        Run = new PanelFixture();
        Run.Host.Step(3);
    }

    public DataBus Bus { get; } = new();

    public PanelFixture Run { get; }

    public List<(GameActions Action, IDataProvider? Data)> Signals { get; } = new();

    public Scene Scene => Run.Host.Scene;

    /// <summary>The modules report ready: the cheat pages build their widgets.</summary>
    public CheatsPanel Ready()
    {
        Bus.Signal(GameActions.AllModulesInitialized, new DataBox());
        Run.Host.Step();
        return Run.RequireMenu.Behaviours.OfType<CheatsPanel>().Single();
    }

    public void Dispose()
    {
        CheatCommands.BusOverride = null;
        LevelController.Instance.Reset();
        Run.Dispose();
    }
}
