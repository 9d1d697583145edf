using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Needs;

/// <summary>
/// The least stand-in for the house implementer until the house objects land: once per scene load
/// it loads the current house's template ("House" + house + "/House.prefab"), makes the live house
/// from it, calls <see cref="House.Init"/>, publishes it on the bus as "House" (a box with the key
/// "House") and waits for the loaded level; from then on every <see cref="GameActions.GameStarted"/>
/// is passed on to the named event "GameStarted" with the signal's payload. The level's extra
/// objects and the level-gated house objects come with the house objects. A soft reset waits for
/// the next level; the house stays.
/// <para>A missing house template keeps it waiting, so loading never completes (logged once).</para>
/// </summary>
public sealed class ImplementHouse : ImplementerBase
{
    /// <summary>The bus provider name, and the key in its box.</summary>
    public const string ProviderName = "House";

    /// <summary>The named event that hears of <see cref="GameActions.GameStarted"/>.</summary>
    public const string GameStartedEventName = "GameStarted";

    private readonly DataBox houseProvide = new();
    private IResourcesProvider? resources;
    private IDataBus? dataBus;
    private bool forwarding;

    /// <summary>The live house, once made.</summary>
    public House? house { get; private set; }

    /// <summary>The level the controller reported last.</summary>
    public Level? currLevel { get; private set; }

    /// <summary>Loads and makes the house, publishes it and reports success once the level is known; never reports failure.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        StartRoutine(Load(bus, onFinish));
    }

    /// <summary>Waits for the next level, then reports success.</summary>
    public override void Reset(Action<bool> onFinish) => StartRoutine(WaitForLevel(onFinish));

    protected override void OnDestroy()
    {
        if (forwarding) dataBus?.RemoveListener<GameActions>(GameActions.GameStarted, OnGameStarted);
    }

    private IEnumerator Load(IDataBus bus, Action<bool> onFinish)
    {
        dataBus = bus;
        CustomDebug.LogError("[House] Implement House");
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

    private void OnGameStarted(GameActions action, IDataProvider? data) =>
        EventDelegate.GetEvent(GameStartedEventName).Trigger(data);
}
