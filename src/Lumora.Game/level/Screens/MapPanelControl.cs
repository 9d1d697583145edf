using System.Collections;
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The house and season map, opened by the main menu's map button
/// (<see cref="GameActions.BtnMapPressed"/>): a scrolling row of house cards grouped into seasons.
/// Play on an open card selects its house: another house reloads the scene with it, the current one
/// just closes the map. A closed card opens a small panel saying which chapter comes first.
/// <para>The list follows drags and the wheel only while the map is open: a soft reset switches it
/// off, and opening the map switches it on again.</para>
/// </summary>
public sealed class MapPanelControl : IMenu
{
    /// <summary>The panel's name in <see cref="GameActions.PanelOpening"/> and <see cref="GameActions.PanelClosed"/>.</summary>
    public const string PanelName = "Map";

    public const string MAP_INFO_PNALE_TITLE_TEXT = "map_infopanel_title";
    public const string MAP_INFO_PNALE_TEXT = "map_infopanel_text";

    /// <summary>Seconds between closing the map and <see cref="Disappeared"/>.</summary>
    public const float CloseDelay = 0.1f;

    public SceneObject? mapPanel;
    public SceneObject? fadePanel;
    public SceneObject? infoPanel;
    public Text? titleText;
    public Text? infoText;
    public Animator? infoPanelAnimator;
    public CustomCircularScrollingList? customCircularScrollingList;

    private IDataBus? dataBus;
    private bool closing;

    /// <summary>The level loaded when the map last asked.</summary>
    public Level? level { get; private set; }

    /// <summary>The stored current house when the level was loaded.</summary>
    public int currentHouseInd { get; private set; } = 1;

    /// <summary>The map is showing.</summary>
    public bool IsOpen => mapPanel.IsAlive() && mapPanel!.ActiveSelf;

    /// <summary>The info panel of a closed chapter is showing.</summary>
    public bool IsInfoOpen => infoPanel.IsAlive() && infoPanel!.ActiveSelf;

    private HouseListBank? Bank => customCircularScrollingList?.listBank;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        dataBus = databus;
        SetListEnabled(true);
        RequestLevel();
        databus.OnSignal(GameActions.BtnMapPressed, OnMapPressed);
        databus.Bind(this);
        GetComponent<SeasonBtnControl>()?.Init();
        Bank?.Init();
        customCircularScrollingList?.Init();
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(mapPanel, false);
        PanelParts.SetActive(infoPanel, false);
        if (customCircularScrollingList is null) return;
        foreach (var box in customCircularScrollingList.MapElementListBoxes)
            if (box?.houseCard is { } card) card.OpenInfoPanelEvent = OpenInfoPanel;
    }

    public override void Reset()
    {
        SetListEnabled(false);
        CancelInvoke(nameof(Disappeared));
        closing = false;
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(mapPanel, false);
        PanelParts.SetActive(infoPanel, false);
        RequestLevel();
    }

    public void OpenPanel()
    {
        closing = false;
        CancelInvoke(nameof(Disappeared));
        SceneObject.SetAsLastSibling();
        PanelParts.SetActive(fadePanel, true);
        PanelParts.SetActive(mapPanel, true);
        dataBus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        OnToBeShown();
    }

    public void ClosePanel()
    {
        if (!IsOpen || closing) return;
        closing = true;
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(mapPanel, false);
        PanelParts.SetActive(infoPanel, false);
        Invoke(nameof(Disappeared), CloseDelay);
    }

    public void Disappeared()
    {
        closing = false;
        PanelParts.SetActive(mapPanel, false);
        PanelParts.SetActive(fadePanel, false);
        dataBus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
        OnToBeHided();
    }

    /// <summary>The info panel of closed chapter <paramref name="chapter"/>: which chapter to complete first.</summary>
    public void OpenInfoPanel(int chapter)
    {
        var title = Localizer.GetString(MAP_INFO_PNALE_TITLE_TEXT, string.Empty).Replace("%%", Number(chapter), StringComparison.Ordinal);
        PanelParts.SetText(titleText, string.IsNullOrEmpty(title) ? "Chapter " + Number(chapter) + " is locked" : title);
        var text = Localizer.GetString(MAP_INFO_PNALE_TEXT, string.Empty).Replace("%%", Number(chapter - 1), StringComparison.Ordinal);
        PanelParts.SetText(infoText, string.IsNullOrEmpty(text) ? "To continue, complete " + Number(chapter - 1) + " chapter" : text);
        StopAllRoutines();
        PanelParts.SetActive(infoPanel, true);
        PanelParts.PlayState(infoPanelAnimator, "Appear");
    }

    public void CloseInfoPanel()
    {
        if (!IsInfoOpen) return;
        if (PanelParts.PlayState(infoPanelAnimator, "Disappear")) StartRoutine(HideInfoPanel());
        else PanelParts.SetActive(infoPanel, false);
    }

    /// <summary>The number of levels of house <paramref name="house"/> (0 when the map has no such house).</summary>
    public int GetTotalLevelsCurrentHouse(int house) => Bank?.FindHouse(house)?.totalLevels ?? 0;

    /// <summary>
    /// Plays house <paramref name="house"/>: refused, with a log line, when the map holds it closed
    /// (not opened yet, or with no levels yet); the current house closes the map; another reloads
    /// the scene with it.
    /// </summary>
    public void PlayHouse(int house)
    {
        var card = Bank?.FindHouse(house);
        if (card is null || card.isHouseInDevelopment || !LevelController.Instance.IsHouseOpened(house))
        {
            Log.Warning("[Map] House " + Number(house) + " is closed; Play is refused");
            return;
        }
        if (Assembler.instance is { } assembler && assembler.SelectHouse(house)) return;
        ClosePanel();
    }

    protected override void OnDestroy() => dataBus?.RemoveListener(GameActions.BtnMapPressed, OnMapPressed);

    private void OnMapPressed(GameActions action, IDataProvider? data)
    {
        if (IsOpen) return;
        SetListEnabled(true);
        var current = Bank?.FindHouse(currentHouseInd);
        if (current is not null) customCircularScrollingList!.DeselectAllCards(current.IdCard);
        var index = current?.IdCard ?? 1;
        customCircularScrollingList?.Refresh(index);
        customCircularScrollingList?.Refresh(index);
        OpenPanel();
    }

    private void RequestLevel() => LevelController.Instance.onInited += OnLevelLoaded;

    private void OnLevelLoaded()
    {
        currentHouseInd = LevelController.Instance.currentHouseInd;
        level = LevelController.Instance.loadedLevel;
    }

    private void SetListEnabled(bool enabled)
    {
        if (customCircularScrollingList.IsAlive()) customCircularScrollingList!.Enabled = enabled;
    }

    private IEnumerator HideInfoPanel()
    {
        yield return WaitEndOfFrame.Instance;
        if (infoPanelAnimator.IsAlive()) yield return new WaitSeconds(infoPanelAnimator!.GetCurrentAnimatorStateInfo(0).Length);
        PanelParts.SetActive(infoPanel, false);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
