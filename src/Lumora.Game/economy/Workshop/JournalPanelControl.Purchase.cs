using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Services;
using static Lumora.Game.Economy.Workshop.WorkshopParts;

namespace Lumora.Game.Economy.Workshop;

// Buying, claiming, speeding up and recommending.
public sealed partial class JournalPanelControl
{
    /// <summary>Seconds between two claims of one claim run.</summary>
    public const float ClaimInterval = 0.6f;

    /// <summary>Minutes left from which an advertisement halves the wait instead of delivering at once.</summary>
    public const float AdHalvingMinutes = 15f;

    private readonly Dictionary<string, Upgrade> currentUpgrades = new(StringComparer.Ordinal);
    private readonly Dictionary<Upgrade, Upgrade> liveUpgrades = new();
    private readonly List<Upgrade> upgradeQueue = new();
    private SceneObject? upgradesHolder;
    private string firstUpgrade = string.Empty;
    private bool waitingForFirstPress;
    private bool firstPressed;
    private bool claimClosed;

    /// <summary>An advertisement for a speed-up is awaited.</summary>
    public bool _waitingForAd { get; private set; }

    /// <summary>A claim run is running.</summary>
    public bool claiming { get; private set; }

    /// <summary>The upgrade in force for each target, as the workshop applied it.</summary>
    public IReadOnlyDictionary<string, Upgrade> CurrentUpgrades => currentUpgrades;

    /// <summary>Upgrades claimed and waiting for the window (or the popup) to close.</summary>
    public IReadOnlyList<Upgrade> UpgradeQueue => upgradeQueue;

    /// <summary>
    /// The item view's upgrade button: buys the selected item's next level, or claims it once
    /// delivered; a pending order does nothing. Short of happiness the conversion panel is offered
    /// (it calls this again once it has converted), short of crystals the small shop.
    /// </summary>
    public void UpgradeItemButtonClick()
    {
        if (!Permissions.IsActionAllowed("BtnPress", new DataBox("Button", "Upgrade"))) return;
        var s = _lastItem;
        if (s < 0 || s >= items.Count) return;
        var item = items[s];
        DateTime? time = null;
        var state = WaitingForDelivery(item, ref time);
        if (state == false) return;
        if (state == true)
        {
            databus?.Signal(GameActions.BtnUpgradePressed, new DataBox("Item", s));
            UpgradeItem(s);
            SFXPlayer.Play("claim_upgrade_button_click", false, true, 1f, 0);
            return;
        }
        var next = LoadItemLevel(s) + 1;
        if (next >= item.upgrades.Count) return;
        var level = item.upgrades[next];
        if (!EnoughMoney(level.MoneyCost, level.CrystalCost)) return;

        // The price and the order are one change: a kill between them neither gives the order away
        // nor takes the price for nothing.
        var placed = StoredChange.TryRun(Settings, () =>
        {
            if (!SpendMoney(level.MoneyCost, level.CrystalCost)) return false;
            orders.Add(new Order { deliveryTime = UtcNow.AddSeconds(level.LevelUpTime), itemName = item.NameKey, itemID = item.Id, ready = false, house = currHouseNumber });
            SaveOrders();
            return true;
        });
        if (!placed) return;
        OpenItemInfo(s);
        databus?.Signal(GameActions.BtnUpgradePressed, new DataBox("Item", s, "Name", item.NameKey, "Grade", next));
        SFXPlayer.Play("buy_upgrade_button_click", false, true, 1f, 0);
        RaiseChanged();
        RefreshMarker();
        TrySaveMinTimeDelivery();
    }

    /// <summary>Starts a claim run over every delivered order.</summary>
    public void UpgradeItems()
    {
        if (claiming) return;
        StartRoutine(ClaimRun());
    }

    /// <summary>Starts a claim run that claims the item at <paramref name="index"/> first.</summary>
    public void UpgradeItem(int index)
    {
        if (claiming) return;
        firstUpgrade = index >= 0 && index < items.Count ? items[index].NameKey : string.Empty;
        StartRoutine(ClaimRun());
    }

    /// <summary>The crystal price of speeding up the selected item's order: a crystal per started ten minutes; 0 without an order or once it has arrived.</summary>
    public int AccelerationPrice()
    {
        var price = 0;
        if (activeCard is not null && orders.Find(o => o.itemID == activeCard.id) is { } order)
        {
            var minutes = (float)(order.deliveryTime - UtcNow).TotalMinutes;
            price = Math.Max(0, (int)MathF.Ceiling(minutes / 10f));
        }
        SetText(amountCrystalText, Text(price));
        return price;
    }

    /// <summary>The crystal speed-up: the selected item's order arrives now. Too few crystals open the small shop; an order that has arrived costs and changes nothing.</summary>
    public void AccelerateForCrystal()
    {
        var price = AccelerationPrice();
        if (price <= 0 || activeCard is null) return;
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        if (crystals.amount < price)
        {
            databus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
            return;
        }
        var card = activeCard;
        var paid = StoredChange.TryRun(Settings, () =>
        {
            if (!crystals.Spend(price)) return false;
            var now = UtcNow;
            foreach (var order in orders)
                if (order.itemID == card.id) order.deliveryTime = now;
            SaveOrders();
            return true;
        });
        if (!paid) return;
        databus?.Signal(GameActions.Spend, new DataBox("Currency", Wallet.CurrencyType.crystals, "Place", "speed_up_upgrade", "Amount", price, "Place2", "buy_shop_speedup_crystals"));
        OpenItemInfo(_lastItem);
        SFXPlayer.Play("regular_button_click", false, false, 1f, 0);
    }

    /// <summary>Whether the advertisement speed-up is offered: a pending order with 15 minutes or more left, and an ad view left (an empty ads wallet refills a day after its stamp).</summary>
    public bool AdOfferHolds()
    {
        if (currDelivery is not { } delivery || (float)(delivery - UtcNow).TotalMinutes < AdHalvingMinutes) return false;
        var ads = Wallet.GetWallet(Wallet.CurrencyType.ads, string.Empty);
        return ads is AdsWallet adsWallet ? adsWallet.AllowsAd() : ads.amount > 0;
    }

    /// <summary>The advertisement speed-up: once an ad was watched, more than 15 minutes left are halved, less arrive now. A second request while one is awaited is ignored.</summary>
    public void AccelerateForAdvertising()
    {
        if (_waitingForAd) return;
        _waitingForAd = true;
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, OnAdFinished, string.Empty);
        SFXPlayer.Play("regular_button_click", false, false, 1f, 0);
    }

    /// <summary>Marks the cheapest affordable-or-not item that can still be bought and has no order.</summary>
    public void SelfRecommend() => Recommend(-1);

    /// <summary>Marks the item at <paramref name="index"/> when it is in the list and has no order; otherwise the cheapest candidate.</summary>
    public void Recommend(int index)
    {
        foreach (var card in itemCards) card.ShowRecommend(false);
        var chosen = index >= 0 && index < items.Count && !HasOrder(items[index]) ? index : SearchItemWithMinPrice();
        if (chosen >= 0 && CardOf(chosen) is { } card2) card2.ShowRecommend(true);
    }

    /// <summary>Whether some unlocked item's next level is affordable in happiness and the item has no order.</summary>
    public bool CheckIfCanBuy()
    {
        var balance = happinessWallet?.amount ?? 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (!IsItemAvailable(i) || orders.Exists(o => o.itemID == i)) continue;
            var next = LoadItemLevel(i) + 1;
            if (next < items[i].upgrades.Count && items[i].upgrades[next].MoneyCost <= balance) return true;
        }
        return false;
    }

    private int SearchItemWithMinPrice()
    {
        var best = -1;
        var bestPrice = int.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (currLevelNumber < item.startFromLevel || HasOrder(item)) continue;
            var next = LoadItemLevel(i) + 1;
            if (next >= item.upgrades.Count) continue;
            if (item.upgrades[next].MoneyCost < bestPrice)
            {
                best = i;
                bestPrice = item.upgrades[next].MoneyCost;
            }
        }
        return best;
    }

    private bool HasOrder(ShopItem item) => orders.Exists(o => string.Equals(o.itemName, item.NameKey, StringComparison.Ordinal));

    private bool EnoughMoney(int money, int crystals)
    {
        if ((happinessWallet?.amount ?? 0) < money)
        {
            databus?.Signal(GameActions.ConversionCurrency, new DataBox("ItemCost", money, "JournalRef", this));
            return false;
        }
        if (Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).amount < crystals)
        {
            databus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
            return false;
        }
        return true;
    }

    // Both prices or neither: happiness paid for an order whose crystals fall short is given back.
    private bool SpendMoney(int money, int crystals)
    {
        if (money > 0 && happinessWallet?.Spend(money) != true) return false;
        if (crystals <= 0 || Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).Spend(crystals)) return true;
        if (money > 0) happinessWallet!.Add(money);
        return false;
    }

    private void OnAdFinished(bool watched)
    {
        if (!_waitingForAd || IsDestroyed) return;
        _waitingForAd = false;
        if (!watched) return;
        databus?.Signal("AdWatched", new DataBox("Type", "Rewarded", "Place", "speed_up_upgrade", "Place2", "buy_shop_speedup_adv"));
        var card = activeCard;
        StoredChange.Run(Settings, () =>
        {
            Wallet.GetWallet(Wallet.CurrencyType.ads, string.Empty).Spend(1);
            if (card is null) return;
            var now = UtcNow;
            foreach (var order in orders)
            {
                if (order.itemID != card.id) continue;
                var left = order.deliveryTime - now;
                order.deliveryTime = left.TotalMinutes > AdHalvingMinutes ? order.deliveryTime - left / 2 : now;
            }
            SaveOrders();
        });
        if (card is null) return;
        OpenItemInfo(_lastItem);
    }

    private IEnumerator ClaimRun()
    {
        claiming = true;
        SetShown(block, true);
        waitingForFirstPress = true;
        firstPressed = false;
        claimClosed = false;
        if (firstUpgrade.Length > 0)
        {
            var first = orders.FindIndex(o => string.Equals(o.itemName, firstUpgrade, StringComparison.Ordinal) && CheckOrder(o));
            if (first > 0)
            {
                var order = orders[first];
                orders.RemoveAt(first);
                orders.Insert(0, order);
            }
            firstUpgrade = string.Empty;
        }
        var popup = deliveryPanel;
        if (popup is not null)
        {
            popup.ClaimedItems += OnFirstPress;
            popup.onClosePressed += OnClaimClosed;
            popup.Open();
        }
        else
        {
            waitingForFirstPress = false;
            firstPressed = true;
        }

        for (var i = 0; i < orders.Count; i++)
        {
            var order = orders[i];
            if (!CheckOrder(order)) continue;
            var index = items.FindIndex(it => string.Equals(it.NameKey, order.itemName, StringComparison.Ordinal));
            if (index < 0) continue;
            var item = items[index];
            var picture = item.DefaultIconTemplate;
            var next = LoadItemLevel(index) + 1;
            if (next < item.upgrades.Count && item.upgrades[next].iconTemplate is { } template) picture = template;
            while (waitingForFirstPress && !claimClosed) yield return null;
            // Closed before the parcel was opened: nothing is claimed.
            if (!firstPressed) break;
            var claimed = false;
            void OnClaim()
            {
                claimed = true;
                // The new level and the order it ends are one change: a kill between them neither
                // loses the claim nor leaves the order to be claimed again.
                StoredChange.Run(Settings, () =>
                {
                    DoUpgradeItem(index);
                    orders.Remove(order);
                    SaveOrders();
                });
                OpenItemInfo(index);
                RefreshMarker();
            }
            if (popup is not null) popup.ClaimCurrentItem(null, default, default, picture, OnClaim);
            else OnClaim();
            if (claimed) i--;
            yield return new WaitSeconds(ClaimInterval);
        }

        if (!claimClosed) popup?.ActivateBtnClose();
        while (popup is not null && !claimClosed) yield return null;
        if (popup is not null) popup.ClaimedItems -= OnFirstPress;
        SetShown(block, false);
        claiming = false;
        if (!windowOpen) ApplyUpgradeQueue();
    }

    private void OnFirstPress()
    {
        waitingForFirstPress = false;
        firstPressed = true;
    }

    private void OnClaimClosed()
    {
        SetShown(block, false);
        claimClosed = true;
        waitingForFirstPress = false;
        if (deliveryPanel is null) return;
        deliveryPanel.ClaimedItems -= OnFirstPress;
        deliveryPanel.onClosePressed -= OnClaimClosed;
    }

    /// <summary>Claims one level of the item at <paramref name="index"/>: its stored level rises and the level's upgrade waits in the queue.</summary>
    public void DoUpgradeItem(int index)
    {
        if (index < 0 || index >= items.Count) return;
        var item = items[index];
        var level = LoadItemLevel(index);
        if (level < item.upgrades.Count - 1)
        {
            level++;
            databus?.Signal(GameActions.UpgradeClaimed, new DataBox("Name", item.NameKey, "Grade", level));
            Settings?.SetInt(LevelKey(item), level);
            if (item.upgrades[level].upgrade is { } upgrade) upgradeQueue.Add(upgrade);
        }
        foreach (var card in itemCards)
        {
            if (card.id != item.Id) continue;
            card.Delivery(-1);
            card.UpdateLevelProgress(level, item.upgrades.Count);
        }
        RaiseChanged();
    }

    /// <summary>Puts the claimed upgrades in force, each shown with its transition (<c>Animate</c> true), one per target.</summary>
    public void ApplyUpgradeQueue()
    {
        foreach (var upgrade in upgradeQueue) PutInForce(upgrade, animate: true);
        upgradeQueue.Clear();
    }

    /// <summary>Start-up: every item's current level's upgrade is put in force at once (<c>Animate</c> false), after the house is reset to its base.</summary>
    public void CheckUpgrades()
    {
        UpgradesSystem.Instance.Reset();
        for (var i = 0; i < items.Count; i++)
        {
            var level = LoadItemLevel(i);
            if (level >= 0 && level < items[i].upgrades.Count && items[i].upgrades[level].upgrade is { } upgrade) PutInForce(upgrade, animate: false);
        }
    }

    // The registry gets a copy of the authored upgrade: the one-shot Animate flag is run-time state,
    // and the authored template is a definition shared by everyone who loads it.
    private void PutInForce(Upgrade template, bool animate)
    {
        var live = Live(template);
        if (currentUpgrades.TryGetValue(live.target, out var previous))
        {
            UpgradesSystem.Instance.RemoveUpgrade(previous);
            currentUpgrades.Remove(live.target);
        }
        currentUpgrades[live.target] = live;
        live.SetParameter(Parameter.Animate, animate);
        UpgradesSystem.Instance.ApplyUpgrade(live);
    }

    private Upgrade Live(Upgrade template)
    {
        if (liveUpgrades.TryGetValue(template, out var live) && live.IsAlive()) return live;
        upgradesHolder ??= Scene!.CreateObject("Upgrades", SceneObject);
        live = upgradesHolder.AddComponent<Upgrade>();
        live.target = template.target;
        live.elements = template.elements
            .Where(e => e is not null)
            .Select(e => new ParametersContainer<Parameter>.Element { parameter = e.parameter, obj = e.obj, value = e.value })
            .ToList();
        liveUpgrades[template] = live;
        return live;
    }

    private IEnumerator CheckIfshouldOpenJournal()
    {
        if (TasksModule.instance?.IsEmptyLevel(Lumora.Game.Core.Levels.LevelController.Instance.loadedLevel) == true) yield break;
        yield return null;
        if (!Permissions.IsActionAllowed("AutoOpenPanel", new DataBox("Panel", PanelName)) || !canOpenJournal) yield break;
        while (!Permissions.IsActionAllowed("OpenPanel", new DataBox("Panel", PanelName))) yield return null;
        canOpenJournal = false;
        if (CheckEnoughMoneyForUpgradeRecommendationItem()) OpenPanel();
    }

    private bool CheckEnoughMoneyForUpgradeRecommendationItem()
    {
        var balance = happinessWallet?.amount ?? 0;
        foreach (var card in itemCards)
        {
            if (!card.IsRecommended || card.item is null) continue;
            var index = items.IndexOf(card.item);
            var next = LoadItemLevel(index) + 1;
            if (next < card.item.upgrades.Count && card.item.upgrades[next].MoneyCost <= balance) return true;
        }
        return false;
    }
}
