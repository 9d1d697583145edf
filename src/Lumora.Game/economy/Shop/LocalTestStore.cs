using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Economy.Shop;

/// <summary>
/// The store of a development build: a purchase completes at once, at no cost, and is recorded in
/// the stored settings ("TestStoreTransaction_" + n, a JSON record of the product and the UTC time;
/// "TestStoreTransactions" counts them). Prices read as the product's own price text with "(test)".
/// </summary>
public sealed class LocalTestStore : IStore
{
    public const string CountKey = "TestStoreTransactions";

    private readonly Dictionary<string, string> prices = new(StringComparer.Ordinal);
    private readonly IStoredSettings settings;
    private readonly TimeProvider clock;

    public LocalTestStore(IStoredSettings settings, TimeProvider? clock = null)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.clock = clock ?? TimeProvider.System;
    }

    public event Action<StorePurchase>? PurchaseCompleted;

    public static string TransactionKey(int number) => "TestStoreTransaction_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Offers a product at a price text.</summary>
    public void AddProduct(string productId, string price)
    {
        if (string.IsNullOrEmpty(productId)) return;
        prices[productId] = price ?? string.Empty;
    }

    public void RequestPrice(string productId, Action<string> onPrice)
    {
        ArgumentNullException.ThrowIfNull(onPrice);
        if (productId is not null && prices.TryGetValue(productId, out var price)) onPrice(price + " (test)");
    }

    public void Purchase(string productId)
    {
        if (productId is null || !prices.ContainsKey(productId))
        {
            Log.Warning("[TestStore] No product '" + productId + "'; nothing is bought.");
            return;
        }
        var number = settings.GetInt(CountKey, 0) + 1;
        var record = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["product"] = productId,
            ["time"] = StoredStamp.ToText(clock.GetUtcNow().UtcDateTime),
        });
        settings.SetInt(CountKey, number);
        settings.SetString(TransactionKey(number), record);
        Log.Info("[TestStore] Bought " + productId + " as transaction " + number);
        PurchaseCompleted?.Invoke(new StorePurchase(productId, "test-" + number.ToString(CultureInfo.InvariantCulture)));
    }
}
