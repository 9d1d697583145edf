using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Widgets;

/// <summary>
/// Draws the sprites of carried items in the slots on a figure's hands: one sprite renderer per
/// <see cref="Hand"/>. A slot is found on first use (the first entry of <see cref="hands"/> for
/// that hand) and remembered; a hand without an entry is silently skipped.
/// </summary>
public sealed class TakeItemVisualizer : Component
{
    /// <summary>The slots of the hands.</summary>
    public enum Hand
    {
        Left = 0,
        Right = 1,
        Both = 2,
    }

    /// <summary>The slots, as authored.</summary>
    public List<HandSettings> hands = new();

    /// <summary>The sprite shown in an emptied slot.</summary>
    public Sprite? empty;

    /// <summary>Lift each drawn sprite so its pivot sits at the slot's origin.</summary>
    public bool applyShift = true;

    /// <summary>The slots used so far.</summary>
    [NonSerialized]
    public readonly Dictionary<Hand, HandSettings> map = new();

    /// <summary>Draws <paramref name="sprite"/> (none clears it) in the slot of <paramref name="hand"/>.</summary>
    public void TakeItem(Sprite? sprite, Hand hand)
    {
        var slot = Find(hand);
        if (slot?.sr is not { } renderer) return;
        if (applyShift && sprite is not null)
        {
            // The pivot's height above the sprite's bottom edge, in world units (the pivot is a
            // fraction of the sprite's rectangle).
            var lift = sprite.Pivot.Y * sprite.Rect.Height / sprite.PixelsPerUnit;
            renderer.Transform.LocalPosition = new Vector3(0, lift, 0);
        }
        renderer.Sprite = sprite;
    }

    /// <summary>Shows the <see cref="empty"/> sprite in the slot.</summary>
    public void DropItem(Hand hand) => TakeItem(empty, hand);

    /// <summary>Disables the slot's renderer.</summary>
    public void Hide(Hand hand)
    {
        if (Find(hand)?.sr is { } renderer) renderer.Enabled = false;
    }

    /// <summary>Enables the slot's renderer.</summary>
    public void Show(Hand hand)
    {
        if (Find(hand)?.sr is { } renderer) renderer.Enabled = true;
    }

    /// <summary>The renderer of a slot already used; null for a slot never used or not configured.</summary>
    public SpriteRenderer? GetHand(Hand hand) => map.TryGetValue(hand, out var slot) ? slot.sr : null;

    private HandSettings? Find(Hand hand)
    {
        if (map.TryGetValue(hand, out var cached)) return cached;
        foreach (var entry in hands)
        {
            if (entry is null || entry.hand != hand) continue;
            map[hand] = entry;
            return entry;
        }
        return null;
    }

    /// <summary>One slot: the hand, its sprite renderer on the figure, and a placement kept for the authors.</summary>
    [Serializable]
    public sealed record HandSettings
    {
        public Hand hand;

        public SpriteRenderer? sr;

        public Vector3 basePos;
    }
}
