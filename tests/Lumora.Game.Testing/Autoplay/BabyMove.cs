using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The common steps of the baby's needs, which are served where the baby is: carry the baby to the
/// furniture the need wants her on (take her, then tap the furniture), and make room in the hands
/// by putting down what no open need wants. A kind says where the baby goes and what comes next.
/// </summary>
public abstract class BabyMove : NeedMove
{
    /// <summary>The baby as the need's character.</summary>
    protected static Baby? BabyOf(Need need) => need.GetComponent<Baby>();

    /// <summary>Whether the mother carries the baby.</summary>
    protected static bool Holds(Player mother, Baby baby) =>
        baby.Item is { } own && (ReferenceEquals(mother.leftHand, own) || ReferenceEquals(mother.rightHand, own));

    /// <summary>The baby is wanted while her need is open, so the mother never puts her down to make room.</summary>
    public override bool Wants(Need need, Item item) => item.IsAlive() && ReferenceEquals(item, BabyOf(need)?.Item);

    /// <summary>
    /// The next step of bringing the baby to <paramref name="furniture"/> (where her state becomes
    /// <paramref name="there"/>); none once she is there.
    /// </summary>
    protected static PlayerAction? Bring(Baby baby, Baby.State there, Component? furniture, Player mother, AutoplayView view)
    {
        if (baby.state == there) return null;
        if (!furniture.IsAlive()) return PlayerAction.Wait("no furniture for the baby");
        if (Holds(mother, baby)) return PlayerAction.Tap(view.TapPoint(furniture.SceneObject), "put the baby on " + furniture.Name);
        return FreeHand(mother, view) ?? PlayerAction.Tap(view.TapPoint(baby.SceneObject), "take the baby to " + furniture.Name);
    }

    /// <summary>A drop of an unwanted item when both hands are full; none when a hand is free.</summary>
    protected static PlayerAction? FreeHand(Player mother, AutoplayView view)
    {
        if (!mother.IsHandsFull) return null;
        if (!view.Wanted(mother.leftHand)) return new PlayerAction(PlayerAction.Kind.DropLeft, default, "free the left hand");
        if (!view.Wanted(mother.rightHand)) return new PlayerAction(PlayerAction.Kind.DropRight, default, "free the right hand");
        return PlayerAction.Wait("both hands carry what others want");
    }

    /// <summary>A tap on the baby (where she sits, the furniture passes it on to her).</summary>
    protected static PlayerAction TapBaby(Baby baby, AutoplayView view, string why) => PlayerAction.Tap(view.TapPoint(baby.SceneObject), why);
}
