using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters;

/// <summary>
/// The mother's two hands, on her scene object. Each hand is empty or holds one <see cref="Item"/>;
/// a two-handed item is held by both at once and the baby is always carried in the left hand with
/// both arms. Takes assign the hands only when they complete (after the item's take animation), but
/// the hand a take will fill is reserved from the moment the take is accepted, so two takes in
/// progress never pick the same hand. The carried items are drawn by <see cref="takeVisualizer"/>
/// and posed by the three holding layers; full-body animations played through
/// <see cref="PlayAnimation"/> hide both for their duration.
/// <para>
/// <see cref="instance"/> is the one global slot of the mother: set when the component starts,
/// emptied when it is destroyed. Main thread only.
/// </para>
/// </summary>
public partial class Player : Component
{
    /// <summary>The named event of a drop by the player (distinct from the item's own "OnItemDroped").</summary>
    public const string ItemDroppedEventName = "OnItemDropped";

    /// <summary>The named events of the HUD's drop buttons.</summary>
    public const string DropLeftEventName = "BtnPressedDropLeft", DropRightEventName = "BtnPressedDropRight";

    /// <summary>The named event of a washed item, whose in-hand sprite has changed.</summary>
    public const string ItemWashedEventName = "OnItemWashed";

    /// <summary>The mother of the scene; null until her component starts and after it is destroyed.</summary>
    public static Player? instance { get; private set; }

    /// <summary>Her path follower, used by the walk command.</summary>
    public Agent? agent;

    /// <summary>The hands. A two-handed item is in both; the baby is always in <see cref="leftHand"/>.</summary>
    public Item? leftHand, rightHand;

    /// <summary>The sprites drawn in her hands.</summary>
    public TakeItemVisualizer? takeVisualizer;

    /// <summary>The holding poses of her skeleton.</summary>
    public AnimationLayer? leftHandLayer, rightHandLayer, twoHandsLayer;

    /// <summary>True while a waiting take waits for its item; every other take is refused meanwhile.</summary>
    public bool taking;

    /// <summary>The shrug played by <see cref="Quandary"/>.</summary>
    public SkeletalSequenceSettings? quandryAnim;

    /// <summary>Her skeletal animator.</summary>
    public SkeletalAnimator? anim;

    /// <summary>The full-body animation started by <see cref="PlayAnimation"/>; null when none plays.</summary>
    [NonSerialized]
    public SkeletalSequence? currentAnimation;

    /// <summary>The item <see cref="Magic"/> set aside to free a hand for the magic item; it comes back when the magic is over.</summary>
    [NonSerialized]
    public Item? storedLeftHand;

    private readonly EventDelegate onItemDropped = ItemDroppedEventName;
    private EventDelegate? dropLeftEvent, dropRightEvent, washedEvent;

    /// <summary>Raised whenever the content of the hands changes.</summary>
    public event Action? OnChanged;

    /// <summary>Raised when an animation played through <see cref="PlayAnimation"/> (or a take animation) starts.</summary>
    public event Action? startAnimation;

    /// <summary>Raised when such an animation has ended, after its finish callback.</summary>
    public event Action? finishAnimation;

    /// <summary>Both hands hold an item.</summary>
    public bool IsHandsFull => leftHand is not null && rightHand is not null;

    /// <summary>The items of the non-empty hands, left first (a two-handed item is listed twice).</summary>
    public Item[] GetItemsInHands()
    {
        var count = (leftHand is null ? 0 : 1) + (rightHand is null ? 0 : 1);
        var items = new Item[count];
        var i = 0;
        if (leftHand is not null) items[i++] = leftHand;
        if (rightHand is not null) items[i] = rightHand;
        return items;
    }

    /// <summary>The carried items of kind <typeparamref name="T"/>, left hand first, without empty entries.</summary>
    public List<T> GetItemsInHands<T>() where T : class
    {
        var items = new List<T>(2);
        if (leftHand is T left) items.Add(left);
        if (rightHand is T right) items.Add(right);
        return items;
    }

    /// <summary>Either hand holds an item of kind <typeparamref name="T"/>.</summary>
    public bool IsHandsContainsItemOfType<T>() where T : class => leftHand is T || rightHand is T;

    /// <summary>Redraws both hands' sprites (a washed item has a new one): a two-handed item in slot <see cref="TakeItemVisualizer.Hand.Both"/>.</summary>
    public void UpdateVisualizer()
    {
        Draw(leftHand, leftHand is { twohand: true } ? TakeItemVisualizer.Hand.Both : TakeItemVisualizer.Hand.Left);
        Draw(rightHand, rightHand is { twohand: true } ? TakeItemVisualizer.Hand.Both : TakeItemVisualizer.Hand.Right);
    }

    protected override void Start()
    {
        instance = this;
        dropLeftEvent = EventDelegate.GetEvent(DropLeftEventName).AddListener(OnDropLeftPressed);
        dropRightEvent = EventDelegate.GetEvent(DropRightEventName).AddListener(OnDropRightPressed);
        washedEvent = EventDelegate.GetEvent(ItemWashedEventName).AddListener(OnItemWashed);
    }

    protected override void OnDestroy()
    {
        dropLeftEvent?.RemoveListener(OnDropLeftPressed);
        dropRightEvent?.RemoveListener(OnDropRightPressed);
        washedEvent?.RemoveListener(OnItemWashed);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnDropLeftPressed(string eventName, IDataProvider? data) => DropLeft(false);

    private void OnDropRightPressed(string eventName, IDataProvider? data) => DropRight(false);

    private void OnItemWashed(string eventName, IDataProvider? data)
    {
        Log.Info("Washed");
        UpdateVisualizer();
    }

    private void Draw(Item? item, TakeItemVisualizer.Hand slot)
    {
        if (takeVisualizer is null) return;
        if (item is null) takeVisualizer.DropItem(slot);
        else takeVisualizer.TakeItem(item.inHandIcon, slot);
    }

    private void ShowSlots(bool show)
    {
        if (takeVisualizer is null) return;
        for (var hand = TakeItemVisualizer.Hand.Left; hand <= TakeItemVisualizer.Hand.Both; hand++)
        {
            if (show) takeVisualizer.Show(hand);
            else takeVisualizer.Hide(hand);
        }
    }

    private static void SetLayer(AnimationLayer? layer, bool on)
    {
        if (layer is not null) layer.isOn = on;
    }

    private void LayersOff()
    {
        SetLayer(leftHandLayer, false);
        SetLayer(rightHandLayer, false);
        SetLayer(twoHandsLayer, false);
    }

    private static bool IsBaby(Item? item) => item is not null && item.GetComponent<Baby>() is not null;
}
