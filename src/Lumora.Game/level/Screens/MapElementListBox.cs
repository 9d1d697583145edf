using Lumora.Engine.Scenes;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// One box of the map's scrolling list: it shows the card it is given, as a house card or a season
/// separator. Drawing a house card is also where the next house opens, once the player has reached
/// the level of this house that opens it.
/// </summary>
public sealed class MapElementListBox : Component
{
    public HouseCard? houseCard;
    public SeparatorMap? separator;
    public CustomCircularScrollingList? customCircularScrollingList;
    public MapPanelControl? mapController;

    /// <summary>The card the box shows, or none while it is out of the list.</summary>
    public HouseCardData? Shown { get; private set; }

    /// <summary>Shows <paramref name="data"/>.</summary>
    public void UpdateDisplayContent(HouseCardData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Shown = data;
        var levels = LevelController.Instance;
        var won = levels.CurrentLevelIndex(data.houseNumber);
        var card = houseCard.IsAlive() ? houseCard : null;
        if (card is not null)
        {
            card.SetBackIconCard(data.cardImage);
            card.SetTextHomeNumber(data.AnotherHouseNumber);
            card.SetTextDescriptions(data.localizationKeyDescription);
            card.Level = data.AnotherHouseNumber;
            card.SetProgress(won, data.totalLevels);
            card.DeselectCard();
        }
        if (separator.IsAlive())
        {
            separator!.SetIcon(data.cardImage);
            separator.SetSeasonNumber(data.seasonNumber);
        }
        card?.SetTextNotAvailable(data.isHouseInDevelopment ? "in_development" : "map_card_close");

        if (data.cardType == StatusCardType.Season)
        {
            PanelParts.SetActive(card?.SceneObject, false);
            PanelParts.SetActive(separator?.SceneObject, true);
            return;
        }
        PanelParts.SetActive(card?.SceneObject, true);
        PanelParts.SetActive(separator?.SceneObject, false);
        if (card is not null)
        {
            card.IdCard = data.IdCard;
            // Set once: the callbacks read the box's card when they run.
            card.onPlay ??= PlayShown;
            if (customCircularScrollingList is { } list) card.CardSelected ??= list.DeselectAllCards;
        }

        var opened = levels.IsHouseOpened(data.houseNumber);
        var next = data.houseNumber + 1;
        if (data.nextHouseOpenLevel > 0 && won + 1 >= data.nextHouseOpenLevel && !levels.IsHouseOpened(next))
        {
            levels.OpenHouse(next, false);
            customCircularScrollingList?.RefreshShown();
        }

        if (card is null) return;
        // A house with no levels yet stays closed even when it has been opened: Play would load nothing.
        if (data.totalLevels > 0 && won >= data.totalLevels) card.SetCompleteCard();
        else if (opened && !data.isHouseInDevelopment)
        {
            card.SetOpenCard();
            if (data.IsSelectedCard) card.SelectCard();
        }
        else card.SetCloseCard();
    }

    private void PlayShown()
    {
        if (Shown is { cardType: StatusCardType.House } shown) mapController?.PlayHouse(shown.houseNumber);
    }

    /// <summary>By hand: the box shows its separator while its house card is shown, and its house card otherwise.</summary>
    public void SwapShown()
    {
        var cardShown = houseCard.IsAlive() && houseCard!.SceneObject.ActiveSelf;
        PanelParts.SetActive(houseCard?.SceneObject, !cardShown);
        PanelParts.SetActive(separator?.SceneObject, cardShown);
    }

    /// <summary>Hides the box: it has no card to show.</summary>
    public void Clear()
    {
        Shown = null;
        SceneObject.SetActive(false);
    }
}
