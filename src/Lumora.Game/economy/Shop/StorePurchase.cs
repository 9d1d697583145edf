namespace Lumora.Game.Economy.Shop;

/// <summary>A completed purchase as the store reports it: what was bought, under which transaction.</summary>
public sealed record StorePurchase(string ProductId, string TransactionId);
