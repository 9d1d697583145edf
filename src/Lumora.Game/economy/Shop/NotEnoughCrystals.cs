using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Economy.Shop;

/// <summary>
/// Tells the player they lack crystals (<see cref="GameActions.NotEnoughResources"/> with
/// "ResourceType" = crystals) and leads to the small shop.
/// </summary>
public sealed class NotEnoughCrystals : IMenu
{
    public SceneObject? blackout;
    public SceneObject? panel;

    /// <summary>The button that leads to the small shop; shown only when a store sells crystals.</summary>
    public SceneObject? buyButton;

    /// <summary>Says how crystals are earned; shown in place of <see cref="buyButton"/> when no store sells them.</summary>
    public SceneObject? noStoreNote;

    private IDataBus? dataBus;

    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        base.Init(databus);
        dataBus?.RemoveListener<GameActions>(GameActions.NotEnoughResources, OnNotEnoughResources);
        dataBus = databus;
        blackout?.SetActive(false);
        panel?.SetActive(false);
        databus.OnSignal<GameActions>(GameActions.NotEnoughResources, OnNotEnoughResources);
    }

    /// <summary>A soft reset closes the panel.</summary>
    public override void Reset()
    {
        if (IsOpen) Close();
    }

    public void Close()
    {
        blackout?.SetActive(false);
        panel?.SetActive(false);
        OnToBeHided();
    }

    public void BuyCrystals()
    {
        dataBus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
        Close();
    }

    protected override void OnDestroy() => dataBus?.RemoveListener<GameActions>(GameActions.NotEnoughResources, OnNotEnoughResources);

    private void OnNotEnoughResources(GameActions action, IDataProvider? data)
    {
        if (!PayloadReader.TryGet<Wallet.CurrencyType>(data, "ResourceType", "[Shop]", out var type) || type != Wallet.CurrencyType.crystals) return;
        OnToBeShown();
        // Without a store the small shop has nothing to sell; leading there would be a dead end.
        var sells = Scene?.FindFirst<ShopPanel>() is not { Store: null };
        buyButton?.SetActive(sells);
        noStoreNote?.SetActive(!sells);
        SceneObject.SetAsLastSibling();
        blackout?.SetActive(true);
        panel?.SetActive(true);
    }
}
