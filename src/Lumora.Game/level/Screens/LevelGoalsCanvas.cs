using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The banner that shows the level's goals as the level starts. On <see cref="GameActions.StartGame"/>
/// it puts the camera into play, signals <see cref="GameActions.StartingGame"/> in the same step and
/// plays "LevelTargets"; that animation's <see cref="PlayHideSound"/> event sends the goal icons
/// flying to the HUD ("LevelTargetsFly") and its <see cref="HideMenu"/> event hides the banner. Its
/// contents are filled on every <see cref="GameActions.AllModulesInitialized"/>.
/// </summary>
public sealed class LevelGoalsCanvas : IMenu
{
    /// <summary>The banner's animation state.</summary>
    public const string StateName = "LevelTargets";

    public Animator? anim;
    public SceneObject? panel;
    public Image? mainTargetIcon;
    public Text? mainTargetScore;
    public HorizontalLayoutGroup? hlgTargets;
    public HorizontalLayoutGroup? hlgAddTargets;
    public Image? separator;
    public List<Image?> additionalTargets = new();
    public TargetsFly? targetsFly;
    public Canvas? canvas;

    private IDataBus? dataBus;

    /// <summary>The loaded level the banner shows.</summary>
    public Level? currLevel { get; private set; }

    /// <summary>Whether the banner is shown.</summary>
    public bool IsShown => panel?.ActiveSelf ?? false;

    public override void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus = bus;
        if (anim is not null) anim.Enabled = false;
        panel?.SetActive(false);
        bus.OnSignal<GameActions>(GameActions.StartGame, OnStartGame);
        LevelController.Instance.onInited += OnLevelLoaded;
        bus.OnSignal<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        if (targetsFly is not null) targetsFly.databus = bus;
    }

    public override void Reset()
    {
        targetsFly?.Reset();
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    public void OpenPanel()
    {
        dataBus?.Signal(GameActions.StartingGame);
        SceneObject.SetAsLastSibling();
        panel?.SetActive(true);
        if (anim is not null)
        {
            anim.Enabled = true;
            anim.Play(StateName, 0, 0f);
        }
        PanelTexts.Sound("goals_level_line_appear");
    }

    /// <summary>Animation event: the banner fades and its icons fly to the HUD.</summary>
    public void PlayHideSound()
    {
        PanelTexts.Sound("goals_level_line_fade");
        targetsFly?.Fly();
    }

    /// <summary>Animation event at the end of "LevelTargets".</summary>
    public void HideMenu()
    {
        panel?.SetActive(false);
        if (anim is not null) anim.Enabled = false;
    }

    private void OnLevelLoaded() => currLevel = LevelController.Instance.loadedLevel;

    private void OnStartGame(GameActions action, IDataProvider? data)
    {
        Log.Info("Start Game");
        CameraController.instance?.GameMode();
        OpenPanel();
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => Fill(LevelController.Instance.loadedLevel);

    /// <summary>Shows <paramref name="level"/>'s goals on the banner; without a level it keeps what it shows.</summary>
    internal void Fill(Level? level)
    {
        currLevel = level;
        if (level is null) return;
        // Without a main goal the banner shows none rather than an empty score.
        mainTargetIcon?.SceneObject.Parent?.SetActive(level.mainTarget is not null);
        if (level.mainTarget is { } main)
        {
            if (mainTargetScore is not null) mainTargetScore.Value = level.targetScore.ToString(CultureInfo.InvariantCulture);
            PanelTexts.SetIcon(mainTargetIcon, main.icon);
        }

        var extras = level.additionalTargets;
        PanelTexts.FitGoalRow(hlgTargets, hlgAddTargets, separator, extras.Count, leftPadding: 70);
        PanelTexts.ShowExtraGoals(additionalTargets, extras, tooltips: false);
    }
}
