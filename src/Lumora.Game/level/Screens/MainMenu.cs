using System.Collections;
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The menu of the house between levels: the next level's number, Play and the buttons of the other
/// panels (each asks its permission, then signals). It shows itself after the level's dialogues,
/// starts the first level of the game by itself, and starts a level at once after a restart. It
/// initialises the lives display and the chapter-gift bar it carries. Hidden from set-up until
/// <see cref="GameActions.DialogsFinished"/> or <see cref="GameActions.ShowMainMenu"/>, and from
/// <see cref="GameActions.StartingGame"/> until the next soft reset's dialogues are over.
/// </summary>
public sealed class MainMenu : IMenu
{
    public const string CLUB_TOOLTIP_KEY_1 = "club_tooltip";
    public const string CLUB_TOOLTIP_KEY_2 = "club_tooltip_2";

    /// <summary>The string signals that hide and show the HUD's pause button.</summary>
    public const string HidePauseSignal = "HidePause";
    public const string ShowPauseSignal = "ShowPause";

    /// <summary>Seconds the wallet displays take to come back after the journal closes.</summary>
    public const float WalletFadeSeconds = 0.4f;

    public SceneObject? panel;
    public Text? lblLevel;
    public SceneObject? playBtn;
    public SceneObject? btnUpgrades;
    public SceneObject? btnStore;
    public Text? tooltipClubNannyText;
    public Animator? WheelOfFortune;

    /// <summary>The lives display and controller; when unset, the one copied in by <see cref="lifesSpawner"/>.</summary>
    public Lifes? lifesController;

    /// <summary>Copies the shared lives widget into the menu.</summary>
    public TemplateSpawner? lifesSpawner;

    /// <summary>The chapter-gift bar; when unset, the one copied in by <see cref="giftBarSpawner"/>.</summary>
    public GiftProgress? giftProgress;

    /// <summary>Copies the gift bar into the menu.</summary>
    public TemplateSpawner? giftBarSpawner;

    public CanvasGroup? happinessWalletCanvasGroup;
    public CanvasGroup? crystalWalletCanvasGroup;

    private static readonly int appearWheelOfFortuneHash = Animator.StringToHash("Appear");
    private static readonly int disappearWheelOfFortuneHash = Animator.StringToHash("Disappear");

    private IDataBus? databus;
    private RoutineHandle restartRoutine;
    private RoutineHandle fadeRoutine;
    private bool listeningToFinish;

    /// <summary>The loaded level is the house's placeholder: no level is left.</summary>
    public bool emptyLevel { get; private set; }

    /// <summary>The loaded house's number.</summary>
    public int houseIndex { get; private set; }

    public override void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        databus = bus;
        lifesController ??= lifesSpawner?.spawned?.GetComponentInChildren<Lifes>(includeInactive: true);
        if (lifesController is null) Lumora.Engine.Diagnostics.Log.Warning("[MainMenu] No lives display; the lives are not shown");
        lifesController?.Init(bus);
        giftProgress ??= giftBarSpawner?.spawned?.GetComponentInChildren<GiftProgress>(includeInactive: true);
        if (giftProgress is not null)
        {
            giftProgress.shownWith = panel;
            giftProgress.Init(bus, null);
        }
        panel?.SetActive(false);

        houseIndex = LevelController.Instance.loadedHouseInd;
        var key = houseIndex < 2 ? CLUB_TOOLTIP_KEY_1 : CLUB_TOOLTIP_KEY_2;
        if (tooltipClubNannyText is not null) tooltipClubNannyText.Value = Localizer.GetString(key, key) ?? key;

        bus.OnSignal<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
        bus.OnSignal<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        RequestCurrentLevel();
        bus.OnSignal<GameActions>(GameActions.ShowMainMenu, OnShowMainMenu);
        bus.OnSignal<GameActions>(GameActions.StartingGame, OnStartingGame);
        bus.OnSignal<GameActions>(GameActions.BtnJournalPressed, OnJournalPressed);
        bus.OnSignal<GameActions>(GameActions.PanelClosing, OnPanelClosing);
    }

    public override void Reset() => RequestCurrentLevel();

    /// <summary>Whether the menu body is shown.</summary>
    public bool IsShown => panel?.ActiveSelf ?? false;

    public void Play()
    {
        if (!Permissions.IsActionAllowed("PlayGame", new DataBox())) return;
        databus?.Signal(emptyLevel ? GameActions.NoMoreLevels : GameActions.BtnPlayPressed);
        Sound("start_level_button_click");
    }

    public void Journal() => Press("Journal", GameActions.BtnJournalPressed);

    public void Shop() => Press("Shop", GameActions.BtnShopPressed);

    public void OpenSmallShop() => Press("Shop", GameActions.BtnShopPressed, new DataBox("SmallShop", true));

    public void OpenMap() => Press("Map", GameActions.BtnMapPressed);

    public void Settings() => Press("Settings", GameActions.BtnSettingsPressed);

    public void OpenWheelOfFortune()
    {
        if (!Press("WheelOfFortune", GameActions.BtnWheelOfFortunePressed)) return;
        if (WheelOfFortune is null) return;
        WheelOfFortune.SceneObject.SetActive(true);
        WheelOfFortune.Play(appearWheelOfFortuneHash);
    }

    public void CloseWheelOfFortune()
    {
        if (WheelOfFortune is null) return;
        WheelOfFortune.Play(disappearWheelOfFortuneHash);
        StartRoutine(HideWheel());
    }

    /// <summary>Development: wins the level at once.</summary>
    public void WinImmediately()
    {
        if (databus is not null) TasksModule.SignalWin(databus);
    }

    public void TestWinImmediately() => WinImmediately();

    public void TestLoseImmediately() => databus?.Signal(GameActions.Fail, new DataBox("Reason", 0));

    public void GetInfinityLife() => Lifes.AddInfLifes(24 * 60 * 60);

    private bool Press(string panelName, GameActions signal, IDataProvider? payload = null)
    {
        if (!Permissions.IsActionAllowed("OpenPanel", new DataBox("Panel", panelName))) return false;
        databus?.Signal(signal, payload);
        Sound("regular_button_click");
        return true;
    }

    private static void Sound(string clip) => SFXPlayer.Play(clip, false, false, 1f, 0);

    private void RequestCurrentLevel()
    {
        emptyLevel = false;
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    private void OnLevelLoaded()
    {
        var controller = LevelController.Instance;
        var level = controller.loadedLevel;
        if (level is null) return;
        emptyLevel = TasksModule.instance?.IsEmptyLevel(level) ?? false;
        if (lblLevel is not null) lblLevel.Value = emptyLevel ? "-" : level.levelNumber.ToString(CultureInfo.InvariantCulture);
        playBtn?.SetActive(true);
        btnUpgrades?.SetActive(true);
        // Past the last level of a house that is not the last one the map leads on, not Play.
        if (emptyLevel && !controller.IsLastHouse(controller.loadedHouseInd))
        {
            playBtn?.SetActive(false);
            btnUpgrades?.SetActive(false);
        }
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        if (GameState.restart)
        {
            panel?.SetActive(false);
            StopRoutine(restartRoutine);
            restartRoutine = StartRoutine(Restart());
        }
        databus?.GetProviderAsync<int>("CurrentHouseInd", provider =>
        {
            var house = provider.Get<int>("CurrentHouseInd");
            var level = LevelController.Instance.loadedLevel;
            var firstOfGame = house == 1 && level is not null && level.levelNumber == 1;
            btnUpgrades?.SetActive(!emptyLevel && !firstOfGame);
        });
        btnStore?.SetActive(false);
    }

    private IEnumerator Restart()
    {
        yield return null;
        yield return null;
        databus?.Signal(GameActions.StartGame);
        GameState.restart = false;
    }

    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        var controller = LevelController.Instance;
        // A restart starts the level by itself already; a second start would double it.
        // Without a life the first level cannot start by itself: the menu shows, as after any
        // level, so the player is not left on a bare house once the offer of a life is closed.
        if (controller.loadedHouseInd == 1 && controller.loadedLevel?.levelNumber == 1 && !GameState.restart && Lifes.CanStartLevel)
        {
            StartRoutine(FirstStart());
            return;
        }
        if (!GameState.restart) panel?.SetActive(true);
    }

    // The very first level starts without the menu, and without the pause button until it ends.
    private IEnumerator FirstStart()
    {
        yield return null;
        if (!listeningToFinish)
        {
            listeningToFinish = true;
            databus?.OnSignal<GameActions>(GameActions.Finish, OnFinish);
        }
        databus?.Signal(HidePauseSignal);
        databus?.Signal(GameActions.BtnPlayPressed);
    }

    private void OnFinish(GameActions action, IDataProvider? data) => databus?.Signal(ShowPauseSignal);

    private void OnShowMainMenu(GameActions action, IDataProvider? data) => panel?.SetActive(true);

    private void OnStartingGame(GameActions action, IDataProvider? data) => panel?.SetActive(false);

    private void OnJournalPressed(GameActions action, IDataProvider? data)
    {
        StopRoutine(fadeRoutine);
        if (happinessWalletCanvasGroup is not null) happinessWalletCanvasGroup.Alpha = 0f;
        if (crystalWalletCanvasGroup is not null) crystalWalletCanvasGroup.Alpha = 0f;
    }

    private void OnPanelClosing(GameActions action, IDataProvider? data)
    {
        var name = "";
        if (data is null || !data.Has("Panel", ref name) || !string.Equals(name, "Journal", StringComparison.Ordinal)) return;
        StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(FadeWallets());
    }

    private IEnumerator FadeWallets()
    {
        var from1 = happinessWalletCanvasGroup?.Alpha ?? 1f;
        var from2 = crystalWalletCanvasGroup?.Alpha ?? 1f;
        for (var t = 0f; t < WalletFadeSeconds; t += Time.DeltaTime)
        {
            var f = t / WalletFadeSeconds;
            if (happinessWalletCanvasGroup is not null) happinessWalletCanvasGroup.Alpha = from1 + (1f - from1) * f;
            if (crystalWalletCanvasGroup is not null) crystalWalletCanvasGroup.Alpha = from2 + (1f - from2) * f;
            yield return null;
        }
        if (happinessWalletCanvasGroup is not null) happinessWalletCanvasGroup.Alpha = 1f;
        if (crystalWalletCanvasGroup is not null) crystalWalletCanvasGroup.Alpha = 1f;
    }

    private IEnumerator HideWheel()
    {
        yield return null;
        if (WheelOfFortune is null) yield break;
        yield return new WaitSeconds(WheelOfFortune.GetCurrentAnimatorStateInfo(0).Length);
        WheelOfFortune.SceneObject.SetActive(false);
    }
}
