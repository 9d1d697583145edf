using System.Collections;
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;
using Lumora.Game.Presentation.Localization;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The small panel in which the player types the mother's name, opened from the settings
/// (<see cref="GameActions.BtnFirstInputNamePressed"/> with the settings panel as "RefMenu") or by
/// the story's name prompt, which finds it bound on the bus and waits for <see cref="ClosingPanel"/>.
/// Typing takes one character at a time that passes <see cref="regexValue"/>, until the name is
/// <see cref="maxWidthNameInPixels"/> wide. The name is stored under "SelectedMotherName" and, when it
/// passes the rule, becomes the dialogues' name.
/// </summary>
public sealed class FirstInputNameCanvas : IMenu
{
    public SceneObject? fadePanel;
    public SceneObject? namePanel;
    public Animator? animator;
    public InputField? inputFieldMotherName;

    /// <summary>The keep button's label: "name_entry_keep" with "%%" the name the button keeps.</summary>
    public Text? lblKeep;

    /// <summary>The widest name taken, in the field's canvas units.</summary>
    public float maxWidthNameInPixels = 560f;

    /// <summary>The pattern each typed character must match.</summary>
    public string regexValue = MotherName.DefaultPattern;

    private IDataBus? dataBus;
    private bool closing;

    /// <summary>Raised as the panel starts to close.</summary>
    public event Action? ClosingPanel;

    /// <summary>The settings panel that opened this one, or none.</summary>
    public OptionsPanelControl? optionsPanelControl { get; private set; }

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => namePanel.IsAlive() && namePanel!.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        dataBus = databus;
        databus.Bind(this);
        databus.OnSignal(GameActions.BtnFirstInputNamePressed, OnNamePressed);
        LoadMotherName();
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(namePanel, false);
    }

    /// <summary>The field shows the stored name as typed, or the localized default name when none is stored.</summary>
    public void LoadMotherName()
    {
        if (!inputFieldMotherName.IsAlive()) return;
        var name = MotherName.Stored;
        inputFieldMotherName!.Value = string.IsNullOrEmpty(name) ? Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, "Mom") : name;
    }

    public void OpenPanel()
    {
        closing = false;
        SceneObject.SetAsLastSibling();
        LoadMotherName();
        ShowKeptName();
        PanelParts.SetActive(fadePanel, true);
        PanelParts.SetActive(namePanel, true);
        PanelParts.PlayState(animator, "FirstInputName_Appear");
        // The desktop types straight away, without a click into the field first.
        if (inputFieldMotherName.IsAlive()) inputFieldMotherName!.ActivateInputField();
        OnToBeShown();
    }

    public void ClosePanel()
    {
        if (closing || !IsOpen) return;
        closing = true;
        StartRoutine(Closing());
        if (optionsPanelControl.IsAlive()) optionsPanelControl!.LoadMotherName();
        ClosingPanel?.Invoke();
        OnToBeHided();
    }

    /// <summary>The confirm button: stores the field's name (an empty one too) and closes.</summary>
    public void SaveMotherName()
    {
        if (closing || !IsOpen) return;
        var name = inputFieldMotherName.IsAlive() ? inputFieldMotherName!.Value : string.Empty;
        EngineApplication.Current?.Settings?.SetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, name);
        MotherName.GiveToDialogues(name, regexValue);
        PanelTexts.Sound("regular_button_click");
        ClosePanel();
    }

    /// <summary>Keeps the name the panel opened with: stores it as shown and closes.</summary>
    public void SaveDefaultMotherName()
    {
        if (closing || !IsOpen) return;
        LoadMotherName();
        SaveMotherName();
        PanelTexts.Sound("close_window_button_click");
    }

    // A bare "Keep" beside OK did not say what it kept: the button names the name it brings back.
    private void ShowKeptName()
    {
        if (!lblKeep.IsAlive() || !inputFieldMotherName.IsAlive()) return;
        lblKeep!.SupportRichText = false;
        lblKeep.Value = (Localizer.GetString("name_entry_keep", "%%") ?? "%%").Replace("%%", inputFieldMotherName!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The field's check of a typed character: it must match <see cref="regexValue"/>; the first
    /// character is taken whatever its width, a later one only while the name is narrower than
    /// <see cref="maxWidthNameInPixels"/>.
    /// </summary>
    public char Validate(string text, int position, char c)
    {
        if (!MotherName.Allows(c, regexValue)) return '\0';
        if (position <= 0) return c;
        var shown = inputFieldMotherName.IsAlive() ? inputFieldMotherName!.TextComponent : null;
        if (!shown.IsAlive()) return c;
        var width = 2f * shown!.GetRenderedBounds().XMax;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "width bounds = {0}", width));
        return width < maxWidthNameInPixels ? c : '\0';
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (inputFieldMotherName.IsAlive()) inputFieldMotherName!.ValidateInput = Validate;
    }

    protected override void OnDisable()
    {
        if (inputFieldMotherName.IsAlive()) inputFieldMotherName!.ValidateInput = null;
        base.OnDisable();
    }

    // The field is the prompt's only entry and the desktop types straight into it: a tap elsewhere on
    // the prompt (between the keys, on its card, one more tap of a player going through the intro)
    // must not leave the typed keys with nowhere to go.
    protected override void Update()
    {
        if (IsOpen && !closing && inputFieldMotherName.IsAlive() && !inputFieldMotherName!.IsFocused) inputFieldMotherName.ActivateInputField();
    }

    protected override void OnDestroy() => dataBus?.RemoveListener(GameActions.BtnFirstInputNamePressed, OnNamePressed);

    private void OnNamePressed(GameActions action, IDataProvider? data)
    {
        OptionsPanelControl? settings = null;
        data?.Has("RefMenu", ref settings);
        optionsPanelControl = settings;
        OpenPanel();
    }

    private IEnumerator Closing()
    {
        PanelParts.PlayState(animator, "FirstInputName_Disappear");
        yield return WaitEndOfFrame.Instance;
        if (PanelParts.HasState(animator, "FirstInputName_Disappear")) yield return new WaitSeconds(animator!.GetCurrentAnimatorStateInfo(0).Length);
        if (inputFieldMotherName.IsAlive()) inputFieldMotherName!.DeactivateInputField();
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(namePanel, false);
        closing = false;
    }
}
