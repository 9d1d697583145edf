using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// Stands in for the small crystal shop until the shop exists: <see cref="GameActions.BtnShopPressed"/>
/// with {"SmallShop": true} shows a card saying the shop opens soon, over the panel that asked; its
/// close button hides it. It sells nothing.
/// </summary>
public sealed class SmallShopStandIn : IMenu
{
    public SceneObject? shopPanel;

    private IDataBus? dataBus;

    /// <summary>The card is showing.</summary>
    public bool IsOpen => shopPanel.IsAlive() && shopPanel!.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        dataBus = databus;
        CloseBtnClick();
        databus.OnSignal(GameActions.BtnShopPressed, OnShopPressed);
    }

    public override void Reset() => CloseBtnClick();

    /// <summary>The close button.</summary>
    public void CloseBtnClick()
    {
        if (shopPanel.IsAlive()) shopPanel!.SetActive(false);
    }

    protected override void OnDestroy() => dataBus?.RemoveListener(GameActions.BtnShopPressed, OnShopPressed);

    private void OnShopPressed(GameActions action, IDataProvider? data)
    {
        if (data?.Get<bool>("SmallShop") != true || !shopPanel.IsAlive()) return;
        SceneObject.SetAsLastSibling();
        shopPanel!.SetActive(true);
        SFXPlayer.Play("regular_button_click", false, true, 1f, 1);
    }
}
