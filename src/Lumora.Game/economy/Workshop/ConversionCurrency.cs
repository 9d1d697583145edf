using System.Collections;
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Wallets;
using static Lumora.Game.Economy.Workshop.WorkshopParts;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The offer to pay missing happiness with crystals. <see cref="GameActions.ConversionCurrency"/>
/// {"ItemCost": the item's full happiness price, "JournalRef": the journal that asked} opens it (so
/// does <see cref="Offer"/>); confirming takes the crystals, credits exactly the missing happiness and
/// makes the journal repeat its purchase. Too few crystals open the small shop over it.
/// </summary>
public sealed class ConversionCurrency : IMenu
{
    public SceneObject? blackout, panel;
    public Animator? animator;
    public Text? notEnoughAmountText, requiredAmountCoinText, requiredAmountCrystalText;

    /// <summary>Happiness one crystal buys; 1 or more.</summary>
    public int costOneCrystalInHappiness = 1;

    private IDataBus? dataBus;
    private Wallet? walletCrystal, walletHappiness;
    private RoutineHandle closing;

    /// <summary>The item's full happiness price, from the signal.</summary>
    public int itemCostInHappiness { get; private set; }

    /// <summary>The journal that asked.</summary>
    public JournalPanelControl? journal { get; private set; }

    public float notEnoughHappinessAmount { get; private set; }

    public int requiredAmountCrystal { get; private set; }

    /// <summary>The offer is showing.</summary>
    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        base.Init(databus);
        dataBus = databus;
        Show(false);
        walletCrystal = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        walletHappiness = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
        databus.OnSignal<GameActions>(GameActions.ConversionCurrency, OnConversionCurrency);
    }

    public override void Reset() => Show(false);

    /// <summary>
    /// Opens the offer for an item of <paramref name="itemCost"/> happiness: the crystals asked are
    /// the missing happiness divided by the rate, rounded up. <paramref name="requester"/> repeats
    /// its purchase after a conversion; with none the happiness is only credited.
    /// </summary>
    public void Offer(int itemCost, JournalPanelControl? requester)
    {
        itemCostInHappiness = itemCost;
        journal = requester;
        var happiness = Happiness.amount;
        notEnoughHappinessAmount = itemCost - happiness;
        requiredAmountCrystal = (int)MathF.Ceiling(notEnoughHappinessAmount / Math.Max(1, costOneCrystalInHappiness));
        SetText(notEnoughAmountText, Text((int)notEnoughHappinessAmount));
        SetText(requiredAmountCoinText, Text(happiness));
        SetText(requiredAmountCrystalText, Text(requiredAmountCrystal));
        StopRoutine(closing);
        SceneObject.SetAsLastSibling();
        Show(true);
        OnToBeShown();
        Play(animator, "Appear");
    }

    /// <summary>The confirm button.</summary>
    public void ConversionCrystals()
    {
        // An ordinary step of play: traced at information level, so an error in the log still means something went wrong.
        Log.Info("Conversion");
        if (requiredAmountCrystal <= 0)
        {
            Close();
            return;
        }
        if (Crystals.amount < requiredAmountCrystal)
        {
            dataBus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
            return;
        }
        var converted = StoredChange.TryRun(null, () =>
        {
            if (!Crystals.Spend(requiredAmountCrystal)) return false;
            Happiness.Add((int)MathF.Ceiling(notEnoughHappinessAmount));
            return true;
        });
        if (!converted) return;
        dataBus?.Signal(GameActions.Spend, new DataBox("Currency", Wallet.CurrencyType.crystals, "Place", "exchange_journal", "Amount", requiredAmountCrystal, "Place2", "buy_shop_payextra"));
        var requester = journal;
        Close();
        requester?.UpgradeItemButtonClick();
    }

    /// <summary>The close button; also the end of a conversion.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        StopRoutine(closing);
        closing = StartRoutine(Disappear());
        OnToBeHided();
    }

    protected override void OnDestroy() => dataBus?.RemoveListener<GameActions>(GameActions.ConversionCurrency, OnConversionCurrency);

    private Wallet Crystals => walletCrystal.IsAlive() ? walletCrystal! : walletCrystal = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);

    private Wallet Happiness => walletHappiness.IsAlive() ? walletHappiness! : walletHappiness = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);

    private void OnConversionCurrency(GameActions action, IDataProvider? data)
    {
        if (data is null) return;
        if (!PayloadReader.TryGet<int>(data, "ItemCost", "[Conversion]", out var cost)) return;
        PayloadReader.TryGet<JournalPanelControl?>(data, "JournalRef", "[Conversion]", out var requester);
        Offer(cost, requester);
    }

    private IEnumerator Disappear()
    {
        var animated = animator.IsAlive() && animator!.controller is not null && animator.HasState("Disappear");
        if (animated)
        {
            animator!.Play("Disappear");
            yield return null;
            yield return new WaitSeconds(animator.GetCurrentAnimatorStateInfo(0).Length);
        }
        Show(false);
    }

    private void Show(bool shown)
    {
        if (blackout.IsAlive()) blackout!.SetActive(shown);
        if (panel.IsAlive()) panel!.SetActive(shown);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
