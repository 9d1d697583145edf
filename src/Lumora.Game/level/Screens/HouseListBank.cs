using Lumora.Engine.Scenes;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The items of the map's scrolling list: the bank's own cards when it has any, else the cards of
/// <see cref="DefaultTypeCards"/>. <see cref="Init"/> takes copies (the asset is never changed) and
/// numbers them: each card gets its index, and the houses are counted 1, 2, ... from the season
/// separator before them.
/// </summary>
public sealed class HouseListBank : Component
{
    public HouseCardDataDefault? DefaultTypeCards;

    public List<HouseCardData> housesCardData = new();

    private readonly List<HouseCardData> cards = new();

    /// <summary>Copies and numbers the cards; run again, it starts afresh.</summary>
    public void Init()
    {
        cards.Clear();
        var source = housesCardData.Count > 0 ? housesCardData : DefaultTypeCards?.housesCardData;
        if (source is null) return;
        var n = 1;
        foreach (var authored in source)
        {
            if (authored is null) continue;
            var card = authored.Copy();
            card.IdCard = cards.Count;
            if (card.cardType == StatusCardType.Season) n = 0;
            else card.AnotherHouseNumber = n;
            n++;
            cards.Add(card);
        }
    }

    /// <summary>The card at <paramref name="index"/>, or none outside the list.</summary>
    public HouseCardData? GetListContent(int index) => index >= 0 && index < cards.Count ? cards[index] : null;

    public int GetListLength() => cards.Count;

    /// <summary>A new list of the bank's cards (the cards themselves are shared).</summary>
    public List<HouseCardData> GetCardsBank() => new(cards);

    /// <summary>The card of house <paramref name="houseNumber"/>, or none when the map has no such house.</summary>
    public HouseCardData? FindHouse(int houseNumber)
    {
        foreach (var card in cards)
            if (card.cardType == StatusCardType.House && card.houseNumber == houseNumber) return card;
        return null;
    }
}
