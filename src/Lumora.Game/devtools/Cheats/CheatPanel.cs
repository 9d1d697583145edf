using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Devtools.Cheats;

/// <summary>
/// The older cheat screen, an implementer of the scene. In a development run it opens when both
/// mouse buttons are pressed together (in either order, or in one frame) or on the bus signal
/// <see cref="GameActions.CheatPanel"/>, and shows the level timer each frame; it offers typed
/// amounts of happiness and crystals, boosters by type, the shop, the level endings, instant
/// delivery and one button per level of the shown house. In a normal run it removes itself at
/// once and hears nothing. Made without its screen, it builds one (<see cref="CheatPanelVisuals"/>).
/// </summary>
public sealed class CheatPanel : ImplementerBase
{
    /// <summary>Typed in an amount field when its text is not a whole number.</summary>
    public const string ErrorText = "Error";

    /// <summary>Shown as the result of a refused amount.</summary>
    public const string WrongText = "Wrong";

    /// <summary>The amount of an empty field.</summary>
    public const int DefaultAmount = 1000;

    public bool isActivateCheatPanel = true;

    public SceneObject? panel;

    public Button? levelButtonTemplate;

    public InputField? lblHappinessAmount;

    public InputField? lblCrystalsAmount;

    public Text? resultText;

    public Text? resultText2;

    public List<Text?> boosters = new();

    public bool setStoredProgress;

    public Text? levelTime;

    public Text? lblHouseInd;

    public Toggle? toggle;

    private readonly List<string> levels = new();
    private readonly List<Button> buttons = new();
    private IDataBus? databus;
    private IResourcesProvider? resources;
    private int currentHouseInd;
    private int shownSeconds = int.MinValue;

    public IReadOnlyList<string> Levels => levels;

    public IReadOnlyList<Button> LevelButtons => buttons;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        if (!(Application?.IsDevelopmentBuild ?? false))
        {
            // A normal run has no cheat screen: nothing of it stays and none of its signals are heard.
            onFinish?.Invoke(true);
            Dispose();
            return;
        }
        if (panel is null) CheatPanelVisuals.Build(this);
        StartRoutine(SetUp(bus, onFinish));
    }

    private IEnumerator<object?> SetUp(IDataBus bus, Action<bool> onFinish)
    {
        databus = bus;
        yield return null;
        Request<IResourcesProvider>(bus, "ResourcesProvider", r => resources = r);
        while (resources is null) yield return null;
        currentHouseInd = 0;
        var known = false;
        bus.GetProviderAsync<int>("CurrentHouseInd", p =>
        {
            currentHouseInd = p.Get<int>("CurrentHouseInd");
            known = true;
        });
        while (!known) yield return null;
        var load = LoadHouseLevels(currentHouseInd);
        while (load.MoveNext()) yield return load.Current;
        bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized, string.Empty);
        bus.OnSignal(GameActions.CheatPanel, OnCheatPanelSignal, string.Empty);
        onFinish?.Invoke(true);
    }

    protected override void Start()
    {
        if (toggle is not null) toggle.IsOn = setStoredProgress;
    }

    protected override void OnDestroy()
    {
        databus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        databus?.RemoveListener(GameActions.CheatPanel, OnCheatPanelSignal);
    }

    protected override void Update()
    {
        var controller = LevelController.Instance;
        if (levelTime is not null && controller.IsLevelCurrent)
        {
            var seconds = (int)MathF.Truncate(controller.TimeLeft());
            // Written only when the whole second changes, so the display costs nothing most frames.
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                levelTime.Value = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (Application?.Input is not { } input) return;
        if ((input.GetMouseButtonDown(0) && input.GetMouseButton(1)) || (input.GetMouseButtonDown(1) && input.GetMouseButton(0))) OpenPanel();
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => SceneObject.SetActive(isActivateCheatPanel);

    private void OnCheatPanelSignal(GameActions action, IDataProvider? data) => OpenPanel();

    public void OpenPanel()
    {
        panel?.SetActive(true);
        RefreshBoosters();
    }

    public void ClosePanel() => panel?.SetActive(false);

    public void SetStoredProgress(bool value) => setStoredProgress = value;

    /// <summary>Each of the five stock displays shows its stored stock.</summary>
    public void RefreshBoosters()
    {
        for (var type = 0; type < boosters.Count && type < BoosterCharges.MarkedTypes; type++)
            if (boosters[type] is { } text) text.Value = CheatCommands.GetAmountBooster((BoosterType)type).ToString(CultureInfo.InvariantCulture);
    }

    public void GetHappiness() => Credit(Wallet.CurrencyType.happiness, lblHappinessAmount, resultText);

    public void GetCrystals() => Credit(Wallet.CurrencyType.crystals, lblCrystalsAmount, resultText2);

    /// <summary>
    /// The amount typed (1000 when empty) goes to the wallet and the result line says "OK +" and the
    /// amount. A text that is not a whole number shows "Error" in the field; it and an amount of 0
    /// or less show "Wrong" and change nothing.
    /// </summary>
    private static void Credit(Wallet.CurrencyType currency, InputField? field, Text? result)
    {
        var text = field?.Value.Trim() ?? string.Empty;
        var ok = true;
        var amount = DefaultAmount;
        if (text.Length > 0 && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount))
        {
            field?.SetTextWithoutNotify(ErrorText);
            ok = false;
        }
        else if (amount <= 0) ok = false;
        if (ok) CheatCommands.AddToWallet(currency, amount);
        if (result is null) return;
        result.Value = ok ? "OK +" + amount.ToString(CultureInfo.InvariantCulture) : WrongText;
        result.Color = ok ? new Color(0, 1, 0) : new Color(1, 0, 0);
        result.SceneObject.SetActive(true);
    }

    public void ClearPrefs() => CheatCommands.ClearStoredSettings();

    public void InstantDelivery() => CheatCommands.InstantDelivery(Scene);

    public void AddBooster(int type)
    {
        if (type < 0 || type >= BoosterCharges.MarkedTypes)
        {
            Log.Warning("[Cheat] There is no booster of type " + type.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info("[Cheat] Add booster " + type.ToString(CultureInfo.InvariantCulture));
        var value = CheatCommands.AddBooster((BoosterType)type);
        Log.Info("[Cheat] Amount " + value.ToString(CultureInfo.InvariantCulture));
        if (type < boosters.Count && boosters[type] is { } text) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public void Shop() => databus?.Signal(GameActions.BtnShopPressed);

    public void ForceWin() => CheatCommands.ForceWin();

    public void FailMainTarget() => CheatCommands.FailMainTarget();

    public void FailExtraTarget() => CheatCommands.FailExtraTarget();

    public void LoadLevels(int houseInd) => StartRoutine(LoadHouseLevels(houseInd));

    /// <summary>Plays the level of the button at <paramref name="levelInd"/> once at the next scene start, by its own asset name.</summary>
    public void OpenLevel(int levelInd, int houseInd)
    {
        Log.Info("[Cheat] OpenLevel " + levelInd.ToString(CultureInfo.InvariantCulture) + " in " + houseInd.ToString(CultureInfo.InvariantCulture) + " house");
        if (levelInd < 0 || levelInd >= levels.Count) return;
        CheatCommands.OpenLevel(levels[levelInd], levelInd, houseInd, currentHouseInd, setStoredProgress);
    }

    private IEnumerator<object?> LoadHouseLevels(int houseInd)
    {
        if (lblHouseInd is not null) lblHouseInd.Value = "House " + houseInd.ToString(CultureInfo.InvariantCulture);
        foreach (var button in buttons)
            if (button.IsAlive()) Scene?.Destroy(button.SceneObject);
        buttons.Clear();
        levels.Clear();
        if (resources is not { } loader) yield break;
        List<Level?>? delivered = null;
        loader.LoadAllAsync<Level>("House" + houseInd.ToString(CultureInfo.InvariantCulture) + "/Levels", list => delivered = list);
        while (delivered is not { Count: > 0 }) yield return null;
        var sorted = delivered.Where(l => l is not null).Select(l => l!).OrderBy(l => l.levelNumber).ToList();
        Log.Info("[Cheat] Loaded " + sorted.Count.ToString(CultureInfo.InvariantCulture) + " levels");
        for (var i = 0; i < sorted.Count; i++)
        {
            levels.Add(sorted[i].Name);
            if (levelButtonTemplate is null || Scene is not { } scene) continue;
            var copy = scene.Instantiate(levelButtonTemplate, levelButtonTemplate.SceneObject.Parent);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.SceneObject.SetActive(true);
            var index = i;
            copy.Clicked += () => OpenLevel(index, houseInd);
            if (copy.GetComponentInChildren<Text>(includeInactive: true) is { } caption) caption.Value = sorted[i].Name;
            buttons.Add(copy);
        }
    }
}
