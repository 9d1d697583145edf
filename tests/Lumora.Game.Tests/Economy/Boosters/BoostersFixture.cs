/*
 * Puts a booster service on a headless scene, so that tests drive it through bus signals and read
 * back the signals, stored charges and restore marks it leaves. The constructor wires the loader,
 * manager, probe and recorder but does not start the service. A test first adjusts charges or
 * opening levels, then calls Implement, which starts the service and reports a level. The level
 * controller is a shared instance, so it is reset both on construction and on disposal to keep one
 * test's level out of the next.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tests.Economy.Boosters;

/// <summary>
/// The booster service of a level: a content loader holding one modifier per listed booster, a
/// modifiable that records what it is given, the level reported to the level controller, and
/// every bus signal recorded.
/// </summary>
internal sealed class BoostersFixture : IDisposable
{
    /// <summary>
    /// Despite its name, levels counts boosters and can be at most the five names listed. With the
    /// default 3, types 0 to 2 exist and type 3 is outside the list. Modifier i and setting i must
    /// share a name, and "Effect" + i is what tests look for in the probe.
    /// </summary>
    public BoostersFixture(int levels = 3)
    {
        Economy = new EconomyFixture();
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        var names = new[] { "SpeedBooster", "DoubleHappyBooster", "TimeBooster", "LampBooster", "MusicBooster" };
        for (var i = 0; i < levels; i++)
        {
            var modifier = new SceneObject(names[i]).AddComponent<Upgrade>();
            modifier.target = "Effect" + i;
            Loader.Modifiers.Add(modifier);
        }
        Bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", Loader));
        Manager = Economy.Host.Scene.CreateObject("ImplementBoosters").AddComponent<ImplementBoosters>();
        for (var i = 0; i < levels; i++) Manager.boosters.Add(new ImplementBoosters.BoosterSettings { name = names[i], availableFrom = 6 });
        Probe = new ModifiableProbe();
        UpgradesSystem.Instance.RegisterUpgradable(Probe);
        Bus.OnSignal<GameActions>((action, data) => Signals.Add((action, data)));
    }

    public EconomyFixture Economy { get; }

    public DataBus Bus => Economy.Bus;

    public BoosterLoader Loader { get; } = new();

    public ImplementBoosters Manager { get; }

    public ModifiableProbe Probe { get; }

    public List<(GameActions action, IDataProvider? data)> Signals { get; } = new();

    public List<bool> Reports { get; } = new();

    public int Charges(int type) => Economy.Settings.GetInt(BoosterCharges.CountKey(type), BoosterCharges.DefaultCharges);

    public void SetCharges(int type, int charges) => Economy.Settings.SetInt(BoosterCharges.CountKey(type), charges);

    /// <summary>
    /// A mark that was never written reads as 0, the same as one that was cleared.
    /// </summary>
    public int Mark(int type) => Economy.Settings.GetInt(BoosterCharges.RestoreKey(type), 0);

    /// <summary>
    /// Filters Signals again on each enumeration, and reads data only from BoosterApplied entries,
    /// so a null payload on another signal does no harm.
    /// </summary>
    public IEnumerable<int> Applied => Signals.Where(s => s.action == GameActions.BoosterApplied).Select(s => s.data!.Get<int>("Booster"));

    /// <summary>Implements the service and reports level <paramref name="level"/> of house <paramref name="house"/>.</summary>
    public void Implement(int house = 1, int level = 10)
    {
        // The service is started before the level is known; the level report and two frames then
        // let it finish and add its result to Reports.
        Manager.Implement(Bus, Reports.Add);
        ReportLevel(house, level);
        Economy.Step(2);
    }

    public void ReportLevel(int house, int level) =>
        LevelController.Instance.Initialize(60f, new Level { Name = "Level" + level, levelNumber = level }, house, Bus);

    public void Use(int type) => Bus.Signal(GameActions.BoosterUsed, new DataBox("Booster", type));

    public void Signal(GameActions action) => Bus.Signal(action, new DataBox());

    public void Dispose()
    {
        Economy.Dispose();
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
    }

    internal sealed class ModifiableProbe : IModifiable
    {
        public List<string> Given { get; } = new();

        public void Apply(IModifier upgrade) => Given.Add(upgrade.ID);

        public void Reset() => Given.Clear();
    }

    internal sealed class BoosterLoader : IResourcesProvider
    {
        public List<Upgrade> Modifiers { get; } = new();

        public bool Inited => true;

        public float Progress => 1f;

        public void Init(IDataProvider data)
        {
        }

        public void Unload(object asset)
        {
        }

        public void LoadAsync(string path, Action<object?> onFinish) => onFinish(null);

        public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(null);

        public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => onFinish(null);

        /// <summary>
        /// Answers within the call. The booster group yields the modifiers that are a T, and any
        /// other path gets an empty list, not null.
        /// </summary>
        public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class =>
            onFinish(path == ImplementBoosters.GroupName ? Modifiers.OfType<T>().Cast<T?>().ToList() : new List<T?>());
    }
}
