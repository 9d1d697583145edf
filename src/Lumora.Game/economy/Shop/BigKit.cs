using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Rewards;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Shop;

/// <summary>
/// A pack card of the shop (big, small, or the expand button when it has no offer): it lays out its
/// offer (title, labels, price, crystals and one slot per booster type), starts the store's purchase
/// and, when the store reports it complete, grants the contents once per transaction, announces the
/// sale (<see cref="GameActions.IAPBuyed"/>) and raises <see cref="Bought"/>.
/// </summary>
public sealed class BigKit : Component, IKit
{
    public const string LAST_SYMBOL_KEY = "store_hours";
    public const string STORE_PROFIT_LABEL = "store_profit_lable";

    /// <summary>The order the slots are filled and granted in: speed, happy, time, music, lamp, infinite lives.</summary>
    private static readonly int[] slotOrder = { 0, 1, 2, 4, 3, 5 };

    private static readonly int appearHash = Animator.StringToHash("BigKit_Appear");
    private static readonly int disappearHash = Animator.StringToHash("BigKit_Disappear");

    public Animator? animator;
    public Text? titleText;

    /// <summary>A second title label given the same text.</summary>
    public Text? titleRichText;

    public SceneObject? labelChoicePlayer;

    /// <summary>The discount's label; its parent is the badge.</summary>
    public Text? discountText;

    public Text? amountCrystalText;
    public Image? iconCrystal;

    /// <summary>One slot per booster type, 0 to 5.</summary>
    public List<SceneObject> boostersGOInKit = new();

    public Text? priceKitText;
    public GridLayoutGroup? gridLG;
    public CanvasGroup? canvasGroup;

    /// <summary>The buy button, shown only while a store sells the offer.</summary>
    public SceneObject? buyButton;

    private readonly List<FlyingCoin?> flyingCoinsBoostersInKit = new(6);
    private FlyingCoin? flyingCoinsCrystalInKit;
    private IStore? subscribedStore;

    public event Action<IKit>? Bought;

    /// <summary>The offer, or none for the expand button.</summary>
    public ShopPanel.BoostersPack? pack { get; private set; }

    /// <summary>The store the card sells through; set by the shop before <see cref="Init"/>.</summary>
    public IStore? Store { get; set; }

    /// <summary>The bus the sale is announced on.</summary>
    public IDataBus? DataBus { get; set; }

    public int numberActiveBoosters { get; private set; }

    public int NumberIconBoosters { get; private set; }

    private Engine.Storage.IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    public void Init(ShopPanel.BoostersPack? offer)
    {
        pack = offer;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (offer is null) return;

        if (priceKitText is not null) priceKitText.Value = "-";
        Unsubscribe();
        buyButton?.SetActive(Store is not null);
        if (Store is { } store)
        {
            store.RequestPrice(offer.iapID, price =>
            {
                if (priceKitText is not null) priceKitText.Value = price;
            });
            subscribedStore = store;
            store.PurchaseCompleted += OnPurchaseCompleted;
        }
        if (amountCrystalText is not null) amountCrystalText.Value = offer.crystals.ToString(CultureInfo.InvariantCulture);
        if (titleText is not null)
        {
            var title = Text(offer.titleLocalizationKey);
            titleText.Value = title;
            if (titleRichText is not null) titleRichText.Value = title;
        }
        labelChoicePlayer?.SetActive(offer.isOnLabelPlayerChoice);
        if (discountText is not null)
        {
            discountText.SceneObject.Parent?.SetActive(offer.isOnLabelDiscount);
            discountText.Value = (Localizer.GetString(STORE_PROFIT_LABEL, string.Empty) ?? string.Empty)
                .Replace("%%", offer.discountAmount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        iconCrystal?.SceneObject.SetActive(offer.crystals > 0);
        flyingCoinsCrystalInKit = iconCrystal?.GetComponentInChildren<FlyingCoin>(includeInactive: true);
        if (iconCrystal is not null && flyingCoinsCrystalInKit is null) Log.Error("[Shop] Card " + Name + ": the crystal icon has no flying icon under it.");

        if (boostersGOInKit.Count == 0) return;
        numberActiveBoosters = 0;
        foreach (var type in slotOrder)
            if (offer.Amount(type) > 0) numberActiveBoosters++;
        if (gridLG is not null) gridLG.ConstraintCount = numberActiveBoosters == 4 ? 2 : 3;
        foreach (var type in slotOrder)
        {
            if (type >= boostersGOInKit.Count || !boostersGOInKit[type].IsAlive()) continue;
            var slot = boostersGOInKit[type];
            var amount = offer.Amount(type);
            slot.SetActive(amount > 0);
            if (amount <= 0) continue;
            if (slot.GetComponentInChildren<Text>(includeInactive: true) is not { } label)
            {
                Log.Error("[Shop] Card " + Name + ": booster slot " + type + " has no label.");
                continue;
            }
            label.Value = type == (int)BoosterType.InfinityLife
                ? amount.ToString(CultureInfo.InvariantCulture) + " " + Text(LAST_SYMBOL_KEY)
                : "x" + amount.ToString(CultureInfo.InvariantCulture);
        }
        NumberIconBoosters = boostersGOInKit.Count;
        flyingCoinsBoostersInKit.Clear();
        foreach (var slot in boostersGOInKit)
        {
            var icon = slot.IsAlive() ? slot.GetComponentInChildren<FlyingCoin>(includeInactive: true) : null;
            if (icon is null) Log.Error("[Shop] Card " + Name + ": a booster slot has no flying icon.");
            flyingCoinsBoostersInKit.Add(icon);
        }
    }

    public void Activate() => SceneObject.SetActive(true);

    public void Deactivate()
    {
        SceneObject.SetActive(false);
        if (animator is not null) animator.Enabled = false;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    public void Show()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        if (animator is null || !animator.HasState(appearHash)) return;
        animator.Enabled = true;
        animator.Play(appearHash);
    }

    public void Hide()
    {
        if (animator is not null && animator.Enabled && animator.HasState(disappearHash)) animator.Play(disappearHash);
    }

    /// <summary>The buy button: asks the store to sell the offer.</summary>
    public void Buy()
    {
        if (pack is null) return;
        if (Store is null)
        {
            Log.Warning("[Shop] No store sells '" + pack.iapID + "'.");
            return;
        }
        Store.Purchase(pack.iapID);
    }

    /// <summary>The crystals' flying icon, when the card shows crystals.</summary>
    public bool CanFlyThisCrystal(out FlyingCoin? template)
    {
        template = flyingCoinsCrystalInKit;
        return iconCrystal is not null && iconCrystal.SceneObject.ActiveSelf && template is not null;
    }

    /// <summary>The flying icon of booster slot <paramref name="index"/>, when the slot is shown.</summary>
    public bool CanFlyThisBooster(int index, out FlyingCoin? template)
    {
        template = index >= 0 && index < flyingCoinsBoostersInKit.Count ? flyingCoinsBoostersInKit[index] : null;
        return template is not null && index < boostersGOInKit.Count && boostersGOInKit[index].IsAlive() && boostersGOInKit[index].ActiveSelf;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnPurchaseCompleted(StorePurchase purchase)
    {
        if (pack is null || !string.Equals(purchase.ProductId, pack.iapID, StringComparison.Ordinal)) return;
        // The mark and the goods are one change: a kill during the grant neither loses the goods
        // paid for nor lets the store's second report pay them again.
        var granted = StoredChange.TryRun(Settings, () =>
        {
            if (!StoreTransactions.TryBegin(Settings, purchase.TransactionId)) return false;
            Grant();
            return true;
        });
        if (granted) OnBought();
    }

    private void Grant()
    {
        var offer = pack!;
        Wallet.GetWallet(Wallet.CurrencyType.crystals).Add(offer.crystals);
        Wallet.GetWallet(Wallet.CurrencyType.happiness).Add(offer.coins);
        foreach (var type in slotOrder)
            if (type != (int)BoosterType.InfinityLife) BoosterCharges.Add(Settings, type, offer.Amount(type));
        if (offer.infinityLifeForWhile > 0) Lifes.AddInfLifes((int)Math.Min(int.MaxValue, offer.infinityLifeForWhile * 3600L));
    }

    /// <summary>Tells the game the offer's contents were granted.</summary>
    private void OnBought()
    {
        var offer = pack!;
        DataBus?.Signal(GameActions.IAPBuyed, new DataBox("IAPName", offer.iapName, "Price", offer.usdPrice));
        Bought?.Invoke(this);
    }

    private void Unsubscribe()
    {
        if (subscribedStore is not null) subscribedStore.PurchaseCompleted -= OnPurchaseCompleted;
        subscribedStore = null;
    }

    private static string Text(string key) => Localizer.GetString(key, key) ?? key;
}
