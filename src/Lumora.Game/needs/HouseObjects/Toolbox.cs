using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The toolbox, found by the name "Toolbox": a storage that hands out the tools the husband's
/// repairs need. Its workshop upgrade ("Toolbox") changes its picture (<c>Image</c>) and, read by
/// the repair need, the repairs' waiting time and reward. It can be hidden before the level that
/// brings it in, showing its <see cref="defaultToolboxImage"/> and taking no taps.
/// </summary>
public class Toolbox : UpgradableStorage<Tools>, IAppearable
{
    /// <summary>The identifier of the toolbox's upgrades and the name it is found by.</summary>
    public const string UpgradeName = "Toolbox";

    /// <summary>The picture shown while the toolbox is hidden (optional), and the current, upgradable one.</summary>
    public SpriteRenderer? defaultToolboxImage, currentToolboxImage;

    /// <summary>The toolbox's tap area.</summary>
    public Collider2D? collider2D;

    protected override string UpgradeId => UpgradeName;

    protected override bool UpgradesItems => false;

    public override void OnStart()
    {
        base.OnStart();
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Show()
    {
        CustomDebug.LogError("[HOB] Show " + Name);
        SetLook(shown: true);
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Hide()
    {
        CustomDebug.LogError("[HOB] Hide " + Name);
        SetLook(shown: false);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish)
    {
        var from = defaultToolboxImage.IsAlive() && defaultToolboxImage.SceneObject.ActiveSelf ? defaultToolboxImage : currentToolboxImage;
        UpgradeTransition.Run(from, currentToolboxImage?.Sprite, true, onMiddle, onFinish);
    }

    /// <summary>The item's reset, then every modifier in force again.</summary>
    public override void Reset()
    {
        base.Reset();
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    protected override void OnUpgraded(IModifier upgrade, bool animate)
    {
        var image = UpgradeTransition.Sprite(upgrade, Parameter.Image);
        if (image is null || !currentToolboxImage.IsAlive()) return;
        var target = currentToolboxImage;
        if (animate) UpgradeTransition.Run(target, image, true, () => target.Sprite = image, null);
        else target.Sprite = image;
    }

    private void SetLook(bool shown)
    {
        if (defaultToolboxImage.IsAlive()) defaultToolboxImage.SceneObject.SetActive(!shown);
        if (currentToolboxImage.IsAlive()) currentToolboxImage.SceneObject.SetActive(shown);
        if (collider2D.IsAlive()) collider2D.Enabled = shown;
    }
}
