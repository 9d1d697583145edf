using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Serves a need that waits for an item the house hands out: fetch one from a storage whose item
/// the need wants (or the source a kind names), then tap where it goes (the character, unless a
/// kind names another place); a hand is freed first when both are full of things no open need
/// wants. A kind says which items its need takes and keeps, and may work on what she carries first
/// or know another way to the item: what a tap does is the game's.
/// </summary>
public abstract class ItemMove : NeedMove
{
    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        if (Carries(need, mother.leftHand) || Carries(need, mother.rightHand))
            return PlayerAction.Tap(TapPoint(need, view), "bring " + WhatFor(need) + " to " + Destination(need).Name);
        if (WorkOn(need, mother, view) is { } work) return work;
        if (mother.IsHandsFull)
        {
            if (!view.Wanted(mother.leftHand)) return new PlayerAction(PlayerAction.Kind.DropLeft, default, "free the left hand");
            if (!view.Wanted(mother.rightHand)) return new PlayerAction(PlayerAction.Kind.DropRight, default, "free the right hand");
            return PlayerAction.Wait("both hands carry what others want");
        }
        var source = Source(need);
        return source is null
            ? Otherwise(need, mother, view)
            : PlayerAction.Tap(view.TapPoint(source), "fetch " + WhatFor(need) + " from " + source.Name);
    }

    /// <summary>Whether the character takes <paramref name="item"/> from her; the items the need wants, by default.</summary>
    public virtual bool Serves(Need need, Item item) => Wants(need, item);

    /// <summary>What the item is, for the journal.</summary>
    protected abstract string WhatFor(Need need);

    /// <summary>A step on what she already carries towards the item (before a hand is freed); none by default.</summary>
    protected virtual PlayerAction? WorkOn(Need need, Player mother, AutoplayView view) => null;

    /// <summary>The step when nothing hands out the item, with a hand free; waiting by default.</summary>
    protected virtual PlayerAction Otherwise(Need need, Player mother, AutoplayView view) => PlayerAction.Wait("nothing hands out " + WhatFor(need));

    /// <summary>Where the wanted item is brought: the need's character.</summary>
    protected virtual SceneObject Destination(Need need) => need.SceneObject;

    /// <summary>Where to tap to hand the item over: on the destination.</summary>
    protected virtual System.Numerics.Vector3 TapPoint(Need need, AutoplayView view) => view.TapPoint(Destination(need));

    /// <summary>What to tap for the wanted item, none while nothing hands it out: the first storage of the house whose handed-out item the character takes.</summary>
    protected virtual SceneObject? Source(Need need)
    {
        foreach (var candidate in ItemsManager.Instance.All())
            if (candidate is ItemsStorage storage && storage.IsAlive() && storage.prefab.IsAlive() && Serves(need, storage.prefab)) return storage.SceneObject;
        return null;
    }

    private bool Carries(Need need, Item? hand) => hand.IsAlive() && Serves(need, hand);
}
