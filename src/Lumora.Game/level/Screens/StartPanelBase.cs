using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// What the start panel and the boosters info panel share: on <see cref="GameActions.BtnPlayPressed"/>
/// the level starts at once (the first levels skip the panel) or the panel opens with the level's
/// number, its goals and the booster row; Start needs a life and closes it, close backs out. When
/// "Disappear" has ended (<see cref="Disappeared"/>) it signals <see cref="GameActions.StartGame"/>
/// or <see cref="GameActions.ShowMainMenu"/>. Without a life the level never starts: the player is
/// offered one through <see cref="GameActions.NotEnoughResources"/> instead.
/// </summary>
public abstract class StartPanelBase : IMenu
{
    /// <summary>The panel name carried in its open and close signals and asked in its permissions.</summary>
    public const string PanelName = "StartGame";

    public SceneObject? startGamePanel;
    public SceneObject? closer;
    public Animator? anim;
    public Text? lblLevel;
    public Image? mainTargetIcon;
    public Text? targetScore;
    public List<Image?> addTargetIcons = new();

    /// <summary>The booster row; when unset, the one copied in by <see cref="gainSpawner"/>.</summary>
    public GainControl? gainControl;

    /// <summary>Copies the shared booster row into the panel.</summary>
    public TemplateSpawner? gainSpawner;

    protected IDataBus? dataBus;

    /// <summary>Start was accepted: the level starts when the panel has closed. False after every reset.</summary>
    public bool startGame { get; private set; }

    /// <summary>Whether the panel is shown.</summary>
    public bool IsOpen => startGamePanel?.ActiveSelf ?? false;

    public override void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus = bus;
        startGame = false;
        startGamePanel?.SetActive(false);
        closer?.SetActive(false);

        gainControl ??= gainSpawner?.spawned?.GetComponentInChildren<GainControl>(includeInactive: true);
        if (gainControl is null) Lumora.Engine.Diagnostics.Log.Warning("[StartPanel] No booster row; no booster can be taken into a level");
        else
        {
            gainControl.Init(bus);
            bus.Bind(gainControl);
            bus.AddDataProvider<GainControl>("BoostersSettings", new DataBox("BoostersSettings", gainControl));
        }

        bus.OnSignal<GameActions>(GameActions.BtnPlayPressed, OnPlayPressed);
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    public override void Reset()
    {
        startGame = false;
        startGamePanel?.SetActive(false);
        closer?.SetActive(false);
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    public void OpenPanel()
    {
        SceneObject.SetAsLastSibling();
        startGamePanel?.SetActive(true);
        OnToBeShown();
        gainControl?.Refresh();
        anim?.Play("Appear");
        OnOpened();
    }

    public void StartGameBtnClick()
    {
        if (!Permissions.IsActionAllowed("StartGame", new DataBox())) return;
        if (!Lifes.CanStartLevel)
        {
            dataBus?.Signal(GameActions.NotEnoughResources, new DataBox("ResourceType", 2));
            return;
        }
        dataBus?.Signal(GameActions.BtnStartPressed);
        startGame = true;
        closer?.SetActive(false);
        PlayDisappear();
        PanelTexts.Sound("start_level_button_click");
    }

    public void ClosePanel()
    {
        if (!Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", PanelName))) return;
        closer?.SetActive(false);
        PlayDisappear();
        PanelTexts.Sound("close_window_button_click");
    }

    /// <summary>The end of "Disappear": hides the panel and starts the level or goes back to the menu.</summary>
    public void Disappeared()
    {
        OnClosed();
        startGamePanel?.SetActive(false);
        OnToBeHided();
        dataBus?.Signal(startGame ? GameActions.StartGame : GameActions.ShowMainMenu);
    }

    // On the desktop Escape presses the panel's close button.
    protected override void Update()
    {
        if (IsOpen && Application?.Input.TakeKeyDown(Lumora.Engine.Input.KeyCode.Escape) == true) ClosePanel();
    }

    /// <summary>Whether Play goes straight into the level numbered <paramref name="levelNumber"/> of house <paramref name="houseIndex"/>, without the panel.</summary>
    public abstract bool Skips(int levelNumber, int houseIndex);

    /// <summary>Refused by a lesson held on the start panel, so that a level which skips the panel shows it.</summary>
    public const string SkipPanelAction = "SkipStartPanel";

    /// <summary>After the panel has opened.</summary>
    protected virtual void OnOpened()
    {
    }

    /// <summary>At the end of closing, before the panel hides.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>Fits the goal row to <paramref name="extraGoals"/> extra goals.</summary>
    protected virtual void LayOut(int extraGoals)
    {
    }

    /// <summary>The level whose number decides the skip.</summary>
    protected virtual Level? LevelToStart() => LevelController.Instance.loadedLevel;

    private void PlayDisappear()
    {
        // Without its clip the panel still closes: the end of "Disappear" is the end of closing.
        if (anim is not null && anim.HasState("Disappear")) anim.Play("Disappear");
        else Disappeared();
    }

    private void OnPlayPressed(GameActions action, IDataProvider? data)
    {
        var level = LevelToStart();
        if (level is null || !Skips(level.levelNumber, LevelController.Instance.loadedHouseInd) || !Permissions.IsActionAllowed(SkipPanelAction))
        {
            OpenPanel();
            return;
        }
        if (Lifes.CanStartLevel) dataBus?.Signal(GameActions.StartGame);
        else dataBus?.Signal(GameActions.NotEnoughResources, new DataBox("ResourceType", 2));
    }

    private void OnLevelLoaded()
    {
        var level = LevelController.Instance.loadedLevel;
        if (level is null) return;
        if (lblLevel is not null) lblLevel.Value = PanelTexts.WithNumber("fail_level_number", level.levelNumber);

        var main = level.mainTarget;
        var mainHolder = mainTargetIcon?.SceneObject.Parent;
        mainHolder?.SetActive(main is not null);
        if (main is not null)
        {
            PanelTexts.SetIcon(mainTargetIcon, main.icon);
            if (targetScore is not null) targetScore.Value = level.targetScore.ToString(CultureInfo.InvariantCulture);
            PanelTexts.SetTooltip(mainHolder, main.tooltip);
        }

        LayOut(level.additionalTargets.Count);
        PanelTexts.ShowExtraGoals(addTargetIcons, level.additionalTargets, tooltips: true);
    }
}
