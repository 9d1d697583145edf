using Lumora.Engine.Scenes;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The language list inside the settings screen: English and Russian, each switching the game to
/// it at once (the settings store it and reload the scene); back shows the settings again.
/// </summary>
public sealed class LanguagePanelControl : Component
{
    /// <summary>The languages of the list, by the number their buttons pass.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { OptionsPanelControl.English, OptionsPanelControl.Russian };

    public SceneObject? optionsPanel;
    public SceneObject? languagePanel;
    public OptionsPanelControl? settings;

    public void CloseLanguagePanelBtnClick()
    {
        PanelParts.SetActive(optionsPanel, true);
        PanelParts.SetActive(languagePanel, false);
        PanelTexts.Sound("close_window_button_click");
    }

    /// <summary>Switches to language <paramref name="langNum"/> of <see cref="Languages"/>; another number is logged and ignored.</summary>
    public void ChangeLanguageBtnClick(int langNum)
    {
        Lumora.Engine.Diagnostics.Log.Info("Set language number " + langNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (langNum < 0 || langNum >= Languages.Count)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Settings] No language number " + langNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        PanelTexts.Sound("regular_button_click");
        // The language in use already: back to the settings.
        if (!settings.IsAlive() || !settings!.SetLanguage(Languages[langNum])) CloseLanguagePanelBtnClick();
    }
}
