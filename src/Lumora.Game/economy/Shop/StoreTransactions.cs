using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Economy.Shop;

/// <summary>
/// The transactions already granted ("StoreGranted_" + transaction id = 1). A transaction is marked
/// in the same stored change as its goods, so neither a store that reports it twice nor a kill
/// during the grant pays it twice, and a kill never keeps the mark without the goods.
/// </summary>
public static class StoreTransactions
{
    public static string Key(string transactionId) => "StoreGranted_" + transactionId;

    /// <summary>True, with the transaction marked as granted, the first time; false for a transaction granted already or without an id.</summary>
    public static bool TryBegin(IStoredSettings? settings, string? transactionId)
    {
        if (string.IsNullOrEmpty(transactionId))
        {
            Log.Warning("[Shop] A purchase without a transaction id is not granted.");
            return false;
        }
        if (settings is null)
        {
            Log.Warning("[Shop] No stored settings: purchase " + transactionId + " is not granted.");
            return false;
        }
        if (settings.GetInt(Key(transactionId), 0) == 1)
        {
            Log.Warning("[Shop] Purchase " + transactionId + " was reported again; it was granted already.");
            return false;
        }
        settings.SetInt(Key(transactionId), 1);
        return true;
    }
}
