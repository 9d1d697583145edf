using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The baby's changing table: an item, registered under <see cref="RegistryName"/>, that takes the
/// carried baby from the mother and lays it down. While the baby lies here, taps on the table and
/// the table's interaction interfaces are the baby's, and the baby's dials show at the table's
/// timer places; when the mother takes the baby again taps and interfaces are the table's own.
/// </summary>
public class BabyTable : Item, IApplyItem
{
    /// <summary>The name the table is found by in the item registry.</summary>
    public const string RegistryName = "BabyTable";

    /// <summary>Where the baby lies; the whole part of its local horizontal scale gives the side the baby faces.</summary>
    public SceneObject? sitPoint;

    /// <summary>Where the mother stands during a diaper change.</summary>
    public SceneObject? standPoint;

    /// <summary>The table's tap proxy; it forwards to the baby while the baby lies here.</summary>
    public Clickable? clickable;

    /// <summary>Where the baby's need dial and work dial go while it lies here; optional.</summary>
    public SceneObject? timerPos, processTimerPos;

    /// <summary>Whose interaction interfaces the table offers: the baby's while it lies here, the table's own otherwise.</summary>
    public AbilityInterfacesProvider? interfacesProvider;

    /// <summary>The baby's item while the baby lies here.</summary>
    [NonSerialized]
    public Item? babyItem;

    /// <summary>The last baby laid here.</summary>
    [NonSerialized]
    public Baby? baby;

    private readonly Action babyTaked;

    public BabyTable() => babyTaked = BabyTaked;

    /// <summary>Lays down the carried baby <paramref name="item"/>; false, with <paramref name="onFinish"/> not called, for anything else.</summary>
    public virtual bool Apply(Item? item, Action<bool> onFinish)
    {
        if (!item.IsAlive()) return false;
        baby = item.GetComponent<Baby>();
        if (baby is null) return false;
        if (sitPoint.IsAlive())
        {
            var at = sitPoint.Transform.Position;
            if (baby.agent.IsAlive()) baby.agent.SetPosition(at);
            else baby.Transform.Position = at;
            baby.Look((int)sitPoint.Transform.LocalScale.X);
        }
        baby.OnTable(this);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = baby.SceneObject;
        if (timerPos.IsAlive() && baby.needTimer.IsAlive()) baby.needTimer.Transform.Position = timerPos.Transform.Position;
        if (processTimerPos.IsAlive() && baby.prepareTimer.IsAlive()) baby.prepareTimer.Transform.Position = processTimerPos.Transform.Position;
        if (clickable.IsAlive()) clickable.Set(baby.SceneObject);
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = item;
        item.onTaked.RemoveListener(babyTaked);
        item.onTaked.AddListener(babyTaked);
        CustomDebug.Log("[BabyTable] Lay " + baby);
        onFinish?.Invoke(true);
        return true;
    }

    /// <summary>Never volunteers as the target of an item the mother carries.</summary>
    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The baby leaves the mother's hands when it is laid down.</summary>
    public bool RemoveItem() => true;

    /// <summary>The baby was taken again: taps and interfaces are the table's own.</summary>
    public void BabyTaked()
    {
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = null;
        if (clickable.IsAlive()) clickable.Set(SceneObject);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = SceneObject;
    }
}
