using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Pooling;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Characters.Items;

/// <summary>
/// Anything the mother can carry: food, a bottle, a diaper, the tools, the baby. It registers with
/// <see cref="ItemsManager"/> under its object's name when created, and announces its life in the
/// hands (about to be taken, taken, dropped, removed) to its authored reactions and to the named
/// global events "OnItemBeforeTake", "OnItemTaked", "OnItemDroped" and "OnItemRemoved", each with
/// the payload {"Item": this}. The player does the taking: <see cref="OnBeforeTake"/> before the
/// take animation, then <see cref="owner"/> is set and <see cref="OnTaked"/> runs; a drop runs
/// <see cref="OnDroped"/>, a use or hand-over <see cref="OnRemoved"/>.
/// </summary>
public class Item : Component, IClickable
{
    /// <summary>The sound of a tap on an item.</summary>
    public const string ClickSound = "gameplay_choose_button";

    /// <summary>Click priority, read through <see cref="priority"/>.</summary>
    public int _priority;

    /// <summary>The item's icon in the hands display.</summary>
    public Sprite? icon;

    /// <summary>The sprite drawn in the mother's hand while she carries it.</summary>
    public Sprite? inHandIcon;

    /// <summary>Needs both hands.</summary>
    public bool twohand;

    /// <summary>Authored reactions to the four moments of the item's life in the hands.</summary>
    public CallList onBeforeTake = new(), onTaked = new(), onDroped = new(), onRemoved = new();

    /// <summary>The carrier, set when a take completes.</summary>
    [NonSerialized]
    public Player? owner;

    /// <summary>What the mother plays while taking the item; none means an instant take.</summary>
    public SkeletalSequenceSettings? takeAnim;

    public bool _inUse;

    /// <summary>A take must wait: need kinds set it while the item (the baby being fed) is busy.</summary>
    public bool waitForTake;

    /// <summary>Hide the item's object while it is carried (false for the baby).</summary>
    public bool hideOnTake = true;

    /// <summary>Whether the mother may put the item down; appliances clear it while they hold a claim on it.</summary>
    public bool canBeDroped = true;

    private readonly EventDelegate onBeforeTakeEvent = "OnItemBeforeTake";
    private readonly EventDelegate onTakedEvent = "OnItemTaked";
    private readonly EventDelegate onDropedEvent = "OnItemDroped";
    private readonly EventDelegate onRemovedEvent = "OnItemRemoved";
    private DataBox? data;
    private bool inited;

    /// <summary>Raised with the item when it is tapped.</summary>
    public event Action<Item>? onClicked;

    public int priority
    {
        get => _priority;
        // The priority is authored; code may not change it.
        set { }
    }

    /// <summary>Busy (in an appliance, being repaired …): neither clickable nor takeable. Owned and cleared by whoever sets it.</summary>
    public virtual bool inUse
    {
        get => _inUse;
        set => _inUse = value;
    }

    /// <summary>Clickable unless <see cref="inUse"/>.</summary>
    public virtual bool isActive => !inUse;

    /// <summary>"Item" followed by the object's name.</summary>
    public string clickableID => "Item" + Name;


    /// <summary>The announcements' payload, {"Item": this}; made by <see cref="Init"/>.</summary>
    public DataBox? Data => data;

    /// <summary>Makes the announcements' payload, once.</summary>
    public void Init()
    {
        if (inited) return;
        data = new DataBox("Item", this);
        inited = true;
    }

    /// <summary>The take is about to begin (before the take animation).</summary>
    public void OnBeforeTake()
    {
        Init();
        onBeforeTake.Invoke();
        onBeforeTakeEvent.Trigger(data);
    }

    /// <summary>The take completed; afterwards <see cref="Taked"/> hides the object.</summary>
    public void OnTaked()
    {
        Init();
        onTaked.Invoke();
        onTakedEvent.Trigger(data);
        Taked();
    }

    /// <summary>The mother put the item down.</summary>
    public void OnDroped()
    {
        Init();
        onDroped.Invoke();
        onDropedEvent.Trigger(data);
    }

    /// <summary>The item was used up or handed over.</summary>
    public void OnRemoved()
    {
        Init();
        onRemoved.Invoke();
        onRemovedEvent.Trigger(data);
    }

    /// <summary>Called once at start after <see cref="Init"/>; empty here, kinds override it.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Hides the object when <see cref="hideOnTake"/>.</summary>
    public virtual void Taked()
    {
        if (hideOnTake) SceneObject.SetActive(false);
    }

    /// <summary>Shows the object again when <see cref="hideOnTake"/>.</summary>
    public virtual void Released()
    {
        if (hideOnTake) SceneObject.SetActive(true);
    }

    /// <summary>Gives the object back to the instantiator's pool.</summary>
    public virtual void DestroyObject() => Instantiator.Instance.Return(SceneObject);

    /// <summary>Traces the tap, raises <see cref="onClicked"/> and plays the tap sound.</summary>
    public virtual void Clicked()
    {
        CustomDebug.Log(Name + " clicked");
        onClicked?.Invoke(this);
        SFXPlayer.Play(ClickSound, false, true, 1f, 0);
    }

    /// <summary>Puts the item back at a soft reset: only <see cref="canBeDroped"/> is restored; <see cref="inUse"/> and <see cref="waitForTake"/> belong to whoever set them.</summary>
    public virtual void Reset() => canBeDroped = true;

    protected override void Awake() => ItemsManager.Instance.Add(Name, this);

    protected override void Start()
    {
        Init();
        OnStart();
    }
}
