using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The baby's high chair: an item, registered under <see cref="RegistryName"/>, that takes the
/// carried baby from the mother and seats it. While the baby sits, taps on the chair and the
/// chair's interaction interfaces are the baby's; when the mother takes the baby again they are
/// the chair's own. Every level starts with the baby seated here (<see cref="SitBaby"/>).
/// </summary>
public class BabyChair : Item, IApplyItem
{
    /// <summary>The name the chair is found by in the item registry.</summary>
    public const string RegistryName = "BabyChair";

    /// <summary>Where the baby sits; the sign of its world horizontal scale is the way the baby faces.</summary>
    public SceneObject? sitPoint;

    /// <summary>The chair's tap proxy; it forwards to the baby while the baby sits.</summary>
    public Clickable? clickable;

    /// <summary>Where the mother stands to serve the chair; hidden while the baby is seated at the start of a level.</summary>
    public SceneObject? leftStandPoint, rightStandPoint;

    /// <summary>Whose interaction interfaces the chair offers: the baby's while it sits, the chair's own otherwise.</summary>
    public AbilityInterfacesProvider? interfacesProvider;

    /// <summary>The baby's item while the baby sits here.</summary>
    [NonSerialized]
    public Item? babyItem;

    private readonly Action babyTaked;

    public BabyChair() => babyTaked = BabyTaked;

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
    public virtual bool Apply(Item? item, Action<bool> onFinish)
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

    /// <summary>Never volunteers as the target of an item the mother carries.</summary>
    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The baby leaves the mother's hands when it is seated.</summary>
    public bool RemoveItem() => true;

    /// <summary>The seated baby was taken: taps and interfaces are the chair's again, and its stand points are back.</summary>
    public void BabyTaked()
    {
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = null;
        if (clickable.IsAlive()) clickable.Set(SceneObject);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = SceneObject;
        if (leftStandPoint.IsAlive()) leftStandPoint.SetActive(true);
        if (rightStandPoint.IsAlive()) rightStandPoint.SetActive(true);
    }

    public override void Clicked()
    {
        CustomDebug.Log("Baby chair clicked");
        base.Clicked();
    }

    private void Occupy(Baby baby, Item? item)
    {
        if (clickable.IsAlive()) clickable.Set(baby.SceneObject);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = baby.SceneObject;
        // Dropped first, so a baby seated twice is released once.
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = item;
        if (item.IsAlive())
        {
            item.onTaked.RemoveListener(babyTaked);
            item.onTaked.AddListener(babyTaked);
        }
    }

    // The baby keeps the size of its figure and faces the way the sit point does.
    private void PlaceBaby(Baby baby)
    {
        if (!sitPoint.IsAlive()) return;
        var at = sitPoint.Transform.Position;
        if (baby.agent.IsAlive()) baby.agent.SetPosition(at);
        else baby.Transform.Position = at;
        if (!baby.animator.IsAlive()) return;
        var figure = baby.animator.Transform;
        var scale = figure.LocalScale;
        scale.X = MathF.Abs(scale.X) * sitPoint.Transform.WorldScaleXSign;
        figure.LocalScale = scale;
        CustomDebug.Log("[BabyChair] set " + scale);
    }
}
