using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The diaper box beside the changing table, found by the name "DiapersBox": an endless storage of
/// diapers. Before <see cref="useFromLevel"/> only its placeholder stands there and it cannot be
/// tapped; the tutorial of its level brings it in with <see cref="FirstAppearance"/>. Its workshop
/// upgrade ("Pampers") brings a new diaper, the change's time and reward (which the diaper need
/// reads) and a new picture.
/// </summary>
public class DiapersBox : UpgradableStorage<Diaper>
{
    /// <summary>The name the box is found by.</summary>
    public const string RegistryName = "DiapersBox";

    /// <summary>The identifier of the diapers' upgrades, also the diaper need's waiting-time upgrade.</summary>
    public const string UpgradeName = "Pampers";

    /// <summary>The box's upgradable picture; optional.</summary>
    public SpriteRenderer? sr;

    /// <summary>The placeholder shown before the box arrives; optional.</summary>
    public SpriteRenderer? trash;

    /// <summary>The box's own scene part, shown from its level on; optional.</summary>
    public SceneObject? hoPlace;

    /// <summary>The box's tap area; optional.</summary>
    public Collider2D? col;

    /// <summary>The first level with the box.</summary>
    public int useFromLevel = 12;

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

    /// <summary>The level-init handler: the placeholder and no taps before <see cref="useFromLevel"/>, the box from it on.</summary>
    public void OnInit(int level)
    {
        CustomDebug.Log("[HO] Init " + this + " " + level);
        var present = level >= useFromLevel;
        if (trash.IsAlive()) trash.SceneObject.SetActive(!present);
        if (present && hoPlace.IsAlive()) hoPlace.SetActive(true);
        if (col.IsAlive()) col.Enabled = present;
    }

    /// <summary>The box's arrival: the placeholder goes under the glow and the box can be tapped.</summary>
    public void FirstAppearance()
    {
        var placeholder = trash;
        UpgradeTransition.Run(placeholder, null, false, () =>
        {
            if (placeholder.IsAlive()) placeholder.SceneObject.SetActive(false);
            if (hoPlace.IsAlive()) hoPlace.SetActive(true);
            if (col.IsAlive()) col.Enabled = true;
        }, null);
    }

    protected override void OnUpgraded(IModifier upgrade, bool animate)
    {
        CustomDebug.Log("[Upgrade] " + this);
        var picture = UpgradeTransition.Sprite(upgrade, Parameter.Image);
        if (picture is null || !sr.IsAlive()) return;
        var target = sr;
        if (animate) UpgradeTransition.Run(target, picture, true, () => target.Sprite = picture, null);
        else target.Sprite = picture;
    }
}
