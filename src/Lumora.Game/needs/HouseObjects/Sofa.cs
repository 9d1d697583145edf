using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The lounge sofa, found by the name "Sofa": grown-ups sit on its seats by themselves; the mother
/// puts the baby on it. The baby takes the first free seat, else the seat of a character whose need
/// has not started yet (who gives it up); she keeps it until she is taken again. Its workshop
/// upgrade ("Sofa") sets the seats' waiting time and repaints it.
/// </summary>
public class Sofa : Item, IApplyItem, IModifiable
{
    public const string UpgradeName = "Sofa";

    /// <summary>The upgradable picture.</summary>
    public SpriteRenderer? image;

    /// <summary>The seats, in the order the baby is offered them.</summary>
    public List<PointOfInterest> sitPoints = new();

    private readonly Action babyTaked;
    private Item? babyItem;

    public Sofa() => babyTaked = BabyTaked;

    /// <summary>The seat given to the baby; none while she is not on the sofa.</summary>
    public PointOfInterest? occupiedPoint { get; private set; }

    /// <summary>The baby on the sofa, or none.</summary>
    public Baby? baby { get; private set; }

    public override void OnStart() => UpgradesSystem.Instance.RegisterUpgradable(this);

    /// <summary>Where a seat puts its sitter: its "Position" object when it has a parameter list with one, else the seat itself.</summary>
    public static SceneObject SeatPosition(PointOfInterest seat) =>
        seat.GetComponent<IHaveParameters<Parameter>>()?.GetParameterValue<SceneObject?>(Parameter.Position, null) is { } position && position.IsAlive()
            ? position
            : seat.SceneObject;

    /// <summary>Seats the carried baby; false (she stays in the mother's arms) for anything else or a sofa with no seat to give.</summary>
    public bool Apply(Item? item, Action<bool> onFinish)
    {
        if (!item.IsAlive() || item.GetComponent<Baby>() is not { } seated) return false;
        PointOfInterest? seat = null;
        foreach (var point in sitPoints)
        {
            if (!point.IsAlive() || point.busy) continue;
            seat = point;
            point.Occupy(seated, "Sofa");
            break;
        }
        if (seat is null)
        {
            foreach (var point in sitPoints)
            {
                if (!point.IsAlive() || OccupantOf(point) is not { } sitter || sitter.GetComponent<Need>() is not { should_start: false }) continue;
                seat = point;
                sitter.GivePlaceTo(seated);
                break;
            }
        }
        if (seat is null) return false;
        baby = seated;
        occupiedPoint = seat;
        seated.OnSofa(SceneObject);
        seated.Transform.Position = SeatPosition(seat).Transform.Position;
        babyItem = item;
        item.onTaked.RemoveListener(babyTaked);
        item.onTaked.AddListener(babyTaked);
        if (seated.GetComponent<TVNeed>() is { } tv) tv.sitting = true;
        onFinish?.Invoke(true);
        return true;
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    public bool RemoveItem() => true;

    /// <summary>The seated baby was taken: her seat is free again and her TV need may no longer watch.</summary>
    public void BabyTaked()
    {
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = null;
        if (baby.IsAlive())
        {
            if (baby.GetComponent<TVNeed>() is { } tv) tv.sitting = false;
            if (occupiedPoint.IsAlive()) occupiedPoint.Free(baby);
        }
        occupiedPoint = null;
        baby = null;
    }

    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID != UpgradeName) return;
        if (upgrade is IHaveParameters<Parameter> parameters && parameters.HaveParameter(Parameter.WaitTime))
        {
            var wait = parameters.GetParameterValue(Parameter.WaitTime, 30f);
            foreach (var seat in sitPoints)
                if (seat.IsAlive() && seat.GetComponent<IHaveParameters<Parameter>>() is { } seatParameters)
                    seatParameters.SetParameter(Parameter.WaitTime, wait);
        }
        UpgradeTransition.SwapPicture(image, UpgradeTransition.Sprite(upgrade, Parameter.Image), UpgradeTransition.TakeAnimate(upgrade));
    }

    /// <summary>The item's and the modifier reset: every modifier in force again.</summary>
    public override void Reset()
    {
        base.Reset();
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    protected override void OnDestroy()
    {
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    private static Character? OccupantOf(PointOfInterest seat) => seat.occupant switch
    {
        Character c when c.IsAlive() => c,
        Component c when c.IsAlive() => c.GetComponent<Character>(),
        SceneObject o when o.IsAlive() => o.GetComponent<Character>(),
        _ => null,
    };
}
