/*
 * Keeps a pool of entries in step with the journal's orders. A routine started in Start waits for
 * the journal and its bus, then subscribes; the signals only flip a flag, and Update acts on it
 * each frame by showing or hiding the panel. While shown, Update sorts a copy of the orders, gives
 * entry i the order at i and then handles the scroll arrows. Taps use the same index, so both
 * lists must stay aligned.
 */
using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using static Lumora.Game.Economy.Workshop.WorkshopParts;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The delivery column of the main menu: one entry per workshop order, earliest first, with its
/// countdown or its parcel. Tapping a travelling order opens the journal on its item; tapping a
/// parcel claims the delivered orders. Shown only while the main menu is (from
/// <see cref="GameActions.DialogsFinished"/> or <see cref="GameActions.ShowMainMenu"/> to the next
/// level start) and the journal has orders.
/// </summary>
public sealed class DeliveryBox : Component
{
    /// <summary>Entries shown without scrolling.</summary>
    public const int VisibleEntries = 3;

    public SceneObject? panel;
    public Delivery? deliveryTemplate;

    /// <summary>The journal; found in the scene when left unset.</summary>
    public JournalPanelControl? journal;

    public ScrollRect? scroller;
    public SceneObject? btnUp, btnDown;

    /// <summary>
    /// Grows to the largest number of orders shown so far; surplus entries are hidden and reused,
    /// not destroyed.
    /// </summary>
    private readonly List<Delivery> deliveries = new();
    /// <summary>
    /// A sorted copy, so the journal's own list keeps its order; Tap reads it between frames.
    /// </summary>
    private readonly List<JournalPanelControl.Order> orders = new();
    private IDataBus? bus;
    /// <summary>
    /// Starts true, so the panel stays hidden until a menu signal arrives.
    /// </summary>
    private bool disabled = true;
    private bool inited;
    private readonly HeldArrows arrows = new();

    /// <summary>The entries made so far, shown or hidden.</summary>
    public IReadOnlyList<Delivery> Deliveries => deliveries;

    /// <summary>The column is showing.</summary>
    public bool IsShown => panel.IsAlive() && panel!.ActiveSelf;

    private DateTime UtcNow => (Application?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    /// <summary>An arrow pressed: 0 the up arrow, 1 the down arrow.</summary>
    public void ButtonDown(int b) => arrows.Press(b);

    public void ButtonoUp(int b) => arrows.Release(b);

    protected override void Start()
    {
        if (deliveryTemplate.IsAlive()) deliveryTemplate!.SceneObject.SetActive(false);
        StartRoutine(Listen());
    }

    protected override void Update()
    {
        if (disabled || journal is null || journal.orders.Count == 0)
        {
            if (panel.IsAlive() && panel!.ActiveSelf) panel.SetActive(false);
            return;
        }
        if (panel.IsAlive() && !panel!.ActiveSelf) panel.SetActive(true);
        orders.Clear();
        orders.AddRange(journal.orders);
        orders.Sort((a, b) => a.deliveryTime.CompareTo(b.deliveryTime));
        while (deliveries.Count < orders.Count && deliveryTemplate is not null)
        {
            var entry = Scene!.Instantiate(deliveryTemplate, deliveryTemplate.SceneObject.Parent);
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
            deliveries.Add(entry);
        }
        var now = UtcNow;
        for (var i = 0; i < deliveries.Count; i++)
        {
            var entry = deliveries[i];
            if (i >= orders.Count)
            {
                if (entry.SceneObject.ActiveSelf) entry.SceneObject.SetActive(false);
                continue;
            }
            if (!entry.SceneObject.ActiveSelf) entry.SceneObject.SetActive(true);
            // An order due in 2.5 seconds gives 2.5 and shows the car; at exactly 0 or below it
            // counts as arrived.
            var remaining = (float)(orders[i].deliveryTime - now).TotalSeconds;
            entry.Show(remaining <= 0, remaining);
            // The lambda needs its own copy: the loop variable is shared, and by the time of a tap
            // it would hold the final count.
            var index = i;
            // Set once per entry. The slot's index is fixed, and the order in it is looked up at
            // tap time, so re-sorting needs no new handler.
            entry.onClick ??= () => Tap(index);
        }
        UpdateArrows();
    }

    protected override void OnDestroy() => Unlisten();

    private IEnumerator Listen()
    {
        journal ??= Scene?.FindFirst<JournalPanelControl>();
        // The journal may appear, or receive its bus, some frames after this component starts, so
        // both are checked again each frame.
        while (journal?.dataBus is null)
        {
            yield return null;
            journal ??= Scene?.FindFirst<JournalPanelControl>();
        }
        bus = journal.dataBus;
        bus.OnSignal<GameActions>(GameActions.DialogsFinished, Enable);
        bus.OnSignal<GameActions>(GameActions.ShowMainMenu, Enable);
        bus.OnSignal<GameActions>(GameActions.BtnPlayPressed, Disable);
        bus.OnSignal<GameActions>(GameActions.BtnStartPressed, Disable);
        bus.OnSignal<GameActions>(GameActions.StartGame, Disable);
    }

    private void Unlisten()
    {
        // Still null when the object is destroyed before Listen got its bus; nothing was
        // subscribed then.
        if (bus is null) return;
        bus.RemoveListener<GameActions>(GameActions.DialogsFinished, Enable);
        bus.RemoveListener<GameActions>(GameActions.ShowMainMenu, Enable);
        bus.RemoveListener<GameActions>(GameActions.BtnPlayPressed, Disable);
        bus.RemoveListener<GameActions>(GameActions.BtnStartPressed, Disable);
        bus.RemoveListener<GameActions>(GameActions.StartGame, Disable);
        bus = null;
    }

    private void Enable(GameActions action, IDataProvider? data) => disabled = false;

    private void Disable(GameActions action, IDataProvider? data) => disabled = true;

    private void Tap(int index)
    {
        if (journal is null || index >= orders.Count) return;
        if (!Permissions.IsActionAllowed("OpenPanel", new DataBox("Panel", JournalPanelControl.PanelName))) return;
        // Goes by the parcel on screen, not the clock, so a tap does what the entry showed.
        if (!deliveries[index].Arrived)
        {
            journal.OpenPanel(orders[index].itemName);
            return;
        }
        bus?.Signal(GameActions.BtnUpgradePressed, new DataBox());
        journal.UpgradeItems();
    }

    private void UpdateArrows()
    {
        if (scroller is null || !scroller.IsAlive() || scroller.Content is not { } content || orders.Count <= VisibleEntries)
        {
            SetShown(btnUp, false);
            SetShown(btnDown, false);
            return;
        }
        var height = content.Rect.Height;
        // The height outside the view, taking entries as equally tall: 5 orders in 500 units leave
        // 500 - 3 * 500 / 5 = 200. At position 1, the top, all 200 lie below and only the down
        // arrow shows.
        var scrollable = height - VisibleEntries * height / orders.Count;
        var p = scroller.VerticalNormalizedPosition;
        var below = scrollable * p;
        var above = scrollable * (1 - p);
        // With 20 units left an idle arrow is hidden, but during a hold it stays until the last
        // unit, so the button does not vanish mid-scroll.
        var threshold = arrows.up || arrows.down ? 1f : 30f;
        SetShown(btnUp, above > threshold);
        SetShown(btnDown, below > threshold);
        if (above <= 1) arrows.up = false;
        if (below <= 1) arrows.down = false;
        // Only the first overflowing list is moved to the top; later frames keep the player's
        // position.
        if (!inited)
        {
            inited = true;
            scroller.VerticalNormalizedPosition = 1f;
            return;
        }
        // The position runs from 0 to 1, so a full scroll takes about a second whatever the list's
        // length.
        if (arrows.up) scroller.VerticalNormalizedPosition = Math.Min(1f, p + Time.DeltaTime);
        if (arrows.down) scroller.VerticalNormalizedPosition = Math.Max(0f, p - Time.DeltaTime);
    }

}
