using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Serves a need that waits for an item the house hands out: fetch one from a storage whose item
/// the need wants, then tap the character; a hand is freed first when both are full of things no
/// open need wants. A kind only says which items its need wants: what a tap does is the game's.
/// </summary>
public abstract class ItemMove : NeedMove
{
    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        var character = need.SceneObject;
        if (Carries(need, mother.leftHand) || Carries(need, mother.rightHand))
            return PlayerAction.Tap(view.TapPoint(character), "bring " + WhatFor(need) + " to " + character.Name);
        if (mother.IsHandsFull)
        {
            if (!view.Wanted(mother.leftHand)) return new PlayerAction(PlayerAction.Kind.DropLeft, default, "free the left hand");
            if (!view.Wanted(mother.rightHand)) return new PlayerAction(PlayerAction.Kind.DropRight, default, "free the right hand");
            return PlayerAction.Wait("both hands carry what others want");
        }
        var source = Source(need);
        return source is null
            ? PlayerAction.Wait("nothing hands out " + WhatFor(need))
            : PlayerAction.Tap(view.TapPoint(source.SceneObject), "fetch " + WhatFor(need) + " from " + source.Name);
    }

    /// <summary>What the item is, for the journal.</summary>
    protected abstract string WhatFor(Need need);

    private bool Carries(Need need, Item? hand) => hand.IsAlive() && Wants(need, hand);

    // The first storage of the house whose handed-out item the need wants.
    private ItemsStorage? Source(Need need)
    {
        foreach (var candidate in ItemsManager.Instance.All())
            if (candidate is ItemsStorage storage && storage.IsAlive() && storage.prefab.IsAlive() && Wants(need, storage.prefab)) return storage;
        return null;
    }
}
