using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The family's dining table: its seats are the places of the meals. Before
/// <see cref="HouseObject.useFromLevel"/> it stands with the old chairs; from that level on the old
/// chairs go and the new chairs and the vase stay as the house data (or the tutorial that brings
/// them in with <see cref="FirstAppearance"/>) left them. The upgrade "DiningTable" repaints it
/// and writes its <c>WaitTime</c> on every seat, where the meals read their countdowns.
/// </summary>
public class DiningTable : HouseObject, IModifiable
{
    /// <summary>The identifier of the table's upgrades, also the wait-time upgrade of the meals.</summary>
    public const string UpgradeName = "DiningTable";

    /// <summary>The waiting time an upgrade without a readable value gives.</summary>
    public const float DefaultWaitTime = 30f;

    public SpriteRenderer? table, chair1, chair2, vase;

    /// <summary>The chairs shown before the new ones come.</summary>
    public SpriteRenderer? oldChairs;

    /// <summary>The seats; those with a parameter list take the upgrade's waiting time.</summary>
    public List<PointOfInterest> sitPoints = new();

    protected override void Start()
    {
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    // The table is never hidden as a whole: only its chairs follow the level.
    public override void Init(int level, IDataBus databus)
    {
        CustomDebug.LogError("[Table] Init " + level);
        if (level >= useFromLevel)
        {
            SetShown(oldChairs, false);
            return;
        }
        SetShown(chair1, false);
        SetShown(chair2, false);
        SetShown(vase, false);
        SetShown(oldChairs, true);
    }

    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID != UpgradeName) return;
        if (upgrade is IHaveParameters<Parameter> parameters && parameters.HaveParameter(Parameter.WaitTime))
        {
            var time = parameters.GetParameterValue(Parameter.WaitTime, DefaultWaitTime);
            foreach (var seat in sitPoints)
                if (seat.IsAlive() && seat.GetComponent<Parameters>() is { } seatParameters)
                    seatParameters.SetParameter(Parameter.WaitTime, time);
        }
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        Repaint(table, UpgradeTransition.Sprite(upgrade, Parameter.Image), animate);
        Repaint(chair1, UpgradeTransition.Sprite(upgrade, Parameter.Image1), animate);
        Repaint(chair2, UpgradeTransition.Sprite(upgrade, Parameter.Image2), animate);
        Repaint(vase, UpgradeTransition.Sprite(upgrade, Parameter.Icon), animate);
    }

    public void Reset() => UpgradesSystem.Instance.ApplyUpgrades(this);

    /// <summary>Brings in the new chairs and the vase and takes the old chairs away, each under its own glow.</summary>
    public void FirstAppearance()
    {
        UpgradeTransition.Run(chair1, null, false, () => SetShown(chair1, true), null);
        UpgradeTransition.Run(chair2, null, false, () => SetShown(chair2, true), null);
        UpgradeTransition.Run(vase, null, false, () => SetShown(vase, true), null);
        UpgradeTransition.Run(oldChairs, null, false, () => SetShown(oldChairs, false), null);
    }

    private static void Repaint(SpriteRenderer? renderer, Sprite? sprite, bool animate)
    {
        if (sprite is null || !renderer.IsAlive()) return;
        if (animate) UpgradeTransition.Run(renderer, sprite, true, () => renderer.Sprite = sprite, null);
        else renderer.Sprite = sprite;
    }

    private static void SetShown(SpriteRenderer? renderer, bool shown)
    {
        if (renderer.IsAlive()) renderer.SceneObject.SetActive(shown);
    }
}
