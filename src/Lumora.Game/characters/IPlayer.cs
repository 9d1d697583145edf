using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters;

/// <summary>
/// The least a mother must offer to the interaction and the tap chain (a stand-in until the player
/// component exists; the player implements it and fills <see cref="PlayerInstance"/> when it
/// starts): her hands, her agent, taking and giving away items, and her animations.
/// </summary>
public interface IPlayer
{
    /// <summary>The mother's scene object.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The item in the left hand, or null.</summary>
    Item? leftHand { get; }

    /// <summary>The item in the right hand, or null.</summary>
    Item? rightHand { get; }

    /// <summary>Her walking agent.</summary>
    Agent? agent { get; }

    /// <summary>Takes <paramref name="item"/> into a hand (<paramref name="hand"/> ≤ 0 prefers the left); false when it cannot, and then <paramref name="onFinish"/> is not called.</summary>
    bool TakeItem(Item? item, Action<bool>? onFinish, bool immediate, int hand);

    /// <summary>Empties the hand that holds <paramref name="item"/> as a removal (no drop event).</summary>
    void RemoveItem(Item? item);

    /// <summary>Plays the puzzled animation and sound, then calls <paramref name="onFinish"/>.</summary>
    void Quandary(Action? onFinish);

    /// <summary>Plays <paramref name="settings"/>: <paramref name="onStart"/> gets the running sequence, <paramref name="onFinish"/> runs at its end.</summary>
    void PlayAnimation(SkeletalSequenceSettings? settings, Action<SkeletalSequence>? onStart, Action? onFinish);

    /// <summary>The sprite slot drawn in a hand (0 left, 1 right, 2 both), or null without one.</summary>
    Component? GetHandSlot(int hand);
}
