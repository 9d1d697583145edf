using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The storage of empty baby bottles beside the milk dispenser, found by the name "Bottles": an
/// endless storage (each take leaves a fresh copy of the template). Its workshop upgrade
/// ("Bottles") brings a new bottle (<c>Prefab</c>), its reward (<c>Happiness</c>) and repaints the
/// rack (<c>Image</c>); the milk need takes the upgrade's <c>Icon</c> as its own. Hidden, it takes
/// no taps and no upgrades.
/// </summary>
public class Bottles : UpgradableStorage<MilkBottle>, IAppearable
{
    /// <summary>The identifier of the bottles' upgrades and the name they are found by.</summary>
    public const string UpgradeName = "Bottles";

    /// <summary>The rack's picture.</summary>
    public SpriteRenderer? image;

    protected override string UpgradeId => UpgradeName;

    public override void OnStart()
    {
        base.OnStart();
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    protected override void OnDestroy()
    {
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }


    public void Show()
    {
        CustomDebug.Log("[HOB] Show " + Name);
        SceneObject.SetActive(true);
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Hide()
    {
        CustomDebug.Log("[HOB] Hide " + Name);
        SceneObject.SetActive(false);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish) => UpgradeTransition.Run(image, null, false, onMiddle, onFinish);

    protected override void OnUpgraded(IModifier upgrade, bool animate)
    {
        var picture = UpgradeTransition.Sprite(upgrade, Parameter.Image);
        if (picture is null || !image.IsAlive()) return;
        var target = image;
        if (animate) UpgradeTransition.Run(target, picture, true, () => target.Sprite = picture, null);
        else target.Sprite = picture;
    }
}
