using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Rewards;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Shop;

/// <summary>
/// The shop, opened by <see cref="GameActions.BtnShopPressed"/> in one of three views: one booster
/// for crystals ({"numberBooster": type}), the full shop of pack offers (no payload), or the small
/// shop of the first offers with a button to the full one ({"SmallShop": true}, which wins over
/// "numberBooster"). A new press while open builds the view again. Packs sell through
/// <see cref="Store"/>: a development build has the <see cref="LocalTestStore"/>; without a store
/// the pack views show <see cref="noStoreNotice"/> instead of the offers. Every opening is announced
/// once with <see cref="GameActions.PanelOpening"/> {"Panel": "Shop"} and matched by one
/// <see cref="GameActions.PanelClosed"/>, however the panel closes.
/// </summary>
public sealed partial class ShopPanel : IMenu
{
    public const string PanelName = "Shop";

    private static readonly int appearId = Animator.StringToHash("ShopPanel_Appear");
    private static readonly int disappearId = Animator.StringToHash("ShopPanel_Disappear");

    /// <summary>The analytics names of the boosters bought, by type.</summary>
    private static readonly string[] boosterPlaces =
        { "buy_bootsbooster_15k", "buy_happybooster_15k", "buy_clockbooster_20k", "buy_lampbooster_10k", "buy_musicbooster_4k" };

    public SceneObject? blackout;

    /// <summary>The pack views (full and small shop).</summary>
    public SceneObject? shopPanel;

    /// <summary>The single-booster view.</summary>
    public SceneObject? specificBoosterPanel;

    /// <summary>One picture per booster type for the single-booster view.</summary>
    public List<SceneObject> boosters = new();

    public Text? titleTet;

    /// <summary>One entry per booster type, in type order.</summary>
    public List<IndividualBoosterSettings> _boostersPacks = new();

    /// <summary>The charges of booster types 0 to 4, as the panel opened.</summary>
    public List<Text> lblAmount = new();

    public Animator? animator;
    public RectTransform? contentScrollView;
    public RectTransform? bigKitRect;
    public RectTransform? smallKitRect;

    /// <summary>The expand button's template.</summary>
    public SceneObject? expandShopBtnGO;

    /// <summary>Big and small packs shown in the small shop.</summary>
    public int someBigKits = 2;
    public int someSmallKits = 3;

    public List<BoostersPack> boostersPacksForBigKit = new();
    public List<BoostersPack> boostersPacksForSmallKit = new();

    public SceneObject? targetForFlyingCrystal;
    public SceneObject? targetForFlyingBoosters;

    /// <summary>Shown in the pack views when no store sells the packs.</summary>
    public SceneObject? noStoreNotice;

    private readonly List<IKit> _bigKits = new();
    private readonly List<IKit> _smallKits = new();
    private IKit? expandShopBtn;
    private IDataBus? dataBus;
    private RoutineHandle showing;
    private RoutineHandle closing;
    private bool announced;

    /// <summary>The store the packs sell through; none in a normal build. Set before <see cref="Init"/> to replace the default.</summary>
    public IStore? Store { get; set; }

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => blackout.IsAlive() && blackout!.ActiveSelf;

    /// <summary>A pack view is showing; <see cref="IsSmall"/> tells which.</summary>
    public bool IsPackView => IsOpen && shopPanel.IsAlive() && shopPanel!.ActiveSelf;

    public bool IsSmall { get; private set; }

    /// <summary>The booster of the single-booster view, or −1.</summary>
    public int ShownBooster { get; private set; } = -1;

    public IReadOnlyList<IKit> BigKits => _bigKits;

    public IReadOnlyList<IKit> SmallKits => _smallKits;

    public IKit? ExpandButton => expandShopBtn;

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        base.Init(databus);
        dataBus?.RemoveListener<GameActions>(GameActions.BtnShopPressed, OnShopPressed);
        dataBus = databus;
        if (Store is null && Application?.IsDevelopmentBuild == true && Settings is { } settings)
            Store = new LocalTestStore(settings, Application.WallClock);
        if (Store is LocalTestStore test)
            foreach (var pack in boostersPacksForBigKit.Concat(boostersPacksForSmallKit))
                test.AddProduct(pack.iapID, pack.usdPrice);
        HideEverything();
        MakeCards(boostersPacksForBigKit, bigKitRect, _bigKits);
        MakeCards(boostersPacksForSmallKit, smallKitRect, _smallKits);
        if (expandShopBtnGO.IsAlive() && smallKitRect is not null && Scene is not null)
        {
            var button = Scene.Instantiate(expandShopBtnGO!, smallKitRect.SceneObject);
            button.SetActive(false);
            button.Name = "expandShopBtn";
            expandShopBtn = button.GetComponent<IKit>();
            if (button.GetComponentInChildren<Button>(includeInactive: true) is { } click) click.Clicked += OnExpandShop;
            expandShopBtn?.Init(null);
        }
        databus.OnSignal<GameActions>(GameActions.BtnShopPressed, OnShopPressed);
        // The cards listen now: a purchase an earlier run recorded without granting is granted here.
        if (Store is LocalTestStore local) local.ReportUngranted();
        foreach (var entry in _boostersPacks)
            if (entry?.lblPrice is not null) entry.lblPrice.Value = entry.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A soft reset closes the shop at once.</summary>
    public override void Reset()
    {
        if (!IsOpen) return;
        StopRoutine(showing);
        StopRoutine(closing);
        DeactivateCards();
        HideEverything();
        AnnounceClosed();
    }

    /// <summary>The single-booster view's buy button: one charge of booster <paramref name="p"/> for its price in crystals.</summary>
    public void BuyBooster(int p)
    {
        if (p < 0 || p >= _boostersPacks.Count || _boostersPacks[p] is not { } entry) return;
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals);
        if (crystals.amount < entry.price)
        {
            dataBus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
            return;
        }
        var bought = StoredChange.TryRun(Settings, () =>
        {
            if (!crystals.Spend(entry.price)) return false;
            BoosterCharges.Add(Settings, p, 1);
            return true;
        });
        if (!bought) return;
        dataBus?.Signal(GameActions.RefreshBoosters);
        dataBus?.Signal(GameActions.BuyBooster, new DataBox("Booster", p));
        dataBus?.Signal(GameActions.Spend, new DataBox("Currency", Wallet.CurrencyType.crystals, "Place", "buy_booster", "Amount", entry.price, "Place2", BoosterPlace(p)));
    }

    /// <summary>The analytics name of a booster bought.</summary>
    public static string BoosterPlace(int type) => type >= 0 && type < boosterPlaces.Length ? boosterPlaces[type] : "unknwn";

    /// <summary>The close button: the cards leave, the panel leaves, and half a second later the closing is announced.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        SFXPlayer.Play("close_window_button_click", false, true, 1f, 0);
        StopRoutine(showing);
        StopRoutine(closing);
        closing = StartRoutine(HideAllCards(() => closing = StartRoutine(Closing())));
    }

    /// <summary>Closes at once, without the cards' exit.</summary>
    public void CloseImmediately()
    {
        SFXPlayer.Play("close_window_button_click", false, true, 1f, 0);
        animator?.Play(disappearId);
        Reset();
    }

    /// <summary>The expand button: the small shop becomes the full one.</summary>
    public void OnExpandShop()
    {
        StopRoutine(showing);
        showing = StartRoutine(HideAllCards(() => showing = StartRoutine(ShowFull())));
    }

    protected override void OnDestroy()
    {
        dataBus?.RemoveListener<GameActions>(GameActions.BtnShopPressed, OnShopPressed);
        foreach (var kit in _bigKits.Concat(_smallKits)) kit.Bought -= OnStartAnimationFlying;
    }

    private void MakeCards(List<BoostersPack> packs, RectTransform? parent, List<IKit> cards)
    {
        if (Scene is null) return;
        foreach (var pack in packs)
        {
            if (pack?.variantKitTemplate is null || parent is null) continue;
            var card = Scene.Instantiate(pack.variantKitTemplate, parent.SceneObject);
            card.SetActive(false);
            if (card.GetComponent<IKit>() is not { } kit)
            {
                Lumora.Engine.Diagnostics.Log.Error("[Shop] The card of '" + pack.iapID + "' has no card component.");
                continue;
            }
            if (kit is BigKit big)
            {
                big.Store = Store;
                big.DataBus = dataBus;
            }
            kit.Init(pack);
            cards.Add(kit);
            kit.Bought += OnStartAnimationFlying;
        }
    }

    private void OnShopPressed(GameActions action, IDataProvider? data)
    {
        HideEverything();
        StopRoutine(closing);
        blackout?.SetActive(true);
        SceneObject.SetAsLastSibling();
        var n = data is not null && PayloadReader.TryGet<int>(data, "numberBooster", "[Shop]", out var number) ? number : -1;
        var small = data is not null && PayloadReader.TryGet<bool>(data, "SmallShop", "[Shop]", out var s) && s;
        CustomDebug.Log("[Shop] btn shop pressed " + n);
        for (var i = 0; i < lblAmount.Count; i++)
            if (lblAmount[i] is { } label) label.Value = BoosterCharges.Get(Settings, i).ToString(CultureInfo.InvariantCulture);
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.Play(appearId);
        }
        if (n >= 0 && !small && n < _boostersPacks.Count && n < boosters.Count)
        {
            ShownBooster = n;
            var key = _boostersPacks[n]?.titleLocalizationKey ?? string.Empty;
            if (titleTet is not null) titleTet.Value = Localizer.GetString(key, key) ?? key;
            shopPanel?.SetActive(false);
            specificBoosterPanel?.SetActive(true);
            boosters[n]?.SetActive(true);
            Announce();
            return;
        }
        shopPanel?.SetActive(true);
        OpenShop(small);
    }

    private void OpenShop(bool small)
    {
        IsSmall = small;
        Announce();
        StopRoutine(showing);
        // Cards left active by an earlier view would show through a smaller one.
        DeactivateCards();
        noStoreNotice?.SetActive(Store is null);
        // Without a store the packs are not offered at all.
        if (Store is null) return;
        showing = StartRoutine(small ? ShowSmall() : ShowFull());
    }

    private void Announce()
    {
        if (announced) return;
        announced = true;
        dataBus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        OnToBeShown();
    }

    private void AnnounceClosed()
    {
        if (!announced) return;
        announced = false;
        dataBus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
        OnToBeHided();
    }

    private void HideEverything()
    {
        blackout?.SetActive(false);
        shopPanel?.SetActive(false);
        specificBoosterPanel?.SetActive(false);
        noStoreNotice?.SetActive(false);
        foreach (var picture in boosters) picture?.SetActive(false);
        ShownBooster = -1;
    }

    private IEnumerator ShowFull()
    {
        IsSmall = false;
        foreach (var kit in _bigKits.Concat(_smallKits)) kit.Activate();
        expandShopBtn?.Deactivate();
        if (contentScrollView is not null) contentScrollView.AnchoredPosition = new Vector2(-100f, 0f);
        foreach (var kit in _bigKits.Concat(_smallKits))
        {
            kit.Show();
            yield return new WaitRealSeconds(0.1f);
        }
    }

    private IEnumerator ShowSmall()
    {
        var shown = new List<IKit>();
        shown.AddRange(_bigKits.Take(someBigKits));
        shown.AddRange(_smallKits.Take(someSmallKits));
        if (expandShopBtn is not null) shown.Add(expandShopBtn);
        foreach (var kit in shown) kit.Activate();
        foreach (var kit in shown)
        {
            kit.Show();
            yield return new WaitRealSeconds(0.1f);
        }
    }

    private IEnumerator HideAllCards(Action? onDone)
    {
        foreach (var kit in AllCards()) kit.Hide();
        yield return new WaitRealSeconds(0.3f);
        DeactivateCards();
        onDone?.Invoke();
    }

    private IEnumerator Closing()
    {
        animator?.Play(disappearId);
        yield return new WaitRealSeconds(0.5f);
        HideEverything();
        AnnounceClosed();
    }

    private void DeactivateCards()
    {
        foreach (var kit in AllCards()) kit.Deactivate();
    }

    private IEnumerable<IKit> AllCards()
    {
        foreach (var kit in _bigKits) yield return kit;
        foreach (var kit in _smallKits) yield return kit;
        if (expandShopBtn is not null) yield return expandShopBtn;
    }

    /// <summary>Flies the goods of a bought card to the counters: seven crystals, one icon per booster slot shown.</summary>
    private void OnStartAnimationFlying(IKit card)
    {
        // A purchase granted at the start, with the shop closed, has no cards on screen to fly from.
        if (card is not BigKit kit || Scene is null || !IsOpen) return;
        if (kit.CanFlyThisCrystal(out var crystal)) Fly(crystal!, 7, targetForFlyingCrystal);
        for (var i = 0; i < kit.NumberIconBoosters; i++)
            if (kit.CanFlyThisBooster(i, out var icon)) Fly(icon!, 1, targetForFlyingBoosters);
    }

    private void Fly(FlyingCoin template, int n, SceneObject? target)
    {
        var copy = Scene!.Instantiate(template, SceneObject);
        copy.SceneObject.SetActive(false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.Position = template.Transform.Position;
        var start = RectTransform.Of(copy.SceneObject).AnchoredPosition;
        FlyingCoins.Instance.Run(copy, n, start, target, SceneObject, arrived =>
        {
            if (arrived == n - 1 && copy.IsAlive()) Scene?.Destroy(copy.SceneObject);
        }, FlyingCoins.TrajectoryType.ForBoosterInShop, null);
    }
}
