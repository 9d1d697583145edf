using Lumora.Game.Economy.Shop;

namespace Lumora.Game.Tests.Economy.Shop;

/// <summary>A store that completes every purchase at once and reports it twice, under one transaction, as a flaky store might.</summary>
internal sealed class RepeatingStore : IStore
{
    private int transactions;

    public event Action<StorePurchase>? PurchaseCompleted;

    public List<string> Bought { get; } = new();

    public void RequestPrice(string productId, Action<string> onPrice) => onPrice("1.00 €");

    public void Purchase(string productId)
    {
        Bought.Add(productId);
        var purchase = new StorePurchase(productId, "t" + ++transactions);
        PurchaseCompleted?.Invoke(purchase);
        PurchaseCompleted?.Invoke(purchase);
    }
}
