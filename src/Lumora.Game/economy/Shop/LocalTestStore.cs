using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Economy.Shop;

/// <summary>
/// The store of a development build: a purchase completes at once, at no cost, and is recorded in
/// the stored settings ("TestStoreTransaction_" + n, a JSON record of the product and the UTC time;
/// "TestStoreTransactions" counts them). Prices read as the product's own price text with "(test)".
/// A purchase is counted, recorded and granted in one stored change; one recorded and never granted
/// is reported again at the next start (<see cref="ReportUngranted"/>).
/// </summary>
public sealed class LocalTestStore : IStore
{
    public const string CountKey = "TestStoreTransactions";

    private const string ProductField = "product";
    private const string TimeField = "time";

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
        var record = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [ProductField] = productId,
            [TimeField] = StoredStamp.ToText(clock.GetUtcNow().UtcDateTime),
        });
        // The count, the record and the goods the listeners grant are one change: a kill keeps a
        // purchase counted, recorded and granted, or not made at all.
        StoredChange.Run(settings, () =>
        {
            var number = settings.GetInt(CountKey, 0) + 1;
            settings.SetInt(CountKey, number);
            settings.SetString(TransactionKey(number), record);
            Log.Info("[TestStore] Bought " + productId + " as transaction " + number);
            PurchaseCompleted?.Invoke(new StorePurchase(productId, TransactionId(number)));
        });
    }

    /// <summary>
    /// Reports again every recorded purchase not yet granted (a save an earlier build left torn, or a
    /// purchase no card of its product heard), for the listeners now subscribed to grant once; a
    /// count above the last recorded purchase, which no purchase can have used, is brought back to it.
    /// Called once the shop's cards listen.
    /// </summary>
    public void ReportUngranted()
    {
        var count = settings.GetInt(CountKey, 0);
        var last = 0;
        for (var number = 1; number <= count; number++)
        {
            var id = TransactionId(number);
            var granted = settings.GetInt(StoreTransactions.Key(id), 0) == 1;
            if (!settings.HasKey(TransactionKey(number)))
            {
                if (granted) last = number;
                else Log.Warning("[TestStore] Transaction " + number + " was counted but never recorded; nothing was bought under it.");
                continue;
            }
            last = number;
            if (granted) continue;
            if (ProductOf(number) is not { } product)
            {
                Log.Warning("[TestStore] The record of transaction " + number + " names no product; it cannot be granted.");
                continue;
            }
            Log.Warning("[TestStore] Transaction " + number + " of " + product + " was recorded but not granted; it is reported again.");
            PurchaseCompleted?.Invoke(new StorePurchase(product, id));
        }
        if (last >= count) return;
        Log.Warning("[TestStore] " + count + " transactions were counted, the last recorded is " + last + "; the count is set to " + last + ".");
        settings.SetInt(CountKey, last);
    }

    private static string TransactionId(int number) => "test-" + number.ToString(CultureInfo.InvariantCulture);

    private string? ProductOf(int number)
    {
        try
        {
            var record = JsonSerializer.Deserialize<Dictionary<string, string>>(settings.GetString(TransactionKey(number), string.Empty));
            return record is not null && record.TryGetValue(ProductField, out var product) && !string.IsNullOrEmpty(product) ? product : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
