using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The lounge corner: up to level 16 an old chair stands there; the level-16 tutorial brings in
/// the new chair, its arm rest and the lamp with its light (<see cref="FirstAppearance"/>); from
/// level 17 on the new furniture is simply there. Its workshop upgrade ("LoungeZone") repaints
/// the chair, the arm rest and the lamp.
/// </summary>
public class LoungeZone : Component, IModifiable
{
    public const string UpgradeName = "LoungeZone";

    /// <summary>The last level of the old chair.</summary>
    public const int OldChairUntilLevel = 16;

    public SpriteRenderer? chair, arm, lamp, lightOfLamp, oldChair;

    /// <summary>Set once the workshop's lounge upgrade has reached the corner; nothing in the house reads it.</summary>
    [NonSerialized] public bool skipTable;

    /// <summary>Switches the furniture for <paramref name="level"/> (the level-init event of its house object).</summary>
    public void OnInit(int level)
    {
        var renewed = level > OldChairUntilLevel;
        SetActive(chair, renewed);
        SetActive(lamp, renewed);
        SetActive(lightOfLamp, renewed);
        SetActive(oldChair, !renewed);
    }

    /// <summary>The new furniture comes in: one transition per part, all started together.</summary>
    public void FirstAppearance()
    {
        UpgradeTransition.Run(chair, chair?.Sprite, true, () => SetActive(chair, true), null);
        UpgradeTransition.Run(lamp, lamp?.Sprite, true, () =>
        {
            SetActive(lamp, true);
            SetActive(lightOfLamp, true);
        }, null);
        UpgradeTransition.Run(oldChair, oldChair?.Sprite, true, () => SetActive(oldChair, false), null);
        UpgradeTransition.Run(arm, arm?.Sprite, true, null, null);
    }

    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID != UpgradeName) return;
        skipTable = true;
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        UpgradeTransition.SwapPicture(chair, UpgradeTransition.Sprite(upgrade, Parameter.Image1), animate);
        UpgradeTransition.SwapPicture(arm, UpgradeTransition.Sprite(upgrade, Parameter.Image2), animate);
        UpgradeTransition.SwapPicture(lamp, UpgradeTransition.Sprite(upgrade, Parameter.Image), animate);
    }

    public void Reset() => UpgradesSystem.Instance.ApplyUpgrades(this);

    protected override void Start() => UpgradesSystem.Instance.RegisterUpgradable(this);

    protected override void OnDestroy() => UpgradesSystem.Instance.UnRegisterUpgradable(this);

    private static void SetActive(SpriteRenderer? part, bool on)
    {
        if (part.IsAlive()) part.SceneObject.SetActive(on);
    }
}
