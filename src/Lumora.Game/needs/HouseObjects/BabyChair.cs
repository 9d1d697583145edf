using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The baby's high chair: an item, registered under <see cref="RegistryName"/>, that takes the
/// carried baby from the mother and seats it. While the baby sits, taps on the chair and the
/// chair's interaction interfaces are the baby's; when the mother takes the baby again they are
/// the chair's own. Every level starts with the baby seated here (<see cref="SitBaby"/>). Its
/// workshop upgrade ("BabyChair") repaints the chair and its crossbar and writes the waiting time
/// of the baby's needs served here into the chair's own parameters.
/// </summary>
public class BabyChair : BabyFurniture, IModifiable
{
    /// <summary>The name the chair is found by in the item registry, also the identifier of its upgrades.</summary>
    public const string RegistryName = "BabyChair";

    /// <summary>The waiting time an upgrade with an unreadable value gives.</summary>
    public const float DefaultWaitTime = 30f;

    /// <summary>Where the mother stands to serve the chair; hidden while the baby is seated at the start of a level.</summary>
    public SceneObject? leftStandPoint, rightStandPoint;

    /// <summary>The upgradable pictures of the chair and its crossbar; optional.</summary>
    public SpriteRenderer? chair, crossbar;

    /// <summary>How far below the chair its upgrade glows are ranked by depth, so they sort with the seated baby.</summary>
    public Vector3 vfxSortingOrderShift = new(0f, -1.15f, 0f);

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

    /// <summary>Seats <paramref name="baby"/> without the mother (level start and reset): the stand points are hidden until the baby is taken. Nothing for none.</summary>
    public void SitBaby(Baby? baby)
    {
        if (!baby.IsAlive()) return;
        CustomDebug.Log("[BabyChair] Sit baby " + (sitPoint.IsAlive() ? sitPoint.Transform.LossyScale : Vector3.One));
        Occupy(baby, baby.Item);
        PlaceBaby(baby);
        if (leftStandPoint.IsAlive()) leftStandPoint.SetActive(false);
        if (rightStandPoint.IsAlive()) rightStandPoint.SetActive(false);
        baby.OnChair(SceneObject);
    }

    /// <summary>Seats the carried baby <paramref name="item"/>; false, with <paramref name="onFinish"/> not called, for anything else.</summary>
    public override bool Apply(Item? item, Action<bool> onFinish)
    {
        CustomDebug.Log("[BabyChair] Try to apply " + item);
        if (!item.IsAlive()) return false;
        var baby = item.GetComponent<Baby>();
        CustomDebug.Log("Is baby " + (baby is not null));
        if (baby is null) return false;
        CustomDebug.Log("[BabyChair] Sit at " + sitPoint);
        PlaceBaby(baby);
        baby.OnChair(SceneObject);
        Occupy(baby, item);
        onFinish?.Invoke(true);
        return true;
    }

    /// <summary>The seated baby was taken: taps and interfaces are the chair's again, and its stand points are back.</summary>
    public override void BabyTaked()
    {
        base.BabyTaked();
        if (leftStandPoint.IsAlive()) leftStandPoint.SetActive(true);
        if (rightStandPoint.IsAlive()) rightStandPoint.SetActive(true);
    }

    public override void Clicked()
    {
        CustomDebug.Log("Baby chair clicked");
        base.Clicked();
    }

    /// <summary>The item registry's reset: every modifier in force again (the baby's seating is the level resetter's).</summary>
    public override void Reset()
    {
        base.Reset();
        if (Scene is not null) UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    /// <summary>"BabyChair": the waiting time (only when the modifier carries one) and the new pictures, through the transition when it is new.</summary>
    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID != RegistryName) return;
        var parameters = upgrade as IHaveParameters<Parameter>;
        if (parameters is not null && parameters.HaveParameter(Parameter.WaitTime))
        {
            var own = GetComponent<Parameters>() ?? SceneObject.AddComponent<Parameters>();
            var time = parameters.GetParameterValue(Parameter.WaitTime, DefaultWaitTime);
            own.SetParameter(Parameter.WaitTime, time);
            CustomDebug.Log("[Need] Apply wait time to " + own + " " + time);
        }
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        CustomDebug.Log("[BabyChair] Apply upgrade " + upgrade + " " + (animate ? "True" : "False"));
        var chairPicture = UpgradeTransition.Sprite(upgrade, Parameter.Image1);
        var crossbarPicture = UpgradeTransition.Sprite(upgrade, Parameter.Image2);
        void Swap()
        {
            if (chairPicture is not null && chair.IsAlive()) chair.Sprite = chairPicture;
            if (crossbarPicture is not null && crossbar.IsAlive()) crossbar.Sprite = crossbarPicture;
        }
        if (animate && chair.IsAlive()) UpgradeTransition.Run(chair, chairPicture ?? chair.Sprite, true, Swap, null, vfxSortingOrderShift);
        else Swap();
    }

    void IModifiable.Reset()
    {
    }

    // The baby keeps the size of its figure and faces the way the sit point does.
    private void PlaceBaby(Baby baby)
    {
        if (!sitPoint.IsAlive()) return;
        MoveBaby(baby, sitPoint);
        if (!baby.animator.IsAlive()) return;
        var figure = baby.animator.Transform;
        var scale = figure.LocalScale;
        scale.X = MathF.Abs(scale.X) * sitPoint.Transform.WorldScaleXSign;
        figure.LocalScale = scale;
        CustomDebug.Log("[BabyChair] set " + scale);
    }
}
