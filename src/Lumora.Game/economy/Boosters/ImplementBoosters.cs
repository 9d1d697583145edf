using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.Modules;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Boosters;

/// <summary>
/// The booster service, published on the bus as "BoostersManager": it knows which boosters the
/// current house and level allow, applies the boosters used for a level as modifiers (the assets of
/// the content group "Boosters", matched by name), charges each once and removes them again at the
/// soft reset. Boosters used before <see cref="GameActions.GameStarted"/> wait for it; from then on
/// they apply at once. The list's position is the booster type.
/// <para>
/// Choosing a booster takes no charge, so a booster chosen and not used costs nothing and gives
/// nothing back: a mark left over from such a choice is cleared without a credit.
/// </para>
/// </summary>
public sealed class ImplementBoosters : ImplementerBase
{
    /// <summary>The bus provider name, and the key in its box.</summary>
    public const string ProviderName = "BoostersManager";

    /// <summary>The content group of the booster modifiers.</summary>
    public const string GroupName = "Boosters";

    /// <summary>One booster type: its modifier's name and, in house 1, its first level.</summary>
    [Serializable]
    public sealed class BoosterSettings
    {
        public string name = string.Empty;

        public int availableFrom;
    }

    /// <summary>Position = booster type.</summary>
    public List<BoosterSettings> boosters = new();

    private readonly List<int> appliedBoosters = new();
    private readonly List<int> boostersInUse = new();
    private readonly DataBox provide = new();
    private Upgrade?[] modifiers = Array.Empty<Upgrade?>();
    private bool listening;

    /// <summary>Types used for this level, in order; a type may repeat.</summary>
    public IReadOnlyList<int> AppliedBoosters => appliedBoosters;

    /// <summary>Types applied in this level, each once.</summary>
    public IReadOnlyList<int> BoostersInUse => boostersInUse;

    public bool gameStarted { get; private set; }

    public Level? currLevel { get; private set; }

    public int currHouseInd { get; private set; }

    public IDataBus? dataBus { get; private set; }

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    /// <summary>Waits for the level and the content loader, loads the modifiers, publishes itself, clears old marks and listens; then reports success.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        StartRoutine(Setup(bus, onFinish));
    }

    /// <summary>Ends the level's boosters, waits for the next level and reports success.</summary>
    public override void Reset(Action<bool> onFinish) => StartRoutine(ResetRoutine(onFinish));

    /// <summary>The loaded modifier of a type, or null.</summary>
    public Upgrade? GetModifier(int type) => type >= 0 && type < modifiers.Length ? modifiers[type] : null;

    public bool IsBoosterInUse(int type) => boostersInUse.Contains(type);

    /// <summary>Whether the type can be chosen: any listed type outside house 1; in house 1 from its first level on.</summary>
    public bool IsBoosterAvailable(int type)
    {
        if (type < 0 || type >= boosters.Count) return false;
        return currHouseInd > 1 || (currLevel?.levelNumber ?? 0) >= boosters[type].availableFrom;
    }

    /// <summary>The stored charges of the type.</summary>
    public int GetBoostersCount(int type) => BoosterCharges.Get(Settings, type);

    /// <summary>Clears the marks of boosters chosen and not used; choosing took no charge, so none is given back.</summary>
    public void Apply()
    {
        var settings = Settings;
        if (settings is null) return;
        for (var i = 0; i < boosters.Count; i++)
        {
            var restore = settings.GetInt(BoosterCharges.RestoreKey(i), 0);
            CustomDebug.Log("[Boosters] restore " + restore + " of type " + i);
            settings.SetInt(BoosterCharges.RestoreKey(i), 0);
        }
    }

    /// <summary>Traces the modifiers in force.</summary>
    public void Info() => UpgradesSystem.Instance.Print();

    protected override void OnDestroy()
    {
        if (dataBus is not { } bus) return;
        if (listening)
        {
            bus.RemoveListener<GameActions>(GameActions.BoosterUsed, OnBoosterUsed);
            bus.RemoveListener<GameActions>(GameActions.BoosterCanceled, OnBoosterCanceled);
            bus.RemoveListener<GameActions>(GameActions.GameStarted, OnGameStarted);
        }
        if (bus.HasProvider<ImplementBoosters>(ProviderName)) bus.RemoveDataProvider<ImplementBoosters>(ProviderName, provide);
    }

    private IEnumerator Setup(IDataBus bus, Action<bool> onFinish)
    {
        dataBus = bus;
        CustomDebug.Log("Waiting Level");
        yield return WaitForLevel();

        CustomDebug.Log("[Boosters] Waiting ResourcesProvider");
        IResourcesProvider? resources = null;
        Request<IResourcesProvider>(bus, "ResourcesProvider", found => resources = found);
        while (resources is null) yield return null;

        CustomDebug.Log("[Boosters] Request Boosters");
        List<Upgrade?>? loaded = null;
        resources.LoadAllAsync<Upgrade>(GroupName, list => loaded = list ?? new List<Upgrade?>());
        while (loaded is null) yield return null;
        MatchModifiers(loaded);

        provide.Set(ProviderName, this);
        bus.AddDataProvider<ImplementBoosters>(ProviderName, provide);
        Apply();
        if (!listening)
        {
            listening = true;
            bus.OnSignal<GameActions>(GameActions.BoosterUsed, OnBoosterUsed);
            bus.OnSignal<GameActions>(GameActions.BoosterCanceled, OnBoosterCanceled);
            bus.OnSignal<GameActions>(GameActions.GameStarted, OnGameStarted);
        }
        onFinish?.Invoke(true);
    }

    private IEnumerator ResetRoutine(Action<bool> onFinish)
    {
        gameStarted = false;
        foreach (var type in appliedBoosters)
            if (GetModifier(type) is { } modifier) UpgradesSystem.Instance.RemoveUpgrade(modifier);
        appliedBoosters.Clear();
        boostersInUse.Clear();
        yield return WaitForLevel();
        Apply();
        onFinish?.Invoke(true);
    }

    private IEnumerator WaitForLevel()
    {
        var wait = LevelController.Instance.WaitForLevel();
        while (!wait.Received) yield return null;
        currLevel = wait.Level;
        currHouseInd = LevelController.Instance.loadedHouseInd;
    }

    private void MatchModifiers(List<Upgrade?> loaded)
    {
        modifiers = new Upgrade?[boosters.Count];
        for (var i = 0; i < boosters.Count; i++)
        {
            foreach (var asset in loaded)
                if (asset.IsAlive() && asset.Name == boosters[i].name) modifiers[i] = asset;
            if (modifiers[i] is null && !string.IsNullOrEmpty(boosters[i].name))
                Log.Warning($"[Boosters] No modifier named '{boosters[i].name}' in the group \"{GroupName}\"; booster {i} has no effect.");
        }
    }

    private void OnBoosterUsed(GameActions action, IDataProvider? data)
    {
        if (!PayloadReader.TryGet<int>(data, "Booster", "[Boosters]", out var type)) return;
        CustomDebug.Log("[Boosters] used " + type + " " + gameStarted);
        if (type < 0 || type >= boosters.Count) return;
        appliedBoosters.Add(type);
        if (gameStarted) ApplyBooster(type);
    }

    private void OnBoosterCanceled(GameActions action, IDataProvider? data)
    {
        if (!PayloadReader.TryGet<int>(data, "Booster", "[Boosters]", out var type)) return;
        CustomDebug.Log("[Boosters] cancel " + type);
        if (type >= 0 && type < boosters.Count) appliedBoosters.Remove(type);
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        // The level starts once; a second start signal must not apply and charge the queue again.
        if (gameStarted) return;
        gameStarted = true;
        foreach (var type in appliedBoosters.ToArray()) ApplyBooster(type);
    }

    private void ApplyBooster(int type)
    {
        if (GetModifier(type) is { } modifier) UpgradesSystem.Instance.ApplyUpgrade(modifier);
        dataBus?.Signal(GameActions.BoosterApplied, new DataBox("Booster", type));
        if (!boostersInUse.Contains(type)) boostersInUse.Add(type);
        if (BoosterCharges.ChargedByItsButton(type)) return;
        BoosterCharges.SpendOne(Settings, type);
    }
}
