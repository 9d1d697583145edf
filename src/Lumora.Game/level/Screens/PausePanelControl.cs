using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Presentation.Audio;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The pause menu, opened by the HUD's pause button (<see cref="GameActions.BtnPausePressed"/>):
/// it pauses the level, offers the sound and music toggles (stored under their keys, 1 on, 0 off,
/// missing = on), the boosters to use when play goes on, Continue and Close, and Exit, which asks
/// for a confirmation first unless lives are infinite and ends the level with
/// <see cref="GameActions.Finish"/>. <see cref="GameActions.GameUnpaused"/> always comes last.
/// </summary>
public sealed class PausePanelControl : IMenu
{
    /// <summary>The panel's name in <see cref="GameActions.PanelClosed"/>.</summary>
    public const string PanelName = "Pause";

    /// <summary>One on/off toggle: its stored key, its background and icon, and their sprites.</summary>
    [Serializable]
    public sealed class ButtonSettings
    {
        public string key = string.Empty;
        public Image? button;
        public Image? icon;
        public Sprite? icnActive;
        public Sprite? icnInactive;
        public bool state;
    }

    public SceneObject? backPanel;
    public SceneObject? pausePanel;
    public SceneObject? confirmPanel;
    public Animator? anim;
    public List<ButtonSettings> buttons = new();
    public Sprite? btnActive;
    public Sprite? btnInactive;
    public GainControl? gainControl;

    /// <summary>The booster row to place under <see cref="boosterSlot"/> when <see cref="gainControl"/> is not set.</summary>
    public GainControl? boosterRow;

    public SceneObject? boosterSlot;

    private IDataBus? databus;
    private bool anotherState;
    private bool exit;

    /// <summary>A closing animation is under way; a second close or confirm is ignored.</summary>
    public bool closing { get; private set; }

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => pausePanel.IsAlive() && (pausePanel!.ActiveSelf || (confirmPanel.IsAlive() && confirmPanel!.ActiveSelf));

    public override void Init(IDataBus bus)
    {
        databus = bus;
        PanelParts.SetActive(confirmPanel, false);
        PanelParts.SetActive(pausePanel, false);
        PanelParts.SetActive(backPanel, false);
        if (!gainControl.IsAlive() && boosterRow.IsAlive() && Scene is not null) gainControl = Scene.Instantiate(boosterRow!, boosterSlot ?? SceneObject);
        gainControl?.Init(bus);
        bus.OnSignal(GameActions.BtnPausePressed, OnPausePressed);
    }

    public override void Reset()
    {
        PanelParts.SetActive(confirmPanel, false);
        PanelParts.SetActive(pausePanel, false);
        PanelParts.SetActive(backPanel, false);
        exit = false;
        closing = false;
        anotherState = false;
        TakePresses(true);
        PanelParts.PlayState(anim, "Hided");
    }

    public void OpenPanel()
    {
        SceneObject.SetAsLastSibling();
        PanelParts.SetActive(confirmPanel, false);
        PanelParts.SetActive(pausePanel, true);
        PanelParts.SetActive(backPanel, true);
        TakePresses(true);
        exit = false;
        gainControl?.Refresh();
        databus?.Signal(GameActions.GamePaused);
        PanelParts.PlayState(anim, "Appear");
    }

    /// <summary>Back to play, or from the exit confirmation back to the pause menu.</summary>
    public void ClosePanel()
    {
        if (closing) return;
        closing = true;
        Log.Info("Use this method for save checkbox's status!");
        if (anotherState)
        {
            PanelParts.PlayState(anim, "Continue2");
            // Without the animation the confirmation would stay up.
            if (!PanelParts.HasState(anim, "Continue2"))
            {
                PanelParts.SetActive(confirmPanel, false);
                PanelParts.SetActive(pausePanel, true);
            }
            closing = false;
        }
        else
        {
            // Play is back the moment Continue is pressed: a tap while the panel shrinks away is the
            // level's, not lost on the fading panel.
            TakePresses(false);
            var animated = PanelParts.PlayState(anim, "Disappear");
            gainControl?.UseSelectedBoosters();
            if (!animated) Disappeared();
        }
        anotherState = false;
    }

    public void CloseBtnClick()
    {
        if (closing) return;
        ClosePanel();
        Play("close_window_button_click");
    }

    public void ContinueBtnClick()
    {
        if (closing) return;
        ClosePanel();
        Play("regular_button_click");
    }

    /// <summary>Exit: asks for a confirmation, or with infinite lives exits at once.</summary>
    public void ExitButtonClick()
    {
        if (closing) return;
        if (Lifes.infinitLifes)
        {
            ConfirmExit();
            return;
        }
        anotherState = true;
        if (!PanelParts.PlayState(anim, "Confirm"))
        {
            PanelParts.SetActive(pausePanel, false);
            PanelParts.SetActive(confirmPanel, true);
        }
        Play("no_button_click");
        Play("warning_signal");
    }

    /// <summary>The confirmed exit: the chosen boosters are dropped and the level ends.</summary>
    public void ConfirmExit()
    {
        if (closing) return;
        closing = true;
        gainControl?.ClearSelectedBoosters();
        Log.Info("Use this method for save checkbox's status!");
        anotherState = false;
        exit = true;
        if (!PanelParts.PlayState(anim, Lifes.infinitLifes ? "Disappear" : "Exit")) Disappeared();
        Play("warning_signal");
    }

    public void ChangeSoundStatusBtnClick()
    {
        ChangeButtonState(0);
        Play("regular_button_click");
    }

    public void ChangeMusicStatusBtnClick()
    {
        ChangeButtonState(1);
        Play("regular_button_click");
    }

    /// <summary>Turns toggle <paramref name="index"/> over and stores it; an index outside the list is ignored.</summary>
    public void ChangeButtonState(int index)
    {
        if (index < 0 || index >= buttons.Count) return;
        var toggle = buttons[index];
        toggle.state = !toggle.state;
        EngineApplication.Current?.Settings?.SetInt(toggle.key, toggle.state ? 1 : 0);
        Redraw();
        Play("regular_button_click");
    }

    /// <summary>End of the closing animation.</summary>
    public void Disappeared()
    {
        closing = false;
        if (exit)
        {
            databus?.Signal(GameActions.Finish);
        }
        else
        {
            PanelParts.SetActive(pausePanel, false);
            PanelParts.SetActive(backPanel, false);
            PanelParts.SetActive(confirmPanel, false);
            databus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
        }
        TakePresses(true);
        databus?.Signal(GameActions.GameUnpaused);
    }

    private void TakePresses(bool on)
    {
        if (GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.Enabled = on;
    }

    protected override void Start()
    {
        var settings = EngineApplication.Current?.Settings;
        foreach (var toggle in buttons)
            toggle.state = (settings?.GetInt(toggle.key, 1) ?? 1) == 1;
        Redraw();
    }

    protected override void OnDestroy() => databus?.RemoveListener(GameActions.BtnPausePressed, OnPausePressed);

    private void OnPausePressed(GameActions action, IDataProvider? data)
    {
        if (IsOpen) return;
        OpenPanel();
        Play("pause_button_click");
    }

    private void Redraw()
    {
        foreach (var toggle in buttons)
        {
            if (toggle.button.IsAlive()) toggle.button!.Sprite = toggle.state ? btnActive : btnInactive;
            if (toggle.icon.IsAlive()) toggle.icon!.Sprite = toggle.state ? toggle.icnActive : toggle.icnInactive;
        }
        databus?.Signal("ButtonStateChanged");
    }

    // The pause does not silence its own sounds.
    private static void Play(string sound) => SFXPlayer.Play(sound, false, true, 1f, 3);
}
