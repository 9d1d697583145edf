using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.Modules;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Needs;

/// <summary>
/// Brings in the current house once per scene load: loads its template ("House" + house +
/// "/House.prefab"), makes the live house from it, calls <see cref="House.Init"/> and publishes it
/// on the bus as "House" (a box with the key "House"). Once the level is known it makes the level's
/// extra objects (<see cref="Level.toInstantiate"/>), then initialises every house object of the
/// scene with the level number and makes and initialises each entry of <see cref="House.objects"/>
/// due at that level. From then on every <see cref="GameActions.GameStarted"/> is passed on to the
/// named event "GameStarted" with the signal's payload.
/// <para>After a soft reset it waits for the next level, makes the entries now due and initialises
/// every house object again, copies made earlier included; nothing is made twice and the house
/// stays.</para>
/// <para>A missing house template is logged as an error with its path, and loading waits.</para>
/// </summary>
public sealed class ImplementHouse : ImplementerBase
{
    /// <summary>The bus provider name, and the key in its box.</summary>
    public const string ProviderName = "House";

    /// <summary>The named event that hears of <see cref="GameActions.GameStarted"/>.</summary>
    public const string GameStartedEventName = "GameStarted";

    private readonly DataBox houseProvide = new();
    private readonly List<SceneObject> instantiated = new();
    private readonly Dictionary<HouseObject, HouseObject> houseObjects = new();
    private readonly List<HouseObject> houseObjectsOrder = new();
    private IResourcesProvider? resources;
    private IDataBus? dataBus;
    private bool forwarding;

    /// <summary>The registry's transition effect for this scene load; the house objects show their changes with it.</summary>
    public SceneObject? transitionEffect;

    /// <summary>The live house, once made.</summary>
    public House? house { get; private set; }

    /// <summary>The level the controller reported last.</summary>
    public Level? currLevel { get; private set; }

    /// <summary>Copies made from the first level's <see cref="Level.toInstantiate"/>.</summary>
    public IReadOnlyList<SceneObject> Instantiated => instantiated;

    /// <summary>Every live house object, in the order it joined.</summary>
    public IReadOnlyList<HouseObject> HouseObjects => houseObjectsOrder;

    /// <summary>Loads and makes the house, publishes it and reports success once the level is known; never reports failure.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        StartRoutine(Load(bus, onFinish));
    }

    /// <summary>Waits for the next level, makes the entries now due and initialises every house object again; then reports success.</summary>
    public override void Reset(Action<bool> onFinish) => StartRoutine(Reinit(onFinish));

    protected override void OnDestroy()
    {
        if (forwarding) dataBus?.RemoveListener<GameActions>(GameActions.GameStarted, OnGameStarted);
    }

    private IEnumerator Load(IDataBus bus, Action<bool> onFinish)
    {
        dataBus = bus;
        CustomDebug.LogError("[House] Implement House");
        if (transitionEffect is not null) UpgradesSystem.Instance.transitionEffect = transitionEffect;
        Request<IResourcesProvider>(bus, "ResourcesProvider", found => resources = found);
        CustomDebug.LogError("[House] Waiting for resources");
        while (resources is null) yield return null;

        if (bus.HasProvider<House>(ProviderName)) bus.RemoveDataProvider<House>(ProviderName, houseProvide);
        house = null;
        int? houseInd = null;
        Request<int>(bus, "CurrentHouseInd", found => houseInd = found);
        while (houseInd is null) yield return null;
        CustomDebug.LogError("Requested current house " + houseInd.Value);
        var path = "House" + houseInd.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/House.prefab";
        CustomDebug.LogError("[House] Load house " + path);
        var answered = false;
        resources.LoadAsync<House>(path, template =>
        {
            answered = true;
            CustomDebug.LogError("[House] Loaded " + template);
            if (!template.IsAlive() || !this.IsAlive()) return;
            house = Scene!.Instantiate(template);
            house.Init();
        });
        while (!answered) yield return null;
        if (house is null) Lumora.Engine.Diagnostics.Log.Error("[House] No house template at " + path + "; the game cannot start.");
        while (house is null) yield return null;
        houseProvide.Set<House>(ProviderName, house);
        bus.AddDataProvider<House>(ProviderName, houseProvide);

        yield return WaitForLevel(null);
        yield return null;
        ApplyLevel(bus);

        if (!forwarding)
        {
            forwarding = true;
            bus.OnSignal<GameActions>(GameActions.GameStarted, OnGameStarted);
        }
        onFinish?.Invoke(true);
    }

    private IEnumerator WaitForLevel(Action<bool>? onFinish)
    {
        CustomDebug.LogError("[House] request current level");
        currLevel = null;
        var level = LevelController.Instance.WaitForLevel();
        while (!level.Received) yield return null;
        currLevel = level.Level;
        CustomDebug.LogError("[House] Level controller inited");
        onFinish?.Invoke(true);
    }

    private IEnumerator Reinit(Action<bool>? onFinish)
    {
        yield return WaitForLevel(null);
        CustomDebug.LogError("reinit " + LevelNumber);
        if (dataBus is not null)
        {
            MakeDueEntries(dataBus, initialise: false);
            foreach (var live in houseObjectsOrder.ToArray())
                if (live.IsAlive()) live.Init(LevelNumber, dataBus);
        }
        onFinish?.Invoke(true);
    }

    private int LevelNumber => currLevel?.levelNumber ?? 0;

    private void ApplyLevel(IDataBus bus)
    {
        if (currLevel is { } level && Scene is { } scene)
            foreach (var template in level.toInstantiate)
                if (template.IsAlive()) instantiated.Add(scene.Instantiate(template));
        foreach (var live in Scene?.FindAll<HouseObject>() ?? Enumerable.Empty<HouseObject>())
        {
            if (!live.SceneObject.ActiveInHierarchy || houseObjects.ContainsKey(live)) continue;
            live.Init(LevelNumber, bus);
            live.prefab = live;
            Add(live, live);
        }
        MakeDueEntries(bus, initialise: true);
    }

    // The house list's entries due at this level that have no live copy yet.
    private void MakeDueEntries(IDataBus bus, bool initialise)
    {
        if (!house.IsAlive() || Scene is not { } scene) return;
        foreach (var entry in house.objects)
        {
            if (!entry.IsAlive() || entry.useFromLevel < 0 || LevelNumber < entry.useFromLevel || houseObjects.ContainsKey(entry)) continue;
            var copy = scene.Instantiate(entry.SceneObject, house.SceneObject).GetComponent<HouseObject>()!;
            if (initialise) copy.Init(LevelNumber, bus);
            copy.prefab = entry;
            Add(entry, copy);
        }
    }

    private void Add(HouseObject key, HouseObject live)
    {
        houseObjects.Add(key, live);
        houseObjectsOrder.Add(live);
    }

    private void OnGameStarted(GameActions action, IDataProvider? data) =>
        EventDelegate.GetEvent(GameStartedEventName).Trigger(data);
}
