using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Needs;

/// <summary>
/// The base of the needs that ask for a hidden object: the book, toy and TV needs. It keeps the
/// object chosen when the need starts, fails the need when the mother drops that object, and
/// gives the hints every such kind shares. Main thread only.
/// </summary>
public class HiddenObjectNeed : ItemNeed
{
    /// <summary>The item's own drop event, raised when the mother puts an item down.</summary>
    public const string ItemDropedEventName = "OnItemDroped";

    private readonly Action<string, IDataProvider?> dropped;
    private readonly MotherArrivals arrivals;
    private bool listeningToDrops;

    public HiddenObjectNeed()
    {
        dropped = ItemDroped;
        arrivals = new MotherArrivals(OnTargetReached);
    }

    /// <summary>The category of hidden object asked for; none in the base.</summary>
    public virtual string category => "";

    /// <summary>The object this need asks for; none until it is chosen.</summary>
    public HiddenObject? requiredObject { get; protected set; }

    /// <summary>The mother, while the hints are on.</summary>
    protected Player? player { get; private set; }

    /// <summary>The hidden objects that were out when the hints started.</summary>
    protected List<HiddenObject> hiddenObjects { get; } = new();

    /// <summary>Chooses the object by name (any of the category when <paramref name="objectName"/> is empty); none without a placement.</summary>
    protected HiddenObject? Require(string objectName) =>
        HiddenObjectsManager.Instance.RequireObject is { } require ? require(category, objectName) : null;

    /// <summary>Gives the chosen object back to the placement (found, dropped or timed out).</summary>
    protected void ReleaseObject() => HiddenObjectsManager.Instance.ObjectFound?.Invoke(requiredObject);

    /// <summary>Whether <paramref name="item"/> is the object this running need asks for and the level still requires.</summary>
    protected bool IsRequiredObject(Item? item) =>
        item is HiddenObject o && o.type == category && ReferenceEquals(o, requiredObject) && HiddenObjectsManager.Instance.IsRequired(o);

    /// <summary>Whether either hand holds <see cref="requiredObject"/>.</summary>
    protected bool HoldsRequired() =>
        player.IsAlive() && requiredObject is not null
        && (ReferenceEquals(player.leftHand, requiredObject) || ReferenceEquals(player.rightHand, requiredObject));

    /// <summary>Whether the mother holds the magic lollipop (no hints then).</summary>
    protected bool HoldsLollipop() => player.IsAlive() && player.GetItemsInHands<Lollipop>().Count > 0;

    /// <summary>From now on a drop of the chosen object fails the need.</summary>
    protected void ListenToDrops()
    {
        if (listeningToDrops) return;
        listeningToDrops = true;
        EventDelegate.GetEvent(ItemDropedEventName).AddListener(dropped);
    }

    /// <summary>"OnItemDroped": the chosen object put down fails the need.</summary>
    public void ItemDroped(string name, IDataProvider? data)
    {
        var item = data?.Get<Item>("Item");
        if (item is not null && requiredObject is not null && ReferenceEquals(item, requiredObject) && !done) OnTimeIsUp();
    }

    public override void StartHints()
    {
        hiddenObjects.Clear();
        foreach (var o in HiddenObjectsManager.Instance.All())
            if (o.IsAlive() && o.SceneObject.ActiveInHierarchy) hiddenObjects.Add(o);
        player = arrivals.Listen();
    }

    public override void StopHints() => arrivals.Stop();

    /// <summary>Where the mother's walk ended: the kind's hints.</summary>
    public virtual void OnTargetReached(SceneObject? target)
    {
    }

    /// <summary>The hidden object of <see cref="hiddenObjects"/> standing at <paramref name="target"/>, or none.</summary>
    protected HiddenObject? HiddenObjectAt(SceneObject? target)
    {
        if (!target.IsAlive()) return null;
        foreach (var o in hiddenObjects)
            if (o.IsAlive() && ReferenceEquals(o.SceneObject, target)) return o;
        return null;
    }

    /// <summary>
    /// The mother reached a hidden object: one the level does not need points her at this need's
    /// countdown; the right one, with both hands full of other things, at her hands.
    /// </summary>
    protected void HiddenObjectCheck(HiddenObject o)
    {
        if (!HiddenObjectsManager.Instance.IsRequired(o))
        {
            if (CountdownWidget is { } widget) HintsManager.Instance.Hint(widget, Vector2.Zero);
        }
        else if (player.IsAlive() && player.IsHandsFull && !HoldsRequired()) HintsManager.Instance.HintOnMothersHands();
    }

    /// <summary>Points at every hidden object that is still out.</summary>
    protected void HintHiddenObjects() => HintsManager.Instance.HintHiddenObjects(hiddenObjects);

    /// <summary>The sorting order of the character's figure (−2 while seated, so the furniture's front covers it).</summary>
    protected void SetFigureOrder(int order) => CharacterFigure.SetOrder(this, order);

    /// <summary>The baby's item (none for the grown-ups): it must not be taken while it plays or watches.</summary>
    protected void SetWaitForTake(bool value)
    {
        if (GetComponent<Item>() is { } item) item.waitForTake = value;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHints();
        if (listeningToDrops) EventDelegate.GetEvent(ItemDropedEventName).RemoveListener(dropped);
        listeningToDrops = false;
    }
}
