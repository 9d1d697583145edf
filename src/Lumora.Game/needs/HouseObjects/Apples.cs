using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The apples under the garden's tree, found by the name "Apples": an endless storage whose every
/// new apple comes out dirty and must be washed before it is eaten. Its workshop upgrade
/// ("Apples") brings a new apple (<c>Prefab</c>), its wash time (<c>PrepareTime</c>) and its
/// reward (<c>Happiness</c>), and repaints the pile (<c>Image</c>). Hidden, it takes no taps and
/// no upgrades.
/// </summary>
public class Apples : UpgradableStorage<Apple>, IAppearable
{
    /// <summary>The identifier of the apples' upgrades and the name they are found by.</summary>
    public const string UpgradeName = "Apples";

    /// <summary>The pile's picture.</summary>
    public SpriteRenderer? image;

    /// <summary>The pile's tap area.</summary>
    public Collider2D? col;

    /// <summary>How far below the pile its upgrade and appearance glows are ranked by depth: the pile hangs high in the tree.</summary>
    public Vector3 vfxSortingOrderShift = new(0f, -1.8f, 0f);

    protected override string UpgradeId => UpgradeName;

    public override void OnStart()
    {
        base.OnStart();
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Show()
    {
        CustomDebug.LogError("[HOB] Show " + Name);
        SetShown(true);
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Hide()
    {
        CustomDebug.LogError("[HOB] Hide " + Name);
        SetShown(false);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish) => UpgradeTransition.Run(image, image?.Sprite, true, onMiddle, onFinish, vfxSortingOrderShift, shiftEffect: true);

    protected override void OnUpgraded(IModifier upgrade, bool animate)
    {
        var picture = UpgradeTransition.Sprite(upgrade, Parameter.Image);
        if (picture is null || !image.IsAlive()) return;
        var target = image;
        if (animate) UpgradeTransition.Run(target, picture, true, () => target.Sprite = picture, null, vfxSortingOrderShift, shiftEffect: true);
        else target.Sprite = picture;
    }

    private void SetShown(bool shown)
    {
        if (image.IsAlive()) image.Enabled = shown;
        if (col.IsAlive()) col.Enabled = shown;
    }
}
