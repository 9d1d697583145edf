using Lumora.Engine.Scenes;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The mark on the journal's button that says a workshop purchase is affordable. While enabled it
/// follows both balances and shows the mark exactly when <see cref="JournalPanelControl.CheckIfCanBuy"/>
/// is true; disabled, it hears neither wallet.
/// </summary>
public sealed class ShopExclamation : Component
{
    public SceneObject? exclamation;

    /// <summary>The journal; found in the scene on first use when unset.</summary>
    public JournalPanelControl? journal;

    private Wallet? _walletHappiness, _walletCrystals;

    /// <summary>The mark is showing.</summary>
    public bool IsShown => exclamation.IsAlive() && exclamation!.ActiveSelf;

    protected override void Awake()
    {
        if (exclamation.IsAlive()) exclamation!.SetActive(false);
        _walletHappiness = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
        _walletCrystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
    }

    protected override void OnEnable()
    {
        if (_walletHappiness is not null) _walletHappiness.onValueChanged += OnWalletChanged;
        if (_walletCrystals is not null) _walletCrystals.onValueChanged += OnWalletChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_walletHappiness is not null) _walletHappiness.onValueChanged -= OnWalletChanged;
        if (_walletCrystals is not null) _walletCrystals.onValueChanged -= OnWalletChanged;
    }

    private void OnWalletChanged(Wallet wallet) => Refresh();

    /// <summary>Shows or hides the mark after a change of the balances or the journal.</summary>
    public void Refresh()
    {
        journal ??= Scene?.FindFirst<JournalPanelControl>();
        if (journal is null || !exclamation.IsAlive()) return;
        var canBuy = journal.CheckIfCanBuy();
        if (exclamation!.ActiveSelf != canBuy) exclamation.SetActive(canBuy);
    }
}
