using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// A piece of the baby's furniture that holds the baby until the mother takes it again (the high
/// chair, the changing table): an item receiver that takes nothing but the carried baby and never
/// volunteers as a target. While the baby is here, taps on the furniture and its interaction
/// interfaces are the baby's; once the baby's item is taken they are the furniture's own again.
/// </summary>
public abstract class BabyFurniture : Item, IApplyItem
{
    /// <summary>Where the baby sits or lies.</summary>
    public SceneObject? sitPoint;

    /// <summary>The furniture's tap proxy; it forwards to the baby while the baby is here.</summary>
    public Clickable? clickable;

    /// <summary>Whose interaction interfaces the furniture offers: the baby's while it is here, its own otherwise.</summary>
    public AbilityInterfacesProvider? interfacesProvider;

    private readonly Action babyTaked;

    protected BabyFurniture() => babyTaked = BabyTaked;

    /// <summary>The baby's item while the baby is here.</summary>
    public Item? babyItem { get; private set; }

    /// <summary>Receives the carried baby <paramref name="item"/>; false, with <paramref name="onFinish"/> not called, for anything else.</summary>
    public abstract bool Apply(Item? item, Action<bool> onFinish);

    /// <summary>Never volunteers as the target of an item the mother carries.</summary>
    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The baby leaves the mother's hands when it is put here.</summary>
    public bool RemoveItem() => true;

    /// <summary>The baby was taken: taps and interfaces are the furniture's own again.</summary>
    public virtual void BabyTaked()
    {
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = null;
        if (clickable.IsAlive()) clickable.Set(SceneObject);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = SceneObject;
    }

    /// <summary>Taps and interfaces go to <paramref name="baby"/>, and the furniture is freed when its <paramref name="item"/> is taken.</summary>
    protected void Occupy(Baby baby, Item? item)
    {
        if (clickable.IsAlive()) clickable.Set(baby.SceneObject);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = baby.SceneObject;
        // Dropped first, so a baby put here twice is released once.
        if (babyItem.IsAlive()) babyItem.onTaked.RemoveListener(babyTaked);
        babyItem = item;
        if (!item.IsAlive()) return;
        item.onTaked.RemoveListener(babyTaked);
        item.onTaked.AddListener(babyTaked);
    }

    /// <summary>Moves <paramref name="baby"/> to <paramref name="point"/> (nothing without one), through its agent when it has one.</summary>
    protected static void MoveBaby(Baby baby, SceneObject? point)
    {
        if (!point.IsAlive()) return;
        var at = point.Transform.Position;
        if (baby.agent.IsAlive()) baby.agent.SetPosition(at);
        else baby.Transform.Position = at;
    }
}
