/*
 * Follows one configured hand slot of TakeItemVisualizer through taking, hiding, showing and
 * dropping a sprite, then takes it again with the pivot shift turned off. The left hand has no
 * slot, so calls for it must pass without an exception.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Tests.Characters.Widgets;

public class TakeItemVisualizerTests
{
    [Fact]
    public void A_drawn_sprite_is_lifted_by_its_pivot_height_and_an_unconfigured_slot_is_skipped()
    {
        using var host = new HeadlessHost();
        var hands = host.Scene.CreateObject("Mother").AddComponent<TakeItemVisualizer>();
        var slot = host.Scene.CreateObject("RightSlot").AddComponent<SpriteRenderer>();
        hands.hands.Add(new TakeItemVisualizer.HandSettings { hand = TakeItemVisualizer.Hand.Right, sr = slot });
        hands.empty = new Sprite("empty", new Texture("empty", 4, 4));
        // 40 px high, pivot a quarter up, 100 px a unit: the pivot is 0.1 above the bottom.
        var cup = new Sprite("cup", new Texture("cup", 20, 40), pivot: new Vector2(0.5f, 0.25f));

        // A configured slot still gives null until something has been taken into it.
        Assert.Null(hands.GetHand(TakeItemVisualizer.Hand.Right));
        hands.TakeItem(cup, TakeItemVisualizer.Hand.Right);
        hands.TakeItem(cup, TakeItemVisualizer.Hand.Left);

        Assert.Same(cup, slot.Sprite);
        Assert.Equal(0.1f, slot.Transform.LocalPosition.Y, 4);
        Assert.Same(slot, hands.GetHand(TakeItemVisualizer.Hand.Right));
        Assert.Null(hands.GetHand(TakeItemVisualizer.Hand.Left));

        hands.Hide(TakeItemVisualizer.Hand.Right);
        Assert.False(slot.Enabled);
        hands.Show(TakeItemVisualizer.Hand.Right);
        hands.DropItem(TakeItemVisualizer.Hand.Right);
        // Dropping swaps in the empty sprite and leaves the renderer enabled.
        Assert.True(slot.Enabled);
        Assert.Same(hands.empty, slot.Sprite);

        hands.applyShift = false;
        // The position is zeroed by hand, so a lift left from the first take cannot be mistaken
        // for a new one.
        slot.Transform.LocalPosition = Vector3.Zero;
        hands.TakeItem(cup, TakeItemVisualizer.Hand.Right);
        Assert.Equal(Vector3.Zero, slot.Transform.LocalPosition);
    }
}
