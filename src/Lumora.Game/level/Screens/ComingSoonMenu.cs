using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// Shown on <see cref="GameActions.NoMoreLevels"/> (Play in a house with no level left): new
/// levels are coming. Closing it, while "ClosePanel" is allowed, brings the main menu back
/// (<see cref="GameActions.ShowMainMenu"/>).
/// </summary>
public sealed class ComingSoonMenu : IMenu
{
    public const string PanelName = "ComingSoon";

    public SceneObject? panel;
    public SceneObject? closer;
    public Animator? anim;

    private IDataBus? dataBus;
    private bool closing;

    /// <summary>The panel's scale when it was set up.</summary>
    public Vector3 baseScale { get; private set; } = Vector3.One;

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        if (panel.IsAlive()) baseScale = panel!.Transform.LocalScale;
        PanelParts.SetActive(panel, false);
        PanelParts.SetActive(closer, false);
        dataBus = databus;
        databus.OnSignal(GameActions.NoMoreLevels, OnNoMoreLevels);
    }

    public override void Reset()
    {
        closing = false;
        PanelParts.SetActive(panel, false);
    }

    public void OpenPanel()
    {
        closing = false;
        SceneObject.SetAsLastSibling();
        PanelParts.SetActive(panel, true);
        OnToBeShown();
        PanelParts.PlayState(anim, "Appear");
    }

    public void ClosePanel()
    {
        if (!IsOpen || closing || !Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", PanelName))) return;
        closing = true;
        PanelParts.SetActive(closer, false);
        PanelTexts.Sound("close_window_button_click");
        if (!PanelParts.PlayState(anim, "Disappear")) Disappeared();
    }

    /// <summary>The end of the closing animation.</summary>
    public void Disappeared()
    {
        if (!IsOpen) return;
        closing = false;
        PanelParts.SetActive(panel, false);
        OnToBeHided();
        dataBus?.Signal(GameActions.ShowMainMenu);
    }

    protected override void OnDestroy() => dataBus?.RemoveListener(GameActions.NoMoreLevels, OnNoMoreLevels);

    private void OnNoMoreLevels(GameActions action, IDataProvider? data) => OpenPanel();
}
