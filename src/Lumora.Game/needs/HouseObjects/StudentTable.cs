using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The daughter's desk: three upgradable pictures. Its workshop upgrade ("StudentTable") repaints
/// them (the homework help need reads its waiting time, reward and help time); while the chair's
/// change glows, the chair is drawn over the daughter, in the "Items" layer.
/// </summary>
public class StudentTable : Component, IModifiable
{
    public const string UpgradeName = "StudentTable";

    public SpriteRenderer? table, chair, stuff;

    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID != UpgradeName) return;
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        CustomDebug.Log("[Upgrade] " + Name + " " + animate);
        UpgradeTransition.SwapPicture(table, UpgradeTransition.Sprite(upgrade, Parameter.Image), animate);
        UpgradeTransition.SwapPicture(stuff, UpgradeTransition.Sprite(upgrade, Parameter.Image2), animate);
        var chairSprite = UpgradeTransition.Sprite(upgrade, Parameter.Image1);
        if (animate && chairSprite is not null && chair.IsAlive()) chair.SortingLayerName = "Items";
        UpgradeTransition.SwapPicture(chair, chairSprite, animate, () =>
        {
            if (animate && chair.IsAlive()) chair.SortingLayerName = "Characters";
        });
    }

    public void Reset() => UpgradesSystem.Instance.ApplyUpgrades(this);

    protected override void Start() => UpgradesSystem.Instance.RegisterUpgradable(this);

    protected override void OnDestroy() => UpgradesSystem.Instance.UnRegisterUpgradable(this);
}
