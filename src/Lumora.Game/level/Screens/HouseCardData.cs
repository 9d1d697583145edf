using Lumora.Engine.Rendering;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// One card of the map: a house (a chapter) or a season separator. The authored fields come from
/// the map's data asset; the map works on copies, numbering them and marking the selected one.
/// </summary>
[Serializable]
public sealed class HouseCardData
{
    /// <summary>A label for the people who edit the map.</summary>
    public string name = string.Empty;

    public StatusCardType cardType = StatusCardType.House;

    /// <summary>The house's picture, or the season's icon.</summary>
    public Sprite? cardImage;

    /// <summary>The house this card plays (the game's house number).</summary>
    public int houseNumber;

    /// <summary>The level of this house at which the next house opens; 0 or less: never.</summary>
    public int nextHouseOpenLevel;

    /// <summary>The number of levels of the house.</summary>
    public int totalLevels;

    public string localizationKeyDescription = string.Empty;

    /// <summary>The season's number, shown on a separator.</summary>
    public int seasonNumber;

    /// <summary>The house has no levels yet: its card stays closed and says so.</summary>
    public bool isHouseInDevelopment;

    /// <summary>The chapter's number within its season, from 1; set when the map numbers its cards.</summary>
    [NonSerialized] public int AnotherHouseNumber;

    /// <summary>The card's index in the map; set when the map numbers its cards.</summary>
    [NonSerialized] public int IdCard;

    /// <summary>The card is the selected one; survives scrolling the card out of view and back.</summary>
    [NonSerialized] public bool IsSelectedCard;

    /// <summary>A fresh copy of the authored fields, without the run-time marks.</summary>
    public HouseCardData Copy() => new()
    {
        name = name,
        cardType = cardType,
        cardImage = cardImage,
        houseNumber = houseNumber,
        nextHouseOpenLevel = nextHouseOpenLevel,
        totalLevels = totalLevels,
        localizationKeyDescription = localizationKeyDescription,
        seasonNumber = seasonNumber,
        isHouseInDevelopment = isHouseInDevelopment,
    };
}
