using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Services.Notifications;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The settings, opened by the main menu's settings button (<see cref="GameActions.BtnSettingsPressed"/>):
/// the music, sound and notification toggles (stored under their keys, 1 on, 0 off), the language
/// (English or Russian; a change reloads the scene in the new language), the mother's name (changed
/// in the name entry, <see cref="FirstInputNameCanvas"/>), and the buttons of the language list, the
/// connect panel and the cheat panel. Open and close requests while it appears or closes are ignored.
/// </summary>
public sealed class OptionsPanelControl : IMenu
{
    /// <summary>The panel's name in <see cref="GameActions.PanelOpening"/> and <see cref="GameActions.PanelClosed"/>.</summary>
    public const string PanelName = "Settings";

    /// <summary>The stored setting of the mother's name.</summary>
    public const string SELECTED_MOTHER_NAME_KEY = "SelectedMotherName";

    /// <summary>The localization key of the mother's name in the dialogues.</summary>
    public const string DEFAULT_MOTHER_NAME_KEY = "mother_lillian_dialogue_name";

    /// <summary>The stored setting of the language's name.</summary>
    public const string SelectedLanguageKey = "SelectedLanguage";

    public const string English = "English";
    public const string Russian = "Russian";

    /// <summary>The index of the notifications toggle in <see cref="buttons"/>.</summary>
    public const int NotificationsToggle = 2;

    /// <summary>Seconds the panel takes to appear.</summary>
    public const float AppearSeconds = 0.6f;

    public List<PausePanelControl.ButtonSettings> buttons = new();
    public Sprite? btnActive;
    public Sprite? btnInactive;
    public Animator? animator;
    public SceneObject? fadePanel;
    public SceneObject? optionsPanel;
    public SceneObject? languagePanel;
    public ConnectPanelControl? connectPanel;

    /// <summary>Shows the mother's name.</summary>
    public Text? inputFieldMotherName;
    public Text? lblLang;

    /// <summary>The body's scale over the curve's position (0 hidden .. 1 shown) for <see cref="Scale"/>.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>How fast <see cref="Scale"/> runs along <see cref="scaleCurve"/>, per second of unscaled time.</summary>
    public float curveSpeed = 3f;

    private IDataBus? dataBus;
    private INotificationService? notificationService;
    private float curvePosition;
    private bool scaling;
    private bool scalingUp;

    /// <summary>The panel is appearing or closing.</summary>
    public bool opening { get; private set; }

    /// <summary>The panel is showing (its body or one of the panels in its place).</summary>
    public bool IsOpen => Shown(optionsPanel) || Shown(languagePanel) || Shown(connectPanel?.connectPanel);

    /// <summary>The notifications toggle is on.</summary>
    public bool IsNotification => buttons.Count > NotificationsToggle && buttons[NotificationsToggle].state;

    private static Engine.Storage.IStoredSettings? Prefs => EngineApplication.Current?.Settings;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        dataBus = databus;
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(optionsPanel, false);
        PanelParts.SetActive(languagePanel, false);
        databus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        databus.OnSignal(GameActions.BtnSettingsPressed, OnSettingsPressed);
        LoadMotherName();
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].state = (Prefs?.GetInt(buttons[i].key, i == NotificationsToggle ? 0 : 1) ?? 1) == 1;
        PanelParts.SetText(lblLang, Localizer.GetString("languageName", StoredLanguage()));
        ApplyStates();
    }

    /// <summary>The stored language's name, or the system language's when none is stored.</summary>
    public static string StoredLanguage()
    {
        var app = EngineApplication.Current;
        return app?.Settings?.GetString(SelectedLanguageKey, app.SystemLanguage) ?? English;
    }

    public void OpenPanel()
    {
        if (opening || IsOpen) return;
        opening = true;
        dataBus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        SceneObject.SetAsLastSibling();
        LoadMotherName();
        PanelParts.SetActive(fadePanel, true);
        PanelParts.SetActive(optionsPanel, true);
        PanelParts.PlayState(animator, "OptionsCanvas_Appear");
        OnToBeShown();
        Invoke(nameof(Appeared), AppearSeconds);
    }

    public void ClosePanel()
    {
        if (opening || !IsOpen) return;
        opening = true;
        StartRoutine(Closing());
        PanelTexts.Sound("close_window_button_click");
        OnToBeHided();
    }

    /// <summary>Sets every toggle's look and tells the music player to read the toggles again.</summary>
    public void ApplyStates()
    {
        foreach (var toggle in buttons)
        {
            if (toggle.button.IsAlive()) toggle.button!.Sprite = toggle.state ? btnActive : btnInactive;
            if (toggle.icon.IsAlive()) toggle.icon!.Sprite = toggle.state ? toggle.icnActive : toggle.icnInactive;
        }
        dataBus?.Signal(Presentation.Audio.Music.ButtonStateChanged);
    }

    /// <summary>Turns toggle <paramref name="index"/> over and stores it; an index outside the list is ignored.</summary>
    public void ChangeButtonState(int index)
    {
        if (index < 0 || index >= buttons.Count) return;
        var toggle = buttons[index];
        toggle.state = !toggle.state;
        Prefs?.SetInt(toggle.key, toggle.state ? 1 : 0);
        ApplyStates();
        if (index == NotificationsToggle) dataBus?.Signal(GameActions.NotificationsStateChange, new DataBox("isState", toggle.state));
        PanelTexts.Sound("regular_button_click");
    }

    /// <summary>Russian becomes English, anything else Russian; the scene reloads in it.</summary>
    public void SwitchLanguage() => _ = SetLanguage(string.Equals(StoredLanguage(), Russian, StringComparison.Ordinal) ? English : Russian);

    /// <summary>Stores <paramref name="language"/> and reloads the scene in it; false, doing nothing, when it is the language in use.</summary>
    public bool SetLanguage(string language)
    {
        if (string.Equals(language, StoredLanguage(), StringComparison.Ordinal) && string.Equals(language, Localizer.Language(), StringComparison.Ordinal)) return false;
        Prefs?.SetString(SelectedLanguageKey, language);
        dataBus?.Signal(GameActions.Finish, new DataBox("Exit", true));
        dataBus?.Signal(GameActions.RestarScene);
        return true;
    }

    /// <summary>Opens the language list in the body's place.</summary>
    public void ChangeLanguageBtnClick()
    {
        PanelParts.SetActive(optionsPanel, false);
        PanelParts.SetActive(languagePanel, true);
        PanelTexts.Sound("regular_button_click");
    }

    /// <summary>Opens the connect panel in the body's place.</summary>
    public void ConnectBtnClick()
    {
        PanelParts.SetActive(optionsPanel, false);
        connectPanel?.OpenPanel();
        PanelTexts.Sound("regular_button_click");
    }

    public void CheatPanel() => dataBus?.Signal(GameActions.CheatPanel);

    public void OpenInputFirstNamePanel()
    {
        dataBus?.Signal(GameActions.BtnFirstInputNamePressed, new DataBox("RefMenu", this));
        PanelTexts.Sound("regular_button_click");
    }

    /// <summary>
    /// Shows the stored name as typed, or the localized default name when none is stored; a stored
    /// name that passes the name rule becomes the dialogues' name too.
    /// </summary>
    public void LoadMotherName()
    {
        var name = MotherName.Stored;
        if (string.IsNullOrEmpty(name))
        {
            MotherName.Show(inputFieldMotherName, Localizer.GetString(DEFAULT_MOTHER_NAME_KEY, "Mom"));
            return;
        }
        MotherName.GiveToDialogues(name);
        MotherName.Show(inputFieldMotherName, name);
    }

    protected override void OnDestroy()
    {
        if (notificationService is not null) notificationService.StateChanged -= OnNotificationsChanged;
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        dataBus?.RemoveListener(GameActions.BtnSettingsPressed, OnSettingsPressed);
    }

    private void OnSettingsPressed(GameActions action, IDataProvider? data) => OpenPanel();

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => dataBus?.Resolve<INotificationService>(Follow);

    private void Follow(INotificationService service)
    {
        if (ReferenceEquals(service, notificationService)) return;
        if (notificationService is not null) notificationService.StateChanged -= OnNotificationsChanged;
        notificationService = service;
        service.StateChanged += OnNotificationsChanged;
    }

    private void OnNotificationsChanged(bool state)
    {
        if (buttons.Count <= NotificationsToggle) return;
        var toggle = buttons[NotificationsToggle];
        toggle.state = state;
        Prefs?.SetInt(toggle.key, state ? 1 : 0);
        ApplyStates();
    }

    /// <summary>
    /// Scales the body along <see cref="scaleCurve"/>: up from the curve's start, or down from its
    /// end, after which the body and the backdrop are hidden.
    /// </summary>
    public void Scale(bool up)
    {
        scalingUp = up;
        curvePosition = up ? 0f : 1f;
        ApplyCurve();
        scaling = true;
    }

    /// <summary>The body is being scaled along the curve.</summary>
    public bool IsScaling => scaling;

    protected override void Update()
    {
        if (!scaling || Application is not { } app) return;
        var step = curveSpeed * app.Time.UnscaledDeltaTime;
        curvePosition = Math.Clamp(curvePosition + (scalingUp ? step : -step), 0f, 1f);
        ApplyCurve();
        if (curvePosition > 0f && curvePosition < 1f) return;
        scaling = false;
        if (scalingUp) return;
        PanelParts.SetActive(optionsPanel, false);
        PanelParts.SetActive(fadePanel, false);
        OnToBeHided();
    }

    private void ApplyCurve()
    {
        if (!optionsPanel.IsAlive()) return;
        var scale = scaleCurve.Evaluate(curvePosition);
        optionsPanel!.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    private void Appeared() => opening = false;

    private IEnumerator Closing()
    {
        PanelParts.PlayState(animator, "OptionsCanvas_Disappear");
        yield return WaitEndOfFrame.Instance;
        if (PanelParts.HasState(animator, "OptionsCanvas_Disappear")) yield return new WaitSeconds(animator!.GetCurrentAnimatorStateInfo(0).Length);
        // The connect panel shows the body again as it closes, so it goes first.
        connectPanel?.ClosePanel();
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(optionsPanel, false);
        PanelParts.SetActive(languagePanel, false);
        dataBus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
        opening = false;
    }

    private static bool Shown(SceneObject? part) => part.IsAlive() && part!.ActiveSelf;
}
