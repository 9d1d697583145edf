using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs;

/// <summary>
/// The magic lollipop of the lamp booster: the mother takes a new copy of its template
/// (<c>Player.Magic</c>). Only while she holds it does she have the apply-magic ability: the take
/// gives it to her (lowest priority, so every other ability is tried first) and plays the lamp's
/// appear frames on the hand that holds it; its removal from the hand takes the ability away again.
/// </summary>
public class Lollipop : Item, IApplyMagic
{
    /// <summary>The priority of the ability the lollipop gives: tried after every other one.</summary>
    public const int MagicPriority = -100;

    /// <summary>The wish effect the ability shows over the served character's countdown (a template).</summary>
    public SceneObject? lampedVFX;

    /// <summary>The frames the ability plays on the holding hand when the magic is used.</summary>
    public List<Sprite> useAnimation = new();

    /// <summary>The frames played on the holding hand when the lollipop is taken.</summary>
    public List<Sprite> appearAnimation = new();

    private readonly Action removed;

    public Lollipop() => removed = Removed;

    /// <summary>The ability this lollipop gave its holder; none before the take and after the removal.</summary>
    public AbilityApplyMagic? magicAbility { get; private set; }

    /// <summary>Hides the lollipop as every item, then equips its holder with the magic.</summary>
    public override void Taked()
    {
        base.Taked();
        CustomDebug.Log("Taked " + owner);
        if (!owner.IsAlive()) return;
        // Heard from the item's own remove announcement, so every way out of the hand unequips.
        onRemoved.RemoveListener(removed);
        onRemoved.AddListener(removed);
        if (magicAbility.IsAlive()) Discard(magicAbility);
        var ability = owner.SceneObject.AddComponent<AbilityApplyMagic>();
        ability.SetPriority(MagicPriority);
        ability.player = owner;
        ability.lampedVFX = lampedVFX;
        ability.useAnimation = useAnimation;
        ability.appearAnimation = appearAnimation;
        magicAbility = ability;
        PlayAppear(owner);
    }

    /// <summary>Takes the magic away from the holder.</summary>
    public void Removed()
    {
        onRemoved.RemoveListener(removed);
        if (magicAbility.IsAlive()) Discard(magicAbility);
        magicAbility = null;
    }

    private void PlayAppear(Characters.Player holder)
    {
        var hand = ReferenceEquals(holder.leftHand, this) ? TakeItemVisualizer.Hand.Left : TakeItemVisualizer.Hand.Right;
        if (holder.takeVisualizer?.GetHand(hand) is not { } slot || !slot.IsAlive() || appearAnimation.Count == 0) return;
        var frames = slot.SceneObject.AddComponent<FrameAnimation>();
        frames.sr = slot;
        frames.loop = false;
        frames.frames = appearAnimation;
        var icon = inHandIcon;
        frames.onEnd = () =>
        {
            frames.onEnd = null;
            Discard(frames);
            if (slot.IsAlive()) slot.Sprite = icon;
        };
        frames.Restart();
    }

    // The lollipop may already be out of the scene (a used copy); the holder's scene still is.
    private void Discard(Component target) => (target.Scene ?? Scene)?.Destroy(target);
}
