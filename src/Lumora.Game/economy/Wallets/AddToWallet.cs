using Lumora.Engine.Scenes;

namespace Lumora.Game.Economy.Wallets;

/// <summary>A button's credit to a wallet, up to an optional ceiling (a cheat or a reward button binds <see cref="Add"/>).</summary>
public sealed class AddToWallet : Component
{
    public Wallet.CurrencyType currency;

    /// <summary>No credit once the balance has reached it; 0 or less for no ceiling. A credit just below it is not clipped.</summary>
    public int max = -1;

    /// <summary>Credits <paramref name="am"/> when there is no ceiling or the balance is below it.</summary>
    public void Add(int am)
    {
        var wallet = Wallet.GetWallet(currency, string.Empty);
        if (max <= 0 || wallet.amount < max) wallet.Add(am);
    }
}
