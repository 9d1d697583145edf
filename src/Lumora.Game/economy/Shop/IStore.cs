namespace Lumora.Game.Economy.Shop;

/// <summary>
/// The store that sells the shop's packs for real money. The desktop game has no app store: only
/// a development build has one (<see cref="LocalTestStore"/>); without a store the paid packs are
/// not offered. A store may report a purchase more than once; the shop grants each
/// <see cref="StorePurchase.TransactionId"/> once (<see cref="StoreTransactions"/>).
/// </summary>
public interface IStore
{
    /// <summary>Raised when a purchase has completed, on the main thread.</summary>
    event Action<StorePurchase>? PurchaseCompleted;

    /// <summary>Answers, now or later, with the display text of a product's price; an unknown product is never answered.</summary>
    void RequestPrice(string productId, Action<string> onPrice);

    /// <summary>Starts the purchase of a product.</summary>
    void Purchase(string productId);
}
