using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Wallets;

/// <summary>
/// A label that follows a wallet's balance: written when the label is enabled and after every change,
/// and once more on the frame after <see cref="set"/> is switched on. It listens only while enabled.
/// </summary>
public sealed class DisplayWalletAmount : Component
{
    public Wallet.CurrencyType type;

    public Text? lblAmount;

    /// <summary>A one-shot request to write the balance again on the next frame.</summary>
    public bool set;

    /// <summary>The wallet followed while enabled.</summary>
    public Wallet? wallet { get; private set; }

    protected override void OnEnable()
    {
        wallet = Wallet.GetWallet(type, string.Empty);
        wallet.onValueChanged += OnValueChanged;
        Write();
    }

    protected override void OnDisable()
    {
        if (wallet is not null) wallet.onValueChanged -= OnValueChanged;
        wallet = null;
    }

    protected override void Update()
    {
        if (!set) return;
        set = false;
        Write();
    }

    private void OnValueChanged(Wallet changed) => Write();

    private void Write()
    {
        if (wallet is null) return;
        if (!lblAmount.IsAlive())
        {
            Log.Warning($"[Wallet] '{SceneObject.Path}' has no label to show the {type} balance in.");
            return;
        }
        lblAmount.Value = wallet.amount.ToString(CultureInfo.InvariantCulture);
    }
}
