using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Serves a need that waits for an item the house hands out: fetch one from a storage whose item
/// the need wants (or the source a kind names), then tap where it goes (the character, unless a
/// kind names another place); a hand is freed first when both are full of things no open need
/// wants. A kind only says which items its need wants: what a tap does is the game's.
/// </summary>
public abstract class ItemMove : NeedMove
{
    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        if (Carries(need, mother.leftHand) || Carries(need, mother.rightHand))
        {
            var destination = Destination(need);
            return PlayerAction.Tap(view.TapPoint(destination), "bring " + WhatFor(need) + " to " + destination.Name);
        }
        if (mother.IsHandsFull)
        {
            if (!view.Wanted(mother.leftHand)) return new PlayerAction(PlayerAction.Kind.DropLeft, default, "free the left hand");
            if (!view.Wanted(mother.rightHand)) return new PlayerAction(PlayerAction.Kind.DropRight, default, "free the right hand");
            return PlayerAction.Wait("both hands carry what others want");
        }
        var source = Source(need);
        return source is null
            ? PlayerAction.Wait("nothing hands out " + WhatFor(need))
            : PlayerAction.Tap(view.TapPoint(source), "fetch " + WhatFor(need) + " from " + source.Name);
    }

    /// <summary>What the item is, for the journal.</summary>
    protected abstract string WhatFor(Need need);

    private bool Carries(Need need, Item? hand) => hand.IsAlive() && Wants(need, hand);

    /// <summary>Where the wanted item is brought: the need's character.</summary>
    protected virtual SceneObject Destination(Need need) => need.SceneObject;

    /// <summary>What to tap for the wanted item, none while nothing hands it out: the first storage of the house whose handed-out item the need wants.</summary>
    protected virtual SceneObject? Source(Need need)
    {
        foreach (var candidate in ItemsManager.Instance.All())
            if (candidate is ItemsStorage storage && storage.IsAlive() && storage.prefab.IsAlive() && Wants(need, storage.prefab)) return storage.SceneObject;
        return null;
    }
}
