using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a need that wants an item the house hands out: fetch it from the storage that gives it, then take it to the character; a hand is freed first when both are full of things no one wants.</summary>
public sealed class FetchMove : NeedMove
{
    public override bool Knows(Need need) => need is FetchNeed;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view)
    {
        var fetch = (FetchNeed)need;
        var character = need.GetComponent<Character>()!;
        if (fetch.Wants(mother.leftHand) || fetch.Wants(mother.rightHand)) return PlayerAction.Tap(view.TapPoint(character.SceneObject), "bring " + fetch.item + " to " + character.Name);
        if (mother.IsHandsFull)
        {
            if (!view.Wanted(mother.leftHand)) return new PlayerAction(PlayerAction.Kind.DropLeft, default, "free the left hand");
            if (!view.Wanted(mother.rightHand)) return new PlayerAction(PlayerAction.Kind.DropRight, default, "free the right hand");
            return PlayerAction.Wait("both hands carry what others want");
        }
        var source = Source(fetch.item);
        return source is null ? PlayerAction.Wait("nothing hands out " + fetch.item) : PlayerAction.Tap(view.TapPoint(source.SceneObject), "fetch " + fetch.item + " from " + source.Name);
    }

    private static ItemsStorage? Source(string item)
    {
        foreach (var candidate in ItemsManager.Instance.All())
            if (candidate is ItemsStorage storage && storage.IsAlive() && storage.prefab.IsAlive() && storage.prefab.SceneObject.Name == item) return storage;
        return null;
    }
}
