using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The crib, registered under <see cref="RegistryName"/>: an item receiver that takes nothing but
/// the carried baby. Put in, the baby sits awake at <see cref="BabyFurniture.sitPoint"/>; a running
/// sleep need of the baby then puts it to sleep at <see cref="sleepPoint"/> (the sleep itself is the
/// need's). While the baby is in, taps on the crib are the baby's.
/// </summary>
public class Crib : BabyFurniture
{
    /// <summary>The name the crib is found by in the item registry.</summary>
    public const string RegistryName = "Crib";

    /// <summary>Where the baby sleeps; optional.</summary>
    public SceneObject? sleepPoint;

    /// <summary>The baby last put in.</summary>
    public Baby? Baby { get; private set; }

    /// <summary>Puts the carried baby <paramref name="item"/> in; false, with <paramref name="onFinish"/> not called, for anything else.</summary>
    public override bool Apply(Item? item, Action<bool> onFinish)
    {
        if (!item.IsAlive()) return false;
        var baby = item.GetComponent<Baby>();
        if (baby is null) return false;
        Baby = baby;
        baby.OnCrib(this);
        ApplySitPoint(baby.SceneObject);
        Occupy(baby, item);
        baby.GetComponent<BabySleepNeed>()?.ApplyCrib(this);
        onFinish?.Invoke(true);
        return true;
    }

    /// <summary>Moves <paramref name="target"/> to the awake place; nothing when either is missing.</summary>
    public void ApplySitPoint(SceneObject? target) => MoveTo(target, sitPoint);

    /// <summary>Moves <paramref name="target"/> to the sleeping place; nothing when either is missing.</summary>
    public void ApplySleepPoint(SceneObject? target) => MoveTo(target, sleepPoint);

    private static void MoveTo(SceneObject? target, SceneObject? point)
    {
        if (!target.IsAlive() || !point.IsAlive()) return;
        var at = point.Transform.Position;
        var agent = target.GetComponent<Lumora.Game.Characters.Navigation.Agent>();
        if (agent.IsAlive()) agent.SetPosition(at);
        else target.Transform.Position = at;
    }
}
