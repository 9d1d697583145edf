namespace Lumora.Game.Economy.Shop;

/// <summary>A card of the shop: a pack offer, or the expand button (a card without an offer).</summary>
public interface IKit
{
    void Init(ShopPanel.BoostersPack? pack);

    /// <summary>The card's object on.</summary>
    void Activate();

    /// <summary>Object off, animator off, fully transparent.</summary>
    void Deactivate();

    /// <summary>Plays the card's entrance.</summary>
    void Show();

    /// <summary>Plays the card's exit.</summary>
    void Hide();

    /// <summary>Raised after a completed purchase of the card's offer has been granted.</summary>
    event Action<IKit>? Bought;
}
