using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The account-connect panel inside the settings screen: one sign-in button per provider
/// (<see cref="_btnsNames"/>) and a reward icon offered until a provider's first sign-in. The
/// desktop game has no sign-in service: <see cref="IsConnect"/> answers false, so a button never
/// shows a provider as signed in, and the panel's note says the progress is kept on this computer.
/// Its state lives as long as the scene; nothing is stored.
/// </summary>
public sealed class ConnectPanelControl : Component
{
    public SceneObject? optionsPanel;
    public SceneObject? connectPanel;
    public List<ConnectRewardIconVisual?> rewardIcons = new();
    public List<Text?> btnTexts = new();
    public List<string> _btnsNames = new() { "Apple", "Facebook" };

    /// <summary>The captions, by localization key; the texts stand in when a key has none.</summary>
    public string _login = "Вход через";
    public string _logout = "Выйти";

    /// <summary>Tells that signing in is not available here; shown after a sign-in button is pressed.</summary>
    public SceneObject? unavailableNote;

    private List<bool> _btnsStatuses = new() { false, false };
    private List<bool> _repeatConnectionStatuses = new() { false, false };

    /// <summary>Signed in, per provider.</summary>
    public IReadOnlyList<bool> Statuses => _btnsStatuses;

    public void OpenPanel()
    {
        PanelParts.SetActive(unavailableNote, false);
        for (var i = 0; i < _btnsStatuses.Count; i++)
        {
            if (_btnsStatuses[i]) SignedIn(i);
            else SignedOut(i);
        }
        PanelParts.SetActive(connectPanel, true);
    }

    public void ClosePanel()
    {
        foreach (var icon in rewardIcons)
            if (icon.IsAlive()) icon!.SceneObject.SetActive(false);
        if (!connectPanel.IsAlive() || !connectPanel!.ActiveSelf) return;
        connectPanel.SetActive(false);
        PanelParts.SetActive(optionsPanel, true);
    }

    /// <summary>A provider's button: signs a signed-in provider out, or tries to sign in.</summary>
    public void ChangeConnectStatusBtnClick(int index)
    {
        if (index < 0 || index >= _btnsStatuses.Count) return;
        if (_btnsStatuses[index]) SignedOut(index);
        else if (IsConnect()) SignedIn(index);
        else PanelParts.SetActive(unavailableNote, true);
        PanelTexts.Sound("regular_button_click");
    }

    public void LoadConnectStatuses(List<bool> list) => _btnsStatuses = new List<bool>(list ?? throw new ArgumentNullException(nameof(list)));

    public void LoadRepeatConnectionStatuses(List<bool> list) => _repeatConnectionStatuses = new List<bool>(list ?? throw new ArgumentNullException(nameof(list)));

    /// <summary>Whether a sign-in succeeded: never here, there is no sign-in service.</summary>
    public bool IsConnect()
    {
        Log.Info("[Connect] The desktop game has no sign-in service; the progress stays on this computer");
        return false;
    }

    private void SignedOut(int i)
    {
        var name = i < _btnsNames.Count ? _btnsNames[i] : string.Empty;
        SetCaption(i, Localizer.GetString("connect_login", _login) + " " + name);
        if (!Repeat(i) && Icon(i) is { } icon) icon.OpenIcon();
        _btnsStatuses[i] = false;
    }

    private void SignedIn(int i)
    {
        SetCaption(i, Localizer.GetString("connect_logout", _logout));
        if (Icon(i) is { } icon && icon.SceneObject.ActiveSelf)
        {
            if (i < _repeatConnectionStatuses.Count) _repeatConnectionStatuses[i] = true;
            icon.CloseIcon();
        }
        _btnsStatuses[i] = true;
    }

    private bool Repeat(int i) => i < _repeatConnectionStatuses.Count && _repeatConnectionStatuses[i];

    private ConnectRewardIconVisual? Icon(int i) => i < rewardIcons.Count && rewardIcons[i].IsAlive() ? rewardIcons[i] : null;

    private void SetCaption(int i, string caption)
    {
        if (i < btnTexts.Count) PanelParts.SetText(btnTexts[i], caption);
    }
}
