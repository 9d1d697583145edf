using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Characters;

/// <summary>
/// The mother, the player's figure: never picked by a tap, and a target of the upgrades system. The
/// <see cref="SpeedBoosterID"/> booster sets her walking speed, dresses her in
/// <see cref="BoostersSkin"/> and shows <see cref="speedVFX"/>; <see cref="Reset"/> takes it off again.
/// </summary>
public class Mother : Character, IModifiable
{
    public const string SpeedBoosterID = "BoosterSpeed";
    public const string OwnSkin = "mother";
    public const string BoostersSkin = "mother_boosters";

    /// <summary>The effect shown while the speed booster is on.</summary>
    public SceneObject? speedVFX;

    public override bool isActive => false;

    public override void OnStart()
    {
        base.OnStart();
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Apply(IModifier upgrade)
    {
        if (upgrade?.ID != SpeedBoosterID) return;
        CustomDebug.Log("[Mother] Apply " + SpeedBoosterID);
        if (agent.IsAlive())
        {
            agent.speed = upgrade is IHaveParameters<Parameter> parameters
                ? parameters.GetParameterValue(Parameter.Speed, agent.speed)
                : agent.speed;
        }
        SetSkin(BoostersSkin);
        if (speedVFX.IsAlive()) speedVFX.SetActive(true);
    }

    public override void Reset()
    {
        base.Reset();
        CustomDebug.Log("[Mother] Reset");
        SetSkin(OwnSkin);
        if (speedVFX.IsAlive()) speedVFX.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    private void SetSkin(string skin)
    {
        if (animator.IsAlive() && animator.skeletonAnimation.IsAlive()) animator.skeletonAnimation.SetSkin(skin);
    }
}
