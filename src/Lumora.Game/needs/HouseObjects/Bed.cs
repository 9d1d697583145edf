using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The parents' bed, found by the name "Bed": the mother lies down on it to sleep off her
/// tiredness (its use interface serves the tiredness need), and it carries that need's dials. It
/// starts in its "not come in" look, untappable but registered; the house shows it. Its workshop
/// upgrade ("Bed") repaints it and sets the rest's length and reward.
/// </summary>
public class Bed : Item, IModifiable, IAppearable
{
    public const string UpgradeName = "Bed";

    /// <summary>The picture before the bed comes in, and the upgradable one.</summary>
    public SpriteRenderer? defaultBed, currentBed;

    /// <summary>The tiredness need's countdown and work dials.</summary>
    public TimerUI? needTimer, prepareTimer;

    /// <summary>The tap area.</summary>
    public Collider2D? col;

    public override void OnStart()
    {
        SetLook(false);
        HideDials();
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID == UpgradeName)
            UpgradeTransition.SwapPicture(currentBed, UpgradeTransition.Sprite(upgrade, Parameter.Image), UpgradeTransition.TakeAnimate(upgrade));
    }

    /// <summary>The item's and the modifier reset: the dials hidden, every modifier in force again.</summary>
    public override void Reset()
    {
        base.Reset();
        HideDials();
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    public void Show()
    {
        SetLook(true);
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Hide()
    {
        SetLook(false);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish)
    {
        var from = defaultBed.IsAlive() && defaultBed.SceneObject.ActiveSelf ? defaultBed : currentBed;
        UpgradeTransition.Run(from, currentBed?.Sprite, true, onMiddle, onFinish);
    }

    protected override void OnDestroy()
    {
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    private void HideDials()
    {
        if (needTimer.IsAlive()) needTimer.Hide();
        if (prepareTimer.IsAlive()) prepareTimer.Hide();
    }

    private void SetLook(bool shown)
    {
        if (defaultBed.IsAlive()) defaultBed.SceneObject.SetActive(!shown);
        if (currentBed.IsAlive()) currentBed.SceneObject.SetActive(shown);
        if (col.IsAlive()) col.Enabled = shown;
    }
}
