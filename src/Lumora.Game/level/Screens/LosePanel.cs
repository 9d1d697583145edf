using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The last panel of a lost level, opened at once by <see cref="GameActions.SecondChanceExit"/>:
/// every goal with its won or failed icon and the reason of the loss, and play again or leave.
/// Both end in <see cref="GameActions.Finish"/>; playing again also sets <see cref="GameState.restart"/>
/// and is offered only while "RestartGame" is allowed (the lives forbid it with no life left).
/// <para>Once a button has closed the panel, the others are ignored until it opens again, so
/// <see cref="GameActions.Finish"/> is signalled once.</para>
/// </summary>
public sealed class LosePanel : IMenu
{
    public RectTransform? losePanel;
    public SceneObject? fadePanel;
    public SceneObject? reasonPanel;
    public Image? heartIcon;
    public Vector2 _heightWithoutHeartIcon = new(795, 650);
    public Vector2 _defaultHeight = new(795, 770);
    public Animator? anim;
    public Image? mainTarget;
    public Text? mainTargetScore;
    public List<Image?> additionalsTargets = new();
    public SceneObject? btnRestart;
    public Image? imgReason;
    public Text? lblReason;
    public Text? lblScore;

    private IDataBus? dataBus;
    private Level? currentLevel;
    private bool closing;

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => losePanel.IsAlive() && losePanel!.SceneObject.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        dataBus = databus;
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(losePanel?.SceneObject, false);
        PanelParts.SetActive(reasonPanel, false);
        PanelParts.SetActive(heartIcon?.SceneObject, true);
        TakeLevel();
        databus.OnSignal(GameActions.SecondChanceExit, OnSecondChanceExit);
    }

    public override void Reset()
    {
        closing = false;
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(losePanel?.SceneObject, false);
        TakeLevel();
    }

    /// <summary>Shows the panel.</summary>
    public void Open() => OpenPanel();

    public void OpenPanel()
    {
        closing = false;
        SceneObject.SetAsLastSibling();
        PanelParts.SetActive(fadePanel, true);
        PanelParts.SetActive(losePanel?.SceneObject, true);
        PanelParts.SetActive(reasonPanel, true);
        PanelParts.PlayState(anim, "Appear3");
    }

    /// <summary>Play again: only while "RestartGame" is allowed.</summary>
    public void RestartBtnClick()
    {
        if (closing || !IsOpen || !Permissions.IsActionAllowed("RestartGame", new DataBox())) return;
        Close(restart: true, "regular_button_click");
    }

    /// <summary>Leave the level.</summary>
    public void EndGameBtnClick()
    {
        if (closing || !IsOpen) return;
        Close(restart: false, "no_button_click");
    }

    /// <summary>The close cross: leave the level.</summary>
    public void CloseBtnClicked()
    {
        if (closing || !IsOpen) return;
        Close(restart: false, "close_window_button_click");
    }

    /// <summary>Animation event at the end of the appearance.</summary>
    public void FailPopupAppeared() => SFXPlayer.Play("lose_popup_appear", false, true, 1f, 0);

    /// <summary>End of the closing animation: the sounds come back and the level ends.</summary>
    public void Disappeared()
    {
        if (!IsOpen) return;
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(losePanel?.SceneObject, false);
        SFXPlayer.SetGroupVolume(0, 1f);
        SFXPlayer.SetGroupVolume(9, 1f);
        dataBus?.Signal(GameActions.Finish, new DataBox());
    }

    protected override void OnDestroy() => dataBus?.RemoveListener(GameActions.SecondChanceExit, OnSecondChanceExit);

    private void OnSecondChanceExit(GameActions action, IDataProvider? data)
    {
        PanelParts.SetText(lblReason, string.Empty);
        PanelParts.SetText(lblScore, string.Empty);
        ShowGoals();
        PanelParts.SetActive(btnRestart, Permissions.IsActionAllowed("RestartGame", new DataBox()));
        var infinite = Lifes.infinitLifes;
        PanelParts.SetActive(heartIcon?.SceneObject, !infinite);
        if (losePanel.IsAlive()) losePanel!.SizeDelta = infinite ? _heightWithoutHeartIcon : _defaultHeight;
        OpenPanel();
    }

    private void ShowGoals()
    {
        foreach (var image in additionalsTargets)
            PanelParts.SetActive(image?.SceneObject, false);
        if (currentLevel is null) return;
        string? reason = null;
        Sprite? icon = null;
        if (currentLevel.mainTarget is { } main)
        {
            if (main.IsAccomplished()) SetSprite(mainTarget, main.winIcon);
            else
            {
                SetSprite(mainTarget, main.failIcon);
                reason = main.failReason;
                icon = main.failIcon;
                PanelParts.SetText(lblScore, currentLevel.targetScore.ToString(CultureInfo.InvariantCulture));
            }
        }
        PanelParts.SetText(mainTargetScore, currentLevel.targetScore.ToString(CultureInfo.InvariantCulture));
        var shown = Math.Min(currentLevel.additionalTargets.Count, additionalsTargets.Count);
        for (var i = 0; i < shown; i++)
        {
            var goal = currentLevel.additionalTargets[i];
            var image = additionalsTargets[i];
            if (goal is null || !image.IsAlive()) continue;
            var won = goal.IsAccomplished();
            // A goal without the icon of its outcome has nothing to show in its slot.
            image!.SceneObject.SetActive((won ? goal.winIcon : goal.failIcon) is not null);
            if (won)
            {
                image.Sprite = goal.winIcon;
                continue;
            }
            image.Sprite = goal.failIcon;
            reason = goal.failReason;
            icon = goal.failIcon;
            PanelParts.SetText(lblScore, string.Empty);
        }
        SetSprite(imgReason, icon);
        if (!string.IsNullOrEmpty(reason)) PanelParts.SetText(lblReason, Localizer.GetString(reason, reason) ?? reason);
    }

    private void Close(bool restart, string sound)
    {
        closing = true;
        GameState.restart = restart;
        SFXPlayer.Play(sound, false, true, 1f, 0);
        if (!PanelParts.PlayState(anim, "Disappear")) Disappeared();
    }

    private void TakeLevel()
    {
        currentLevel = null;
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    private void OnLevelLoaded() => currentLevel = LevelController.Instance.loadedLevel;

    // A goal without an icon leaves the panel's own picture in place, not a blank square.
    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (sprite is not null && image.IsAlive()) image!.Sprite = sprite;
    }
}
