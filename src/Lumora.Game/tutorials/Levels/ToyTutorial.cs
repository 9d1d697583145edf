using System.Collections;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The tutorial of the toy level. In the main menu, once, the workshop lesson: open the journal,
/// order the recommended upgrade, see its delivery timer, press the upgrade button again and take
/// the delivery; the journal then closes by itself. A tutorial order left unclaimed (stored
/// "ClaimDelivery", shared with the level-2 lesson) is led to its claim at every later run. In the
/// level, on every run, the toy lesson: the baby asks for her bear, the player finds it (the
/// finger only after 5 s) and brings it. Before the level the bear is put on its own shelf ("Bear").
/// <para>
/// The seen-flags are stored only once the journal really holds the order, and a stored pending
/// claim is resumed only while the journal holds an order to claim (the tutorial's order takes only
/// the seconds its timer is shown, a resumed one arrives at once); a stale flag is cleared, so the
/// menu is never locked waiting for a delivery that is not there.
/// </para>
/// </summary>
public sealed class ToyTutorial : LessonTutorial
{
    public const string SkipKey = "SkipTutorial3_1";
    public const string ClaimKey = "ClaimDelivery";
    public const string Toy = "Bear";
    public const string ToyPoint = "Bear";
    public const string BookPoint = "Book";

    /// <summary>How long the lesson shows the delivery's timer, and so how long its delivery takes.</summary>
    public const float TimerShownSeconds = 3f;

    // The bear sits on its position: the tip goes on her middle, not below her on the shelf.
    // Far enough from the left edge for the whole card to show beside the journal's item view.
    private static readonly Vector2 MenuHint = new(-340, -265);
    // Left of the parcel, as the menu's hint: the first claim is a tap on the whole parcel, and a
    // hint right of the journal's middle (400, -265) stood over it, where its card took the tap.
    private static readonly Vector2 ClaimHint = MenuHint;

    /// <summary>The baby's toy need (a copy asking for the bear is used).</summary>
    public ToyNeed? toyNeed;

    private ToyNeed? toyNeedCopy;
    private SceneObject? hiddenUpgradeHolder;
    private int claimPhase;
    private bool deliveryClosed;

    public override bool waitForGameStart => false;

    public override string callbacksGroupName => "ToyTutorial";

    private string LessonGroup => ListenerGroup + "Lesson";

    protected override void PrepareSteps()
    {
        steps.Add(Step0);
        steps.Add(Step1);
        StartRoutine(Preparations());
    }

    /// <summary>Once the house's hidden objects are placed, the bear goes onto its shelf (<see cref="PutTheBearOnItsShelf"/>); two frames to settle.</summary>
    public IEnumerator Preparations()
    {
        var initialised = false;
        dataBus?.OnSignal(GameActions.AllModulesInitialized, (_, _) => initialised = true, ListenerGroup);
        while (!initialised) yield return null;
        if (Scene is { } scene) PutTheBearOnItsShelf(scene);
        yield return null;
        yield return null;
    }

    /// <summary>The journal's own gate on opening by itself: only the journal is kept shut.</summary>
    public bool CanOpenPanel(string action, IDataProvider? data)
    {
        string? panel = null;
        if (data is null || !data.Has("Panel", ref panel) || panel is null) return true;
        return !string.Equals(panel, JournalPanelControl.PanelName, StringComparison.Ordinal);
    }

    protected override void EndLesson()
    {
        base.EndLesson();
        dataBus?.ClearGroup(LessonGroup);
        if (hiddenUpgradeHolder.IsAlive()) hiddenUpgradeHolder!.SetActive(true);
        hiddenUpgradeHolder = null;
    }

    private IEnumerator Step0()
    {
        // The menu lessons need the menu: a restart (or a Play pressed before the lesson began)
        // goes straight into play, where they would hold the level for ever. They wait for the next menu.
        if (restarting || gameStarted || Scene?.FindFirst<MainMenu>() is not { IsShown: true })
        {
            Lumora.Engine.Diagnostics.Log.Info("[Tutorial] ToyTutorial: the level is under way; the workshop lesson waits for the menu");
            yield break;
        }
        Forbid("PlayGame");
        Forbid("ClaimDelivery");
        var journal = Scene?.FindFirst<JournalPanelControl>();
        if (journal is null) Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] ToyTutorial: no journal in the scene; the workshop lesson is skipped");
        else if (Stored(SkipKey) != 1) yield return JournalLesson(journal);
        if (journal is not null && Stored(ClaimKey) == 1) yield return ResumedClaim(journal);
        else yield return Pause(2f);
        foreach (var action in new[] { "ClosePanel", "PlayGame", "SelectJournalTab", "ClaimDelivery", "AutoOpenPanel" }) Lift(action);
        dataBus?.ClearGroup(LessonGroup);
        tutorialManager?.HideHint();
        HideFinger();
    }

    private IEnumerator JournalLesson(JournalPanelControl journal)
    {
        Forbid("AutoOpenPanel", new AllowanceChecker(CanOpenPanel, true));
        Forbid("ClosePanel");
        journal.SelfRecommend();
        journal.TabClicked(1);
        Forbid("SelectJournalTab");
        yield return HintUntilTapped("house1_level03menu_tutorial01", new Vector2(32, -420), sceneMode: false);

        var pressed = false;
        dataBus?.OnSignal(GameActions.BtnJournalPressed, (_, _) => pressed = true, LessonGroup);
        Hint("house1_level03menu_tutorial02", new Vector2(-345, -145), false);
        if (Element("ButtonJournal") is { } journalButton) ShowFinger(journalButton, PacifiersTutorial2.JournalFinger, new Vector2(260, 260), Vector2.Zero, 0f, false);
        while (!pressed && !(journal.journalPanel.IsAlive() && journal.journalPanel!.ActiveSelf)) yield return null;
        tutorialManager?.HideHint();
        HideFinger();
        yield return Pause(0.5f);

        // The first press counts once the journal holds the order: a press that bought nothing
        // (too little happiness, a claim) is no order to wait for.
        Hint("house1_level03menu_tutorial03", MenuHint, false);
        if (Element("ButtonUpgrade") is { } upgrade) ShowFinger(upgrade, PacifiersTutorial2.UpgradeFinger, new Vector2(400, 200));
        string? ordered = null;
        var ordersBefore = journal.orders.Count;
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, (_, data) =>
        {
            string? name = null;
            if (data is null || !data.Has("Name", ref name) || journal.orders.Count <= ordersBefore) return;
            ordered = name;
            if (journal.btnUpgrade.IsAlive() && journal.btnUpgrade!.SceneObject.Parent is { } holder)
            {
                hiddenUpgradeHolder = holder;
                holder.SetActive(false);
            }
        }, LessonGroup);
        while (ordered is null) yield return null;
        dataBus?.ClearGroup(LessonGroup);
        Store(SkipKey, 1);
        Store(ClaimKey, 1);
        // The lesson's delivery takes the time its timer is shown: the player watches it count
        // down to nothing and the upgrade arrive. Half a second more keeps the timer from being
        // taken in under the hint should the frames run behind the calendar.
        Arrive(journal, ordered, TimerShownSeconds + 0.5f);
        tutorialManager?.HideHint();
        HideFinger();
        if (Element("DeliveryTimer") is { } timer) tutorialManager?.Highlight(timer, new Vector2(400, 200), new Vector2(-45, 0), 0f);
        Hint("house1_level03menu_tutorial04", MenuHint, false);
        yield return Pause(TimerShownSeconds);
        // A calendar slower than the frames (or one standing still) must not keep the delivery back.
        Arrive(journal, ordered, 0f);

        if (hiddenUpgradeHolder.IsAlive()) hiddenUpgradeHolder!.SetActive(true);
        hiddenUpgradeHolder = null;
        Hint("house1_level03menu_tutorial05", MenuHint, false);
        if (Element("ButtonUpgrade") is { } again) ShowFinger(again, PacifiersTutorial2.UpgradeFinger, new Vector2(400, 200));
        pressed = false;
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, (_, _) => pressed = true, LessonGroup);
        while (!pressed) yield return null;
        dataBus?.ClearGroup(LessonGroup);
        tutorialManager?.HideHint();
        HideFinger();

        yield return Claim(liftClosing: true);
        Lift("AutoOpenPanel");
        journal.ClosePanel();
    }

    // A tutorial order from an earlier run: the delivery box leads to its claim.
    private IEnumerator ResumedClaim(JournalPanelControl journal)
    {
        if (journal.orders.Count == 0)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] ToyTutorial: \"ClaimDelivery\" is stored but the journal holds no order; the flag is cleared");
            Store(ClaimKey, 0);
            yield return Pause(2f);
            yield break;
        }
        Arrive(journal, null, 0f);
        yield return Pause(0.25f);
        Hint("house1_level03menu_tutorial05", MenuHint, false);
        if (Element("ButtonDelivered") is { } box) ShowFinger(box, Vector2.Zero, 280f);
        waiting = true;
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, (_, _) => waiting = false, LessonGroup);
        while (waiting) yield return null;
        dataBus?.ClearGroup(LessonGroup);
        tutorialManager?.HideHint();
        HideFinger();
        yield return Claim(liftClosing: false);
        yield return Pause(2f);
    }

    // The delivery popup: open the box, take the delivery, wait until the popup has gone. Its
    // closing is heard from the start, so a popup closed before the prompts still ends the wait.
    private IEnumerator Claim(bool liftClosing)
    {
        Lift("ClaimDelivery");
        claimPhase = 0;
        deliveryClosed = false;
        dataBus?.OnSignal(GameActions.BtnClaimPressed, (_, data) =>
        {
            var phase = 0;
            if (data is not null) data.Has("Phase", ref phase);
            claimPhase = Math.Max(claimPhase, phase);
        }, LessonGroup);
        dataBus?.OnSignal(GameActions.PanelClosed, (_, data) =>
        {
            string? panel = null;
            if (data is not null && data.Has("Panel", ref panel) && string.Equals(panel, DeliveryPanel.PanelName, StringComparison.Ordinal)) deliveryClosed = true;
        }, LessonGroup);
        yield return Pause(2.5f);
        if (claimPhase == 0) ClaimPrompt();
        while (claimPhase < 1) yield return null;
        tutorialManager?.HideHint();
        HideFinger();
        if (claimPhase < 2)
        {
            yield return Pause(2f);
            if (claimPhase < 2) ClaimPrompt();
        }
        if (liftClosing) Lift("ClosePanel");
        while (claimPhase < 2) yield return null;
        tutorialManager?.HideHint();
        HideFinger();
        Store(ClaimKey, 0);
        while (!deliveryClosed) yield return null;
        dataBus?.ClearGroup(LessonGroup);
    }

    private void ClaimPrompt()
    {
        Hint("house1_level03menu_tutorial05", ClaimHint, false);
        if (Element("ButtonClaim") is { } claim) ShowFinger(claim, new Vector2(50, 0), new Vector2(400, 200), Vector2.Zero, 0f, false);
    }

    // The lesson's order (all of them when none is named) arrives in a few seconds, or now: the
    // workshop's first upgrade is claimed within the lesson, not after its real waiting time. An
    // order due sooner keeps its time.
    private static void Arrive(JournalPanelControl journal, string? itemName, float seconds)
    {
        var due = (Lumora.Engine.Hosting.Application.Current?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime.AddSeconds(seconds);
        foreach (var order in journal.orders)
            if ((itemName is null || string.Equals(order.itemName, itemName, StringComparison.Ordinal)) && order.deliveryTime > due) order.deliveryTime = due;
        journal.SaveOrders();
        // The item on view shows its order as delivered (the claim button) from now on.
        var shown = journal.items.FindIndex(i => itemName is null ? journal.orders.Exists(o => o.itemName == i.NameKey) : i.NameKey == itemName);
        if (shown >= 0 && journal.IsOpen) journal.OpenItemInfo(shown);
    }

    private IEnumerator Step1()
    {
        while (!gameStarted) yield return null;
        yield return Pause(0.75f);
        yield return WaitForNewNeed(ToyNeedCopy(toyNeed, Toy, ref toyNeedCopy), "Baby");
        if (currentNeed is not ToyNeed need) yield break;
        while (need.IsAlive() && need.requiredObject is null) yield return null;
        if (!need.IsAlive() || need.requiredObject is not { } bear) yield break;
        Hint("house1_level03_tutorial01", Vector2.Zero, false);
        yield return FindAndTap(bear, new Vector2(200, 200), new Vector2(0, 0.3f), WatchArrival(idleFrames: 3), hideHint: true);
        Hint("house1_level03_tutorial02", new Vector2(0, 30), false);
        var baby = CharactersManager.Instance.Get("Baby");
        yield return GuidedTap(baby, t => ShowFinger(t, Tutorial1.BabyFinger, new Vector2(280, 280), new Vector2(0, 1.3f), 0f, false), WatchArrival(idleFrames: 3));
        yield return Pause(3f);
        yield return HintUntilTapped("house1_level03_tutorial03", Vector2.Zero);
    }
    /// <summary>
    /// Puts the bear on the point marked "Bear", sorted as that point says. A toy already standing
    /// there takes the bear's place and its picture's sorting, so neither hides in the other's
    /// furniture. A bear coming from the book shelf leaves that shelf's stand points behind: the toy
    /// moving there gets a copy of them, and the bear keeps none. Nothing moves when the bear or the
    /// point is missing or the bear is on the point already.
    /// </summary>
    public static void PutTheBearOnItsShelf(Scene scene)
    {
        var toys = scene.FindAll<Toy>();
        Toy? bear = null;
        foreach (var toy in toys)
            if (toy.IsAlive() && toy.objectName == Toy)
            {
                bear = toy;
                break;
            }
        var point = SpecialPoint.Get(ToyPoint);
        var bookPoint = SpecialPoint.Get(BookPoint);
        if (bear is null || point is null || Vector3.Distance(bear.Transform.Position, point.Transform.Position) <= NearDistance) return;
        var target = point.Transform.Position;
        var fromBookShelf = bookPoint is not null && Vector3.Distance(bear.Transform.Position, bookPoint.Transform.Position) < NearDistance;
        Toy? occupant = null;
        foreach (var toy in toys)
            if (toy.IsAlive() && !ReferenceEquals(toy, bear) && Vector3.Distance(toy.Transform.Position, target) <= NearDistance)
            {
                occupant = toy;
                break;
            }
        var bearStand = bear.GetComponent<StandPoints>();
        if (occupant is not null)
        {
            if (fromBookShelf)
            {
                var copy = occupant.GetComponent<StandPoints>() ?? occupant.SceneObject.AddComponent<StandPoints>();
                copy.points = bearStand is null ? new List<SceneObject>() : new List<SceneObject>(bearStand.points);
            }
            SwapSorting(occupant.GetComponentInChildren<SpriteRenderer>(true), bear.GetComponentInChildren<SpriteRenderer>(true));
            occupant.Transform.Position = bear.Transform.Position;
        }
        if (fromBookShelf && bearStand is not null) scene.Destroy(bearStand);
        bear.Transform.Position = target;
        if (point.GetComponent<IHaveParameters<Parameter>>() is not { } parameters || !parameters.HaveParameter(Parameter.SortingLayer)) return;
        var layer = parameters.GetParameterValue(Parameter.SortingLayer, 0);
        var order = parameters.GetParameterValue(Parameter.SortingOrder, 0);
        foreach (var renderer in bear.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (SortingLayers.IsValidIndex(layer)) renderer.SortingLayerName = SortingLayers.Names[layer];
            renderer.SortingOrder = order;
        }
    }

    private static void SwapSorting(SpriteRenderer? a, SpriteRenderer? b)
    {
        if (a is null || b is null) return;
        (a.SortingLayerName, b.SortingLayerName) = (b.SortingLayerName, a.SortingLayerName);
        (a.SortingOrder, b.SortingOrder) = (b.SortingOrder, a.SortingOrder);
    }
}
