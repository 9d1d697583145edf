using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.Startup;
using Lumora.Game.Devtools.Cheats;
using Lumora.Game.Economy.Wallets;
using static Lumora.Game.Economy.Workshop.WorkshopParts;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The upgrade workshop, shown as the journal: the current house's items with their levels, the
/// orders placed for their next levels and the window that shows them. A purchase places an order
/// that arrives after its level's delivery time in real time (the application's wall clock, also
/// while the game is closed); a claim raises the item's stored level and puts the level's upgrade in
/// force through <see cref="UpgradesSystem"/>. Created once per scene load by the menu loader;
/// <see cref="Init"/> loads the items and orders once, a soft reset (<see cref="Reset"/>) only waits
/// for the next level and raises <see cref="onInited"/> again. Main thread only.
/// </summary>
public sealed partial class JournalPanelControl : IMenu, IWorkshopDelivery
{
    /// <summary>The panel's name in the panel signals and permissions.</summary>
    public const string PanelName = "Journal";

    /// <summary>The level number used while no level is known.</summary>
    public const int UnknownLevel = 999;

    private readonly List<Action> initedListeners = new();
    private IDataBus? databus;
    private bool started;

    /// <summary>The house's items, sorted by id.</summary>
    public List<ShopItem> items { get; private set; } = new();

    /// <summary>The orders placed and not yet claimed.</summary>
    public List<Order> orders { get; } = new();

    /// <summary>The bus handed to <see cref="Init"/>; none before it.</summary>
    public IDataBus? dataBus => databus;

    /// <summary>House number of the bus value "CurrentHouseInd"; part of the level keys.</summary>
    public int house_id { get; private set; } = 1;

    /// <summary>House number of the loaded level; part of the order keys.</summary>
    public int currHouseNumber { get; private set; } = 1;

    /// <summary>Number of the loaded level; <see cref="UnknownLevel"/> while none is known.</summary>
    public int currLevelNumber { get; private set; } = UnknownLevel;

    /// <summary>Start-up has finished (again, after a soft reset).</summary>
    public bool inited { get; private set; }

    /// <summary>A level has ended since the last automatic opening.</summary>
    public bool canOpenJournal { get; private set; }

    /// <summary>The house's recommendation object, or none.</summary>
    public Recommendations? recomendations { get; private set; }

    /// <summary>The happiness wallet.</summary>
    public Wallet? happinessWallet { get; private set; }

    /// <summary>The claim popup.</summary>
    public DeliveryPanel? deliveryPanel;

    /// <summary>Covers the screen while a claim run runs, so no second one starts.</summary>
    public SceneObject? block;

    /// <summary>
    /// Raised after start-up and after every change of items, levels or orders. A listener added
    /// while <see cref="inited"/> is true is also called at once.
    /// </summary>
    public event Action onInited
    {
        add
        {
            if (value is null || initedListeners.Contains(value)) return;
            initedListeners.Add(value);
            if (inited) value();
        }
        remove => initedListeners.Remove(value);
    }

    /// <summary>Listeners of <see cref="onInited"/> now (for the tests of their symmetry).</summary>
    public int InitedListenerCount => initedListeners.Count;

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    private DateTime UtcNow => (Application?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    public override void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        base.Init(bus);
        databus = bus;
        HideWindow();
        happinessWallet = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
        canOpenJournal = false;
        bus.OnSignal<GameActions>(GameActions.BtnJournalPressed, OnJournalPressed);
        bus.OnSignal<GameActions>(GameActions.GameOver, OnGameOver);
        bus.OnSignal<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
        bus.OnSignal<GameActions>(GameActions.BtnStartPressed, OnStartPressed);
        bus.OnSignal<GameActions>(GameActions.UpgradeDelivered, OnUpgradeDelivered);
        StartRoutine(RequestCurrentLevel(StartupCompleted));
    }

    /// <summary>
    /// The soft reset: the journal comes back on and waits for the next level; orders, cards and the
    /// upgrades in force stay as they are. A window left open is closed with its closing signals.
    /// </summary>
    public override void Reset()
    {
        if (windowOpen) Closed();
        SceneObject.SetActive(true);
        inited = false;
        StartRoutine(RequestCurrentLevel(RaiseInited));
    }

    /// <summary>
    /// The stored level of the item at <paramref name="index"/>; 0 outside the list. A stored value
    /// outside the item's levels (a damaged save) is logged and read as the nearest level.
    /// </summary>
    public int LoadItemLevel(int index)
    {
        if (index < 0 || index >= items.Count) return 0;
        var item = items[index];
        var stored = Settings?.GetInt(LevelKey(item), 0) ?? 0;
        var level = Math.Clamp(stored, 0, Math.Max(0, item.upgrades.Count - 1));
        if (level != stored) Log.Warning($"[Journal] '{LevelKey(item)}' holds level {stored}, which '{item.NameKey}' does not have; it counts as level {level}.");
        return level;
    }

    /// <summary>The item's level count; −1 outside the list.</summary>
    public int ItemMaxLevel(int index) => index >= 0 && index < items.Count ? items[index].upgrades.Count : -1;

    /// <summary>Whether the loaded level has unlocked the item; false outside the list.</summary>
    public bool IsItemAvailable(int index) => index >= 0 && index < items.Count && currLevelNumber >= items[index].startFromLevel;

    /// <summary>The stored-settings key of an item's level in the current house.</summary>
    public string LevelKey(ShopItem item) => LevelKey(item.NameKey, house_id);

    public static string LevelKey(string nameKey, int house) => "LevelOf" + nameKey + "_" + house.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update() => UpdateCountdown();

    protected override void OnDestroy()
    {
        if (databus is null) return;
        databus.RemoveListener<GameActions>(GameActions.BtnJournalPressed, OnJournalPressed);
        databus.RemoveListener<GameActions>(GameActions.GameOver, OnGameOver);
        databus.RemoveListener<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
        databus.RemoveListener<GameActions>(GameActions.BtnStartPressed, OnStartPressed);
        databus.RemoveListener<GameActions>(GameActions.UpgradeDelivered, OnUpgradeDelivered);
    }

    private IEnumerator RequestCurrentLevel(Action onComplete)
    {
        var bus = databus!;
        IResourcesProvider? resources = null;
        bus.GetProviderAsync<IResourcesProvider>("ResourcesProvider", p => resources = p.Get<IResourcesProvider>("ResourcesProvider"));
        while (resources is null) yield return null;

        int? house = null;
        bus.Get<int>("CurrentHouseInd", h => house = h);
        while (house is null) yield return null;
        house_id = house.Value;

        if (!started)
        {
            List<ShopItem?>? loaded = null;
            resources.LoadAllAsync<ShopItem>("House" + Text(house_id) + "/ShopItems", list => loaded = list ?? new List<ShopItem?>());
            while (loaded is null) yield return null;
            items = SortItems(loaded);

            var recommendationsLoaded = false;
            resources.LoadAsync<SceneObject>("House" + Text(house_id) + "/Recommendations.prefab", found =>
            {
                recomendations = found is not null ? Scene!.Instantiate(found, SceneObject).GetComponent<Recommendations>() : null;
                recommendationsLoaded = true;
            });
            while (!recommendationsLoaded) yield return null;
        }

        var levelKnown = false;
        LevelController.Instance.onInited += () => levelKnown = OnLevelLoaded();
        while (!levelKnown) yield return null;
        onComplete();
    }

    /// <summary>The items without negative ids, sorted by id; a gap or a repeated id is logged, since ids stand for positions.</summary>
    public static List<ShopItem> SortItems(IEnumerable<ShopItem?> loaded)
    {
        var list = loaded.Where(i => i is not null && i.Id >= 0).Select(i => i!).OrderBy(i => i.Id).ToList();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Id != i) Log.Warning($"[Journal] Item '{list[i].Name}' has id {list[i].Id} at position {i}; the workshop's ids must run 0, 1, 2, ...");
        return list;
    }

    private bool OnLevelLoaded()
    {
        currLevelNumber = UnknownLevel;
        var controller = LevelController.Instance;
        if (controller.loadedLevel is not { } level) return false;
        currLevelNumber = level.levelNumber < 0 ? UnknownLevel : level.levelNumber;
        currHouseNumber = controller.loadedHouseInd;
        foreach (var card in itemCards)
            if (card.IsAlive() && card.item is not null) card.Available(currLevelNumber >= card.item.startFromLevel);
        return true;
    }

    private void StartupCompleted()
    {
        started = true;
        LoadOrders();
        LoadAllItems();
        CheckUpgrades();
        TrySaveMinTimeDelivery();
        ShowDeliveryIcons();
        if (recomendations is not null)
        {
            recomendations.journal = this;
            RefreshMarker();
        }
        RaiseInited();
    }

    private void RaiseInited()
    {
        inited = true;
        RaiseChanged();
    }

    private void RaiseChanged()
    {
        if (!inited) return;
        foreach (var listener in initedListeners.ToArray()) listener();
    }

    private void RefreshMarker() => recomendations?.ApplyRecommendations();

    private void OnGameOver(GameActions action, IDataProvider? data) => canOpenJournal = true;

    private void OnStartPressed(GameActions action, IDataProvider? data) => SceneObject.SetActive(false);

    private void OnUpgradeDelivered(GameActions action, IDataProvider? data) => TrySaveMinTimeDelivery();

    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        if (!GameState.restart && SceneObject.ActiveInHierarchy) StartRoutine(CheckIfshouldOpenJournal());
    }

    private void OnJournalPressed(GameActions action, IDataProvider? data)
    {
        if (opening) return;
        var closest = ClosestOrder();
        if (closest is { ready: true }) OpenPanel(closest.itemName);
        else OpenPanel();
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

}
