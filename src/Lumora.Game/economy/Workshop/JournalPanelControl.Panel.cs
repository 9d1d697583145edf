using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using static Lumora.Game.Economy.Workshop.WorkshopParts;

namespace Lumora.Game.Economy.Workshop;

// The window: opening and closing, the cards and the view of the selected item.
public sealed partial class JournalPanelControl
{
    /// <summary>Height of one card in the card list.</summary>
    public const float CardHeight = 185f;

    public SceneObject? journalPanel;
    public Image? blackoutPanel;
    public Animator? anim;
    public RectTransform? buttonsPlaceTransform;
    public SceneObject? itemCardAsset;
    public Text? itemName, itemDesc, timer;
    public SceneObject? markerPosition;

    /// <summary>[0] preparation time, [1] happiness, [2] waiting time.</summary>
    public List<RelativeProgressBar?> relativeBars = new();

    public SceneObject? unavailableItemPanel;
    public Text? unavailableText;
    public SceneObject? timerPanel;
    public Button? btnUpgrade;
    public CanvasGroup? btnUpgradeColor;
    public SceneObject? lblUpgrade;

    /// <summary>[0] happiness price, [1] crystal price (each with a child text), [2] order status text.</summary>
    public SceneObject?[] buyItemButtonObjects = new SceneObject?[3];

    public Button? btnAccelerateForCrystal;
    public Text? amountCrystalText;
    public CanvasGroup? btnAccelerateForCrystalColor;
    public Button? btnAccelerateForAdvertising;
    public Text? amountAdsText;
    public SceneObject? imgDone;

    private static readonly Parameter[] barParameters = { Parameter.PrepareTime, Parameter.Happiness, Parameter.WaitTime };

    private bool windowOpen;
    private bool closingWindow;
    private long shownCountdown = -1;

    /// <summary>One card per item, in item order.</summary>
    public List<ItemCard> itemCards { get; } = new();

    /// <summary>The selected card.</summary>
    public ItemCard? activeCard { get; private set; }

    /// <summary>Position of the selected item.</summary>
    public int _lastItem { get; private set; }

    /// <summary>The delivery time of the selected item's pending order: the countdown.</summary>
    public DateTime? currDelivery { get; private set; }

    /// <summary>The opening animation runs; meanwhile a second opening and a closing are refused.</summary>
    public bool opening { get; private set; }

    /// <summary>The picture of the selected item.</summary>
    public SceneObject? _iconItemInstance { get; private set; }

    /// <summary>Whether the window is showing (from the start of its opening to the end of its closing).</summary>
    public bool IsOpen => windowOpen;

    /// <summary>Opens the window on the item named <paramref name="itemNameKey"/> (the selection stays when there is none).</summary>
    public void OpenPanel(string itemNameKey)
    {
        if (opening) return;
        BeginOpening();
        var index = items.FindIndex(i => string.Equals(i.NameKey, itemNameKey, StringComparison.Ordinal));
        if (index >= 0) _lastItem = index;
        ScrollToItem(_lastItem);
        FinishOpening();
        RefreshMarker();
    }

    /// <summary>Opens the window on the recommended affordable item, else the first affordable one; with none the selection stays.</summary>
    public void OpenPanel()
    {
        if (opening) return;
        BeginOpening();
        if (Permissions.IsActionAllowed("SelectJournalTab", new DataBox()))
        {
            var balance = happinessWallet?.amount ?? 0;
            var candidates = new List<int>();
            for (var i = 0; i < items.Count; i++)
            {
                if (!IsItemAvailable(i) || orders.Exists(o => o.itemID == i)) continue;
                var next = LoadItemLevel(i) + 1;
                if (next < items[i].upgrades.Count && items[i].upgrades[next].MoneyCost <= balance) candidates.Add(i);
            }
            RefreshMarker();
            if (candidates.Count > 0)
            {
                var marked = candidates.FindIndex(i => CardOf(i)?.IsRecommended == true);
                _lastItem = candidates[marked >= 0 ? marked : 0];
                ScrollToItem(_lastItem);
            }
        }
        FinishOpening();
    }

    /// <summary>The close button: plays the closing; <see cref="Closed"/> ends it.</summary>
    public void ClosePanel()
    {
        if (!Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", PanelName)) || opening || !windowOpen || closingWindow) return;
        closingWindow = true;
        SFXPlayer.Play("close_window_button_click", false, true, 1f, 0);
        databus?.Signal(GameActions.PanelClosing, new DataBox("Panel", PanelName));
        if (!Play(anim, "JournalPanel_Close")) Closed();
    }

    /// <summary>The end of the opening animation.</summary>
    public void Opened() => opening = false;

    /// <summary>The end of the closing animation: the window hides, and what was claimed meanwhile reaches the house.</summary>
    public void Closed()
    {
        opening = false;
        closingWindow = false;
        if (anim.IsAlive()) anim!.Enabled = false;
        HideWindow();
        if (windowOpen)
        {
            windowOpen = false;
            databus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
            OnToBeHided();
        }
        ApplyUpgradeQueue();
    }

    /// <summary>A card's tab: shows item <paramref name="id"/> unless a tutorial refuses it.</summary>
    public void TabClicked(int id)
    {
        if (id == _lastItem) return;
        if (!Permissions.IsActionAllowed("SelectJournalTab", new DataBox("Tab", id))) return;
        SFXPlayer.Play("journal_switch_tab", false, true, 1f, 0);
        OpenItemInfo(id);
    }

    /// <summary>Scrolls the card list so that card <paramref name="i"/> is at its top; nothing for a card that does not exist.</summary>
    public void ScrollToItem(int i)
    {
        if (i < 0 || i >= itemCards.Count || !buttonsPlaceTransform.IsAlive()) return;
        var at = buttonsPlaceTransform!.AnchoredPosition;
        buttonsPlaceTransform.AnchoredPosition = new System.Numerics.Vector2(at.X, i * CardHeight);
    }

    /// <summary>Shows the view of the item at <paramref name="index"/>: name, picture of its next level, bars, price, buttons and countdown.</summary>
    public void OpenItemInfo(int index)
    {
        if (index < 0 || index >= items.Count) return;
        var card = CardOf(index);
        if (!ReferenceEquals(card, activeCard))
        {
            activeCard?.Deselect();
            activeCard = card;
            activeCard?.Select();
        }
        var item = items[index];
        var level = LoadItemLevel(index);
        var count = item.upgrades.Count;
        var last = level >= count - 1;
        SetText(itemName, GetItemName(item.NameKey, string.Empty));
        SetText(itemDesc, GetItemDescription(item.DescriptionKey(level), string.Empty));
        var available = currLevelNumber >= item.startFromLevel;
        ActivateOrDeactivateUiElements(available, item.startFromLevel);
        TryInstantiateItemIcon(level + 1, item);
        _lastItem = index;
        if (!available)
        {
            currDelivery = null;
            return;
        }

        if (level >= 0 && level < count && item.upgrades[level].upgrade is { } current) ApplyBars(item, level, current);
        SetText(timer, GetItemTimeProgress(index, level));
        DateTime? delivery = null;
        var state = WaitingForDelivery(item, ref delivery);
        currDelivery = delivery;
        shownCountdown = -1;
        if (state is not null) card?.Delivery(level + 1);

        if (!last)
        {
            SetShown(btnUpgrade, true);
            SetShown(btnAccelerateForCrystal, false);
            SetShown(btnAccelerateForAdvertising, false);
            LoadMoneyCost(item.upgrades[level + 1].MoneyCost, item.upgrades[level + 1].CrystalCost, state);
        }
        else
        {
            SetShown(btnUpgrade, false);
            SetShown(btnAccelerateForCrystal, false);
            SetShown(btnAccelerateForAdvertising, false);
        }
        if (state == false)
        {
            SetShown(btnUpgrade, false);
            SetShown(btnAccelerateForCrystal, true);
            SetShown(btnAccelerateForAdvertising, AdOfferHolds());
            LoadAmountAdsView();
            var price = AccelerationPrice();
            if (Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).amount >= price && btnAccelerateForCrystalColor.IsAlive()) btnAccelerateForCrystalColor!.Alpha = 1f;
        }
        SetShown(timerPanel, !last && state != true);
        SetShown(imgDone, last);
    }

    /// <summary>The price or the order's status under the upgrade button.</summary>
    public void LoadMoneyCost(int money, int crystals, bool? state)
    {
        SetShown(PriceObject(2), state is not null);
        if (state is not null)
        {
            SetShown(PriceObject(0), false);
            SetShown(PriceObject(1), false);
            SetShown(lblUpgrade, false);
            var key = state == true ? "journal_delivery_get" : "journal_delivery_progress";
            SetText(PriceObject(2)?.GetComponentInChildren<Text>(true), Localizer.GetString(key, key) ?? key);
            if (btnUpgrade.IsAlive()) btnUpgrade!.Interactable = true;
        }
        else
        {
            SetShown(lblUpgrade, true);
            ShowPrice(PriceObject(0), money);
            ShowPrice(PriceObject(1), crystals);
        }
        if (btnUpgradeColor.IsAlive()) btnUpgradeColor!.Alpha = btnUpgrade.IsAlive() && btnUpgrade!.Interactable ? 1f : 0.5f;
    }

    /// <summary>The lock notice of a locked item, and the view's parts of an unlocked one.</summary>
    public void ActivateOrDeactivateUiElements(bool isAvailableItem, int requiredLevel)
    {
        const string key = "journal_locked_upgrade";
        var text = (Localizer.GetString(key, string.Empty) ?? string.Empty).Replace("%%", Text(requiredLevel), StringComparison.Ordinal);
        if (text.Length == 0) text = "Localisation key \"" + key + "\" is absent";
        SetText(unavailableText, text);
        SetShown(unavailableItemPanel, !isAvailableItem);
        SetShown(itemDesc, isAvailableItem);
        SetShown(timerPanel, isAvailableItem);
        SetShown(btnUpgrade, isAvailableItem);
        SetShown(btnAccelerateForCrystal, isAvailableItem);
        SetShown(btnAccelerateForAdvertising, isAvailableItem);
        foreach (var bar in relativeBars) SetShown(bar, isAvailableItem);
        if (!isAvailableItem) SetShown(imgDone, false);
    }

    /// <summary>Shows the picture of <paramref name="level"/> of the item (or its default picture) under <see cref="markerPosition"/>.</summary>
    public void TryInstantiateItemIcon(int level, ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_iconItemInstance.IsAlive()) Scene!.Destroy(_iconItemInstance!);
        _iconItemInstance = null;
        var template = level >= 0 && level < item.upgrades.Count && item.upgrades[level].iconTemplate is { } own ? own : item.DefaultIconTemplate;
        if (template is not null && markerPosition.IsAlive()) _iconItemInstance = Scene!.Instantiate(template, markerPosition);
    }

    /// <summary>The delivery time of the item's next level as clock text; empty at its last level.</summary>
    public string GetItemTimeProgress(int id, int itemLevel)
    {
        if (id < 0 || id >= items.Count || itemLevel + 1 >= items[id].upgrades.Count) return string.Empty;
        return ItemTimerToClock(items[id].upgrades[itemLevel + 1].LevelUpTime);
    }

    /// <summary>Seconds as "hh:mm:ss"; hours keep all their digits (100 hours are "100:00:00"), and a time past reads 00:00:00.</summary>
    public static string ItemTimerToClock(float seconds)
    {
        var t = Math.Max(0.0, seconds);
        var h = (long)(t / 3600);
        t -= 3600 * h;
        var m = (long)(t / 60);
        var s = (long)(t - 60 * m);
        return ReturnDoubleNumber(h) + ":" + ReturnDoubleNumber(m) + ":" + ReturnDoubleNumber(s);
    }

    /// <summary>0 to 9 with a leading "0"; every other number in plain decimal.</summary>
    public static string ReturnDoubleNumber(long n) => n is >= 0 and <= 9 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    public static string GetItemName(string key, string defaultValue) => Localizer.GetString(key, defaultValue) ?? defaultValue;

    public static string GetItemDescription(string key, string defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : Localizer.GetString(key, defaultValue) ?? defaultValue;

    /// <summary>Writes the ad views left into <see cref="amountAdsText"/>, in the words of "journal_ads_left" ("%%" the number).</summary>
    public void LoadAmountAdsView()
    {
        // A bare number under "Watch ad" did not say what it counted.
        var views = Text(Wallet.GetWallet(Wallet.CurrencyType.ads, string.Empty).amount);
        SetText(amountAdsText, (Localizer.GetString("journal_ads_left", "%%") ?? "%%").Replace("%%", views, StringComparison.Ordinal));
    }

    /// <summary>Creates a card per item and shows item 0.</summary>
    public void LoadAllItems()
    {
        foreach (var item in items) CreateItemCard(item);
        if (items.Count > 0) OpenItemInfo(0);
    }

    /// <summary>Creates the card of <paramref name="item"/> in the card list.</summary>
    public void CreateItemCard(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (itemCardAsset is null || !buttonsPlaceTransform.IsAlive()) return;
        var parent = buttonsPlaceTransform!.SceneObject;
        var children = parent.ChildCount;
        var instance = Scene!.Instantiate(itemCardAsset, parent);
        instance.SetSiblingIndex(Math.Max(0, children - 1));
        instance.SetActive(true);
        var card = instance.GetComponent<ItemCard>();
        if (card is null) return;
        var index = items.IndexOf(item);
        card.item = item;
        card.SetButtonParameters(this, item.Id, GetItemName(item.NameKey, item.NameKey), item.Icon, LoadItemLevel(index), item.upgrades.Count);
        card.Available(currLevelNumber >= item.startFromLevel);
        if (!itemCards.Contains(card)) itemCards.Add(card);
    }

    /// <summary>Marks the card of every item with an order, pending or ready, with the delivery of its next level.</summary>
    public void ShowDeliveryIcons()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (!HasOrder(items[i])) continue;
            CardOf(i)?.Delivery(LoadItemLevel(i) + 1);
        }
    }

    private void UpdateCountdown()
    {
        if (currDelivery is not { } delivery) return;
        var remaining = (float)(delivery - UtcNow).TotalSeconds;
        if (remaining <= 0)
        {
            currDelivery = null;
            if (_lastItem >= 0 && _lastItem < items.Count) OrderDelivered(items[_lastItem].NameKey);
            return;
        }
        var whole = (long)remaining;
        if (whole == shownCountdown) return;
        shownCountdown = whole;
        SetText(timer, ItemTimerToClock(remaining));
    }

    private void BeginOpening()
    {
        opening = true;
        closingWindow = false;
        if (!windowOpen)
        {
            windowOpen = true;
            databus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        }
        SceneObject.SetAsLastSibling();
    }

    private void FinishOpening()
    {
        SetShown(journalPanel, true);
        SetShown(blackoutPanel, true);
        var animated = false;
        if (anim.IsAlive())
        {
            anim!.Enabled = true;
            animated = Play(anim, "JournalPanel_Open");
        }
        OpenItemInfo(_lastItem);
        OnToBeShown();
        RaiseChanged();
        SFXPlayer.Play("journal_window_appear", false, true, 1f, 0);
        if (!animated) Opened();
    }

    private void HideWindow()
    {
        SetShown(journalPanel, false);
        SetShown(blackoutPanel, false);
    }

    private void ApplyBars(ShopItem item, int level, Core.Modifiers.Upgrade current)
    {
        var count = item.upgrades.Count;
        var first = item.upgrades[0].upgrade;
        Core.Modifiers.Upgrade? lastUpgrade = null;
        for (var i = count - 1; i >= 0 && lastUpgrade is null; i--) lastUpgrade = item.upgrades[i].upgrade;
        var next = level < count - 1 && item.upgrades[level + 1].upgrade is { } n ? n : lastUpgrade;
        for (var b = 0; b < relativeBars.Count && b < barParameters.Length; b++)
        {
            var bar = relativeBars[b];
            if (!bar.IsAlive()) continue;
            var key = barParameters[b];
            if (!current.HaveParameter(key))
            {
                bar!.SceneObject.SetActive(false);
                continue;
            }
            bar!.SceneObject.SetActive(true);
            var integral = key != Parameter.PrepareTime;
            float Read(Core.Modifiers.Upgrade? u) => u is null ? 0f : integral ? u.GetParameterValue(key, 0) : u.GetParameterValue(key, 0f);
            var firstValue = Read(first);
            var lastValue = Read(lastUpgrade);
            bar.Apply(Read(current), Read(next), level, count, firstValue < lastValue);
        }
    }

    private ItemCard? CardOf(int index) => itemCards.Find(c => c.id == index);

    private SceneObject? PriceObject(int i) => i < buyItemButtonObjects.Length ? buyItemButtonObjects[i] : null;

    private static void ShowPrice(SceneObject? price, int amount)
    {
        SetShown(price, amount > 0);
        if (amount > 0) SetText(price?.GetComponentInChildren<Text>(true), amount.ToString(CultureInfo.InvariantCulture));
    }
}
