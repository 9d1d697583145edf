using System.Globalization;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The map's season arrows and title: the arrows jump to the first house of the next or the
/// previous season, and the title names the season of the card in view.
/// </summary>
public sealed class SeasonBtnControl : Component
{
    /// <summary>How early the list stops before centring a season's first house, so its separator shows beside it.</summary>
    public const float OFFSET_FOR_SEASON_SEPARATOR = -250f;

    public const int LEFT_OFFSET_ID = 1;
    public const int RIGHT_OFFSET_ID = 2;

    public CustomCircularScrollingList? _list;
    public SceneObject? leftBtn;
    public SceneObject? rightBtn;
    public Text? lblSeason;

    private HouseListBank? _listBank;
    private int _amountCards;

    /// <summary>The list has been laid out; the title follows it from then on.</summary>
    public bool inited { get; private set; }

    private bool setUp;

    /// <summary>Once: follows the list's drags and initialisation and names season 1.</summary>
    public void Init()
    {
        if (setUp || _list is null) return;
        setUp = true;
        _listBank = _list.listBank;
        _list.onDragged.AddListener(ActivateArrow);
        _amountCards = _listBank?.GetListLength() ?? 0;
        _list.onInitialized.AddListener(OnListInitialized);
        PanelParts.SetText(lblSeason, SeasonTitle(1));
    }

    /// <summary>The left arrow.</summary>
    public void PreviousSeason()
    {
        if (!IsActiveAndEnabled || _list is null || _listBank is null) return;
        ActivateArrow();
        var length = _listBank.GetListLength();
        for (var s = Math.Clamp(_list.CenteredIndex - 2, 0, Math.Max(0, length - 1)); s > 0; s--)
        {
            if (_listBank.GetListContent(s)?.cardType != StatusCardType.Season) continue;
            _list.MoveTo(s + 1, OFFSET_FOR_SEASON_SEPARATOR);
            return;
        }
        _list.MoveTo(1, 0);
        PanelParts.SetActive(leftBtn, false);
    }

    /// <summary>The right arrow.</summary>
    public void NextSeason()
    {
        if (!IsActiveAndEnabled || _list is null || _listBank is null) return;
        ActivateArrow();
        var last = _listBank.GetListLength() - 1;
        for (var s = Math.Clamp(_list.CenteredIndex + 1, 0, Math.Max(0, last)); s < last; s++)
        {
            if (_listBank.GetListContent(s)?.cardType != StatusCardType.Season) continue;
            _list.MoveTo(s + 1, OFFSET_FOR_SEASON_SEPARATOR);
            return;
        }
        _list.MoveTo(last - 1, 0);
        PanelParts.SetActive(rightBtn, false);
    }

    /// <summary>Shows the arrows that lead somewhere from the centred card.</summary>
    public void CheckArrow()
    {
        if (_list is null) return;
        var c = _list.CenteredIndex;
        PanelParts.SetActive(rightBtn, c < _amountCards - 2);
        PanelParts.SetActive(leftBtn, c > 1);
    }

    /// <summary>Names the season of the card in view (a card right of the middle counts as the one before it).</summary>
    public void CheckSeason()
    {
        if (!inited || _list is null || _listBank is null) return;
        var i = _list.CenteredIndex;
        if (_list.CenteredOffset > 0.5f) i--;
        var season = 1;
        for (; i >= 0; i--)
        {
            if (_listBank.GetListContent(i) is not { cardType: StatusCardType.Season } card) continue;
            season = card.seasonNumber;
            break;
        }
        PanelParts.SetText(lblSeason, SeasonTitle(season));
    }

    protected override void Start() => Init();

    private void OnListInitialized()
    {
        _amountCards = _listBank?.GetListLength() ?? 0;
        CheckArrow();
        inited = true;
    }

    private void ActivateArrow()
    {
        PanelParts.SetActive(leftBtn, true);
        PanelParts.SetActive(rightBtn, true);
    }

    private static string SeasonTitle(int season)
    {
        var number = season.ToString(CultureInfo.InvariantCulture);
        var text = Localizer.GetString("map_season_title", string.Empty).Replace("%%", number, StringComparison.Ordinal);
        return string.IsNullOrEmpty(text) ? "Season " + number : text;
    }
}
