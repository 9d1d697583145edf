/*
 * Fills the developer panel's cheat pages in two stages that run side by side. SetWidgets starts
 * the SetUp routine, which waits for the bus, subscribes to it and then gathers the resources, the
 * current house, its levels and the notification service. The widgets are made in
 * OnAllModuleInitialized when the bus signals, from whatever SetUp has gathered by then, so that
 * method copes with an empty level list and a missing service. Most clicks go straight to
 * CheatCommands, while the house, level and progress choices wait in fields until OnLoadLevelBtn.
 * A restart signal and Dispose both end the subscriptions through Unsubscribe.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Widgets;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Services.Notifications;

namespace Lumora.Game.Devtools.Cheats;

/// <summary>
/// The panel's cheat pages ("Cheats", "Map", "Settings", "Indicators"): end the level with a win or
/// a failure, deliver the workshop's orders, top up the wallets and boosters, wipe the stored
/// settings, pick a house and level for the next scene start, change the looks of the map's centred
/// card by hand, place the hidden objects again and switch the debug trace. It waits for the scene's assembler, then builds its widgets once, when
/// that bus reports <see cref="GameActions.AllModulesInitialized"/>. The host makes a fresh page
/// after each scene load and disposes of the old one.
/// </summary>
public sealed class CheatsPanel : DevMenuBehaviour, IDisposable
{
    /// <summary>
    /// These prefixes end in "= " because the amount is appended directly, as in "HAPPY = 350".
    /// </summary>
    public const string AMOUNT_HAPPY = "HAPPY = ";
    public const string AMOUNT_CRYSTAL = "CRYSTAL = ";
    public const string AMOUNT_SPEED_BOOSTER = "SPEED booster = ";
    public const string AMOUNT_HAPPY_BOOSTER = "HAPPY booster = ";
    public const string AMOUNT_TIME_BOOSTER = "TIME booster = ";
    public const string AMOUNT_LAMP_BOOSTER = "LAMP booster = ";
    public const string AMOUNT_MUSIC_BOOSTER = "MUSIC booster = ";
    public const string ClearLabel = "Clear all stored settings";
    public const string StoreProgressLabel = "Apply the choice to the stored progress";

    /// <summary>
    /// Position 0 is house 1. The length is also the upper limit for the preselected house, so
    /// adding a name widens that range.
    /// </summary>
    private readonly string[] housesName = { "house 1", "house 2", "house 3" };
    /// <summary>
    /// One list refilled in place: LevelNames exposes this same object, so a reader sees it emptied
    /// and filled again when the house changes.
    /// </summary>
    private readonly List<string> levelsNameForWidget = new(60);
    /// <summary>
    /// Holds just the rows the panel accepted; BoosterRow answers null for a type without one.
    /// </summary>
    private readonly Dictionary<BoosterType, ButtonWidget> boosterRows = new();
    private ButtonWidget? addHappinessBtn, addCrystalsBtn;
    private DropdownWidget? housesDropdownWidget, levelsDropdownWidget;
    private IDataBus? dataBus;
    private IResourcesProvider? resourcesProvider;
    private INotificationService? notificationService;
    private RoutineHandle? setUp;
    private bool built;
    private bool setStoredProgress;
    /// <summary>
    /// Counted from 1, unlike the dropdown's positions, which count from 0.
    /// </summary>
    private int selectedHouseIndex = 1;
    /// <summary>
    /// Counted from 0, the position in the sorted level list.
    /// </summary>
    private int selectedLevelIndex;
    /// <summary>
    /// The house as the bus reports it, not limited to the listed ones; 0 until the answer arrives.
    /// </summary>
    private int currentHouseIndex;

    /// <summary>Whether the widgets are built.</summary>
    public bool IsBuilt => built;

    public IReadOnlyList<string> LevelNames => levelsNameForWidget;

    public ButtonWidget? BoosterRow(BoosterType type) => boosterRows.GetValueOrDefault(type);

    /// <summary>
    /// Returns before any widget exists; IsBuilt tells when they have been made.
    /// </summary>
    public override void SetWidgets() => setUp = DevMenu.StartRoutine(SetUp());

    public void Dispose()
    {
        // Without the stop, a routine still waiting could subscribe this disposed page to the bus.
        // The host may already be gone, hence the check.
        if (setUp is { } routine && DevMenu.IsAlive()) DevMenu.StopRoutine(routine);
        setUp = null;
        Unsubscribe();
    }

    private IEnumerator<object?> SetUp()
    {
        while (CheatCommands.CurrentBus is null) yield return null;
        dataBus = CheatCommands.CurrentBus;
        // Subscribed before the longer waits below, so that a signal sent while resources are
        // still loading is not missed.
        dataBus.OnSignal(GameActions.AllModulesInitialized, OnAllModuleInitialized, string.Empty);
        dataBus.OnSignal(GameActions.RestarScene, OnRestartScene, string.Empty);
        // The answer comes through a callback, so the routine looks again each frame until the
        // field is filled.
        dataBus.Get<IResourcesProvider>("ResourcesProvider", p => resourcesProvider = p);
        while (resourcesProvider is null) yield return null;
        // A separate flag is needed because 0, the field's starting value, could not be told from
        // an answer of 0.
        var houseKnown = false;
        dataBus.Get<int>("CurrentHouseInd", h =>
        {
            currentHouseIndex = h;
            houseKnown = true;
        });
        while (!houseKnown) yield return null;
        // Keeps the dropdown position valid: with three names, 0 becomes 1 and 5 becomes 3.
        selectedHouseIndex = Math.Clamp(currentHouseIndex, 1, housesName.Length);
        // Stepped by hand inside this routine, so stopping setUp stops the loading too, and the
        // next step waits for the levels.
        var load = LoadHouseLevels(currentHouseIndex);
        while (load.MoveNext()) yield return load.Current;
        dataBus.Resolve<INotificationService>(service => notificationService = service);
    }

    /// <summary>
    /// Can run before the bus or the service is found, and again after a restart signal, when
    /// Dispose follows.
    /// </summary>
    private void Unsubscribe()
    {
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModuleInitialized);
        dataBus?.RemoveListener(GameActions.RestarScene, OnRestartScene);
        if (notificationService is not null) notificationService.StateChanged -= OnNotificationStateChanged;
    }

    private void OnRestartScene(GameActions action, IDataProvider? data) => Unsubscribe();

    private void OnAllModuleInitialized(GameActions action, IDataProvider? data)
    {
        if (built) return;
        // Set before the widgets are made, so a repeated signal cannot add a second set.
        built = true;
        Log.Info("[CHEATS] INIT");
        var menu = DevMenu;

        menu.BeginGroup("Cheats");
        Button("Force Win", "Force Win", CheatCommands.ForceWin);
        Button("Fail Main", "Fail", CheatCommands.FailMainTarget);
        Button("Fail Extra", "Fail", CheatCommands.FailExtraTarget);
        // The scene is read at the click, not when the button is made.
        Button("Instant Delivery", "Deliver", () => CheatCommands.InstantDelivery(menu.Scene));
        Button(ClearLabel, "Clear", CheatCommands.ClearStoredSettings);
        menu.TryAddWidget<SeparatorWidget>(out _, null);
        // Both wallet rows show the bare prefix at first; the balance appears after a click.
        addHappinessBtn = Button(AMOUNT_HAPPY, "Add 100", OnAddHappiness);
        addCrystalsBtn = Button(AMOUNT_CRYSTAL, "Add 10", OnAddTimeCrystals);
        BoosterButton(BoosterType.SpeedBooster, AMOUNT_SPEED_BOOSTER);
        BoosterButton(BoosterType.DoubleHappyBooster, AMOUNT_HAPPY_BOOSTER);
        BoosterButton(BoosterType.TimeBooster, AMOUNT_TIME_BOOSTER);
        BoosterButton(BoosterType.LampBooster, AMOUNT_LAMP_BOOSTER);
        BoosterButton(BoosterType.MusicBooster, AMOUNT_MUSIC_BOOSTER);
        menu.EndGroup();

        menu.BeginGroup("Map");
        if (menu.TryAddWidget<TumblerWidget>(out var storeProgress, StoreProgressLabel) && storeProgress is not null)
        {
            storeProgress.OnValueChanged += state => setStoredProgress = state;
            // The handler is attached first so that a notification from this assignment reaches
            // setStoredProgress, which starts as false.
            storeProgress.Value = true;
        }
        if (menu.TryAddWidget(out housesDropdownWidget, "Houses") && housesDropdownWidget is not null)
        {
            housesDropdownWidget.SetOptions(housesName);
            // Selected silently and before subscribing, because OnHouseChanged would store the
            // house and load its levels again. House 2 is position 1.
            housesDropdownWidget.SelectWithoutNotify(selectedHouseIndex - 1);
            housesDropdownWidget.OnValueChanged += OnHouseChanged;
        }
        if (menu.TryAddWidget(out levelsDropdownWidget, "Levels") && levelsDropdownWidget is not null)
        {
            // The list may still be empty here; LoadHouseLevels sets the options again once the
            // levels arrive.
            levelsDropdownWidget.SetOptions(levelsNameForWidget);
            levelsDropdownWidget.OnValueChanged += OnLevelsChanged;
        }
        Button(null, "Load level", OnLoadLevelBtn);
        menu.TryAddWidget<SeparatorWidget>(out _, null);
        // Each pass has its own run variable, so the lambda keeps the command of its row.
        foreach (var (label, caption, run) in MapCardCommands.Rows) Button(label, caption, () => run(menu.Scene));
        menu.EndGroup();

        menu.BeginGroup("Settings");
        Button("Generate house objects", "Generate", OnGenerateHouseObjects);
        menu.EndGroup();

        menu.BeginGroup("Indicators");
        if (menu.TryAddWidget<TumblerWidget>(out var trace, "CustomDebug ON/OFF") && trace is not null)
        {
            // Shows the present state of the trace without running a handler.
            trace.SetValueWithoutNotify(CustomDebug.IsAvailable);
            trace.OnValueChanged += state => CustomDebug.IsAvailable = state;
        }
        menu.TryAddWidget<SeparatorWidget>(out _, null);
        if (menu.TryAddWidget<TumblerWidget>(out var notifications, "[Notification] service logging ON/OFF") && notifications is not null)
        {
            if (notificationService is not null)
            {
                notifications.SetValueWithoutNotify(notificationService.IsLogging);
                // Removing before adding leaves one subscription, even if the handler was already
                // attached.
                notificationService.StateChanged -= OnNotificationStateChanged;
                notificationService.StateChanged += OnNotificationStateChanged;
            }
            notifications.OnValueChanged += OnNotificationServiceStateTumbler;
        }
        menu.EndGroup();
    }

    // Before the service is known the switch changes nothing.
    private void OnNotificationServiceStateTumbler(bool isState)
    {
        if (notificationService is not null) notificationService.IsLogging = isState;
    }

    private static void OnNotificationStateChanged(bool isState) =>
        Log.Info("[CHEATS] Notifications turned " + (isState ? "on" : "off"));

    /// <summary>
    /// Answers null when the panel does not add the button; the handler is then not attached, and
    /// callers must allow for it.
    /// </summary>
    private ButtonWidget? Button(string? label, string caption, Action handler)
    {
        if (!DevMenu.TryAddWidget<ButtonWidget>(out var button, label) || button is null) return null;
        button.Caption = caption;
        button.OnClick += handler;
        return button;
    }

    /// <summary>
    /// The click has to rewrite the label of its own row, which exists only after Button returns.
    /// So the row is made with an empty handler and the real one is added afterwards. If AddBooster
    /// answers 4, the speed row reads "SPEED booster = 4".
    /// </summary>
    private void BoosterButton(BoosterType type, string prefix)
    {
        var row = Button(prefix + CheatCommands.GetAmountBooster(type).ToString(System.Globalization.CultureInfo.InvariantCulture), "Add 1 booster", () => { });
        if (row is null) return;
        boosterRows[type] = row;
        row.OnClick += () => row.Label = prefix + CheatCommands.AddBooster(type).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnAddHappiness()
    {
        // The label shows the balance that comes back, not the 100 added.
        var balance = CheatCommands.AddToWallet(Wallet.CurrencyType.happiness, 100);
        if (addHappinessBtn is not null) addHappinessBtn.Label = AMOUNT_HAPPY + balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnAddTimeCrystals()
    {
        var balance = CheatCommands.AddToWallet(Wallet.CurrencyType.crystals, 10);
        if (addCrystalsBtn is not null) addCrystalsBtn.Label = AMOUNT_CRYSTAL + balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Chooses a house by its position in the list: stored at once for the next house decision; its levels are listed.</summary>
    public void OnHouseChanged(int index)
    {
        // The first entry, position 0, is house 1; the stored number also counts from 1.
        selectedHouseIndex = index + 1;
        DevMenu.Application?.Settings.SetInt(CheatCommands.CheatPanelHouseKey, selectedHouseIndex);
        DevMenu.StartRoutine(LoadHouseLevels(selectedHouseIndex));
    }

    public void OnLevelsChanged(int index) => selectedLevelIndex = index;

    /// <summary>Opens the chosen level at the next scene start and closes the panel.</summary>
    public void OnLoadLevelBtn()
    {
        OpenLevel(selectedLevelIndex, selectedHouseIndex);
        DevMenu.SwitchMenuState(false);
    }

    /// <summary>
    /// The level's name is derived from its index, not from the text in the dropdown. The chosen
    /// house and the current one are passed side by side, with the state of the progress switch.
    /// </summary>
    public void OpenLevel(int levelInd, int houseInd) =>
        CheatCommands.OpenLevel(CheatCommands.LevelName(levelInd), levelInd, houseInd, currentHouseIndex, setStoredProgress);

    private void OnGenerateHouseObjects() => CheatCommands.GenerateHouseObjects(DevMenu.Scene);

    /// <summary>
    /// Empties the list at once, then asks for a folder such as "House2/Levels" and goes on when a
    /// list with at least one entry has come. Without a resources provider it ends with the list
    /// empty.
    /// </summary>
    private IEnumerator<object?> LoadHouseLevels(int houseInd)
    {
        levelsNameForWidget.Clear();
        if (resourcesProvider is not { } resources) yield break;
        List<Level?>? delivered = null;
        resources.LoadAllAsync<Level>("House" + houseInd.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Levels", list => delivered = list);
        while (delivered is not { Count: > 0 }) yield return null;
        // Sorted by level number because the position in this list becomes the level index passed
        // to OpenLevel.
        var levels = delivered.Where(l => l is not null).Select(l => l!).OrderBy(l => l.levelNumber).ToList();
        Log.Info("[CHEATS] Loaded " + levels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels");
        foreach (var level in levels) levelsNameForWidget.Add(level.Name);
        // During SetUp the dropdown may not exist yet; it then takes the list when it is built.
        levelsDropdownWidget?.SetOptions(levelsNameForWidget);
    }
}
