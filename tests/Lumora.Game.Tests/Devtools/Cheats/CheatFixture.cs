using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Devtools.Cheats;

namespace Lumora.Game.Tests.Devtools.Cheats;

/// <summary>
/// A development run whose cheats reach a bus of the test's own: it offers the content loader (with
/// the levels of house 1) and the current house, and records every signal sent on it.
/// </summary>
internal sealed class CheatFixture : IDisposable
{
    public CheatFixture(params int[] levelNumbers)
    {
        Bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", new Levels(levelNumbers)));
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

    private sealed class Levels(int[] numbers) : IResourcesProvider
    {
        public bool Inited => true;

        public float Progress => 1;

        public void Init(IDataProvider data)
        {
        }

        public void Unload(object asset)
        {
        }

        public void LoadAsync(string path, Action<object?> onFinish) => onFinish(null);

        public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(null);

        public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => onFinish(null);

        public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class
        {
            var list = new List<T?>();
            // Delivered out of order and with an empty entry, as a real load may be.
            foreach (var n in numbers.Reverse())
                list.Add(new Level { Name = "Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), levelNumber = n } as T);
            list.Add(null);
            onFinish(list);
        }
    }
}
