using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The second level's tutorial. On the main menu, once, it walks the player through the workshop
/// journal: open it, order an upgrade, see its delivery timer, get the delivery (the tutorial's
/// first one arrives at once) in the delivery popup, close the journal and press Play. In the level
/// it repeats the pacifier: from the dispenser, washed at the sink, to the baby.
/// <para>
/// "SkipTutorial2_1" is stored once an order really exists, and "ClaimDelivery" with it until the
/// delivery is taken; a later run with "ClaimDelivery" still 1 leads only to the delivery box, and
/// only while the order is still there. The journal never opens by itself while this level is
/// loaded. Every gate the steps set is lifted by them, or by a reset or disposal.
/// </para>
/// </summary>
public sealed class PacifiersTutorial2 : LessonTutorial
{
    // Left of the parcel, low on the journal and far enough from the left edge for the whole card
    // to show: the first claim is a tap on the whole parcel, and a hint right of the journal's
    // middle (400, -265) stood over it, where its card took the tap.
    private static readonly Vector2 ClaimHint = new(-340f, -265f);

    // The fingertips on the menu's and the journal's buttons, each with the hand hanging below it
    // clear of the label: Play's right end at its middle height (its foot is the screen's, so a tip
    // there ran the hand off the screen), the upgrade button right of its price, and the close
    // button's foot.
    public static readonly Vector2 PlayFinger = new(202f, 0f), UpgradeFinger = new(130f, -17.7f), CloseFinger = new(10f, -37f);

    /// <summary>
    /// The fingertip inside the journal button's lower edge right of its word, the hand below it:
    /// the word Journal stays readable, and so does the Shop button's below it. At the button's left
    /// end the tip lay outside the lesson's hole, on the blocker around it, which takes the click.
    /// </summary>
    public static readonly Vector2 JournalFinger = new(112f, -48f);

    public const string SkipKey = "SkipTutorial2_1", ClaimKey = "ClaimDelivery";

    private static readonly string[] MenuActions = { "ClosePanel", "PlayGame", "SelectJournalTab", "ClaimDelivery", "BtnPress" };

    /// <summary>The baby's pacifier need of the level's lesson.</summary>
    public Need? pacifierNeed;

    /// <summary>Held from the preparation to the disposal: the journal does not open by itself.</summary>
    public AllowanceChecker? autoopenForbidder { get; private set; }

    private SceneObject? hiddenHolder;
    private int claimPhase;
    private bool deliveryClosed;
    private bool journalClosed;

    public override bool waitForGameStart => false;

    public override string callbacksGroupName => "PacifiersTutorial2";

    private string PanelClosingGroup => ListenerGroup + "PanelClosing";

    protected override void PrepareSteps()
    {
        steps.Add(Step0);
        steps.Add(Step2);
        steps.Add(Step3);
        steps.Add(Step4);
        if (autoopenForbidder is null)
        {
            autoopenForbidder = new AllowanceChecker(IsActionAllowed, false);
            Permissions.AddForbider("AutoOpenPanel", autoopenForbidder);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (autoopenForbidder is not null) Permissions.RemoveForbider("AutoOpenPanel", autoopenForbidder);
        autoopenForbidder = null;
    }

    // Whatever way the run ends, the menu is left as it was (the base lifts the gates).
    protected override void EndLesson()
    {
        if (hiddenHolder.IsAlive()) hiddenHolder.SetActive(true);
        hiddenHolder = null;
        dataBus?.ClearGroup(PanelClosingGroup);
        base.EndLesson();
    }

    private void FingerOn(string id, Action<Transform> show)
    {
        if (Element(id) is { } at) show(at);
    }

    private IEnumerator Step0()
    {
        foreach (var action in new[] { "ClosePanel", "PlayGame", "SelectJournalTab", "ClaimDelivery" }) Forbid(action);
        var journal = Scene?.FindFirst<JournalPanelControl>();
        if (Stored(SkipKey) != 1)
        {
            if (journal is null || !CanOrderShownItem(journal))
                Log.Warning("[Tutorial] PacifiersTutorial2: the journal has no upgrade to order now; its lesson waits for a later run");
            else
                yield return JournalLesson(journal);
        }
        yield return ResumeClaim(journal);

        foreach (var action in MenuActions) Lift(action);
        if (!restarting)
        {
            // Low beside the menu's card: it leaves the level's number and Play in sight, and lies
            // under the heads of the family walking behind the menu, so their speech bubbles show whole.
            Hint("house1_level02menu_tutorial07", new Vector2(-347f, -458f));
            // The fingertip on Play's right end, the hand below it on the card: its word stays readable.
            FingerOn("ButtonPlay", t => ShowFinger(t, PlayFinger, new Vector2(340f, 340f), new Vector2(-10f, 0f), 0f, true));
            waiting = true;
            dataBus?.OnSignal(GameActions.BtnPlayPressed, (_, _) => waiting = false, ListenerGroup);
            while (waiting) yield return null;
        }
        HideGuide();
        SchedulePoint("Daughter", "DoorOpen2", 0.5f, 0);
    }

    // The item the journal opens on (tabs are held) must be orderable, or the lesson would wait for ever.
    private static bool CanOrderShownItem(JournalPanelControl journal)
    {
        var index = journal._lastItem;
        if (!journal.IsItemAvailable(index) || journal.orders.Exists(o => o.itemID == index)) return false;
        var next = journal.LoadItemLevel(index) + 1;
        if (next >= journal.ItemMaxLevel(index)) return false;
        var level = journal.items[index].upgrades[next];
        return level.MoneyCost <= (journal.happinessWallet?.amount ?? 0)
            && level.CrystalCost <= Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).amount;
    }

    private IEnumerator JournalLesson(JournalPanelControl journal)
    {
        Forbid("BtnPress");
        // Low on the left, as the call for Play: the speech bubbles of the family downstairs show whole.
        Hint("house1_level02menu_tutorial01", new Vector2(-347f, -458f));
        // The fingertip on the button's left end, the hand below it: the word Journal stays readable.
        FingerOn("ButtonJournal", t => ShowFinger(t, JournalFinger, 260f));
        var flag = true;
        dataBus?.OnSignal(GameActions.BtnJournalPressed, (_, _) => flag = false, ListenerGroup);
        while (flag) yield return null;
        HideGuide();
        yield return Pause(0.5f);
        yield return HintUntilTapped("house1_level02menu_tutorial02", new Vector2(-612f, -140f));
        // The tap that closed the hint must not press what lies under it.
        while (Application?.Input.GetMouseButton(0) == true) yield return null;

        Hint("house1_level02menu_tutorial03", new Vector2(-500f, -265f));
        FingerOn("ButtonUpgrade", t => ShowFinger(t, UpgradeFinger, new Vector2(400f, 200f)));
        Lift("BtnPress");
        var holder = journal.btnUpgrade.IsAlive() ? journal.btnUpgrade.SceneObject.Parent : null;
        void HideHolder(GameActions action, IDataProvider? data)
        {
            if (!holder.IsAlive()) return;
            holder.SetActive(false);
            hiddenHolder = holder;
        }
        flag = true;
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, HideHolder, ListenerGroup);
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, (_, _) => flag = false, ListenerGroup);
        // Only an order placed ends the wait: the flags below say that one exists.
        while (flag || journal.orders.Count == 0)
        {
            if (!flag) flag = true;
            yield return null;
        }
        Store(SkipKey, 1);
        Store(ClaimKey, 1);

        HideGuide();
        if (Element("DeliveryTimer") is { } timer) tutorialManager?.Highlight(timer, new Vector2(400f, 200f), new Vector2(-45f, 0f), 0f);
        Hint("house1_level02menu_tutorial04", new Vector2(-500f, -265f));
        yield return Pause(3f);

        if (holder.IsAlive()) holder.SetActive(true);
        hiddenHolder = null;
        dataBus?.RemoveListener(GameActions.BtnUpgradePressed, HideHolder);
        // The lesson's first delivery arrives at once, so the second press can take it.
        journal.InstantDelivery();
        Hint("house1_level02menu_tutorial05", new Vector2(-500f, -265f));
        FingerOn("ButtonUpgrade", t => ShowFinger(t, UpgradeFinger, new Vector2(400f, 200f)));
        flag = true;
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, (_, _) => flag = false, ListenerGroup);
        while (flag) yield return null;
        HideGuide();
        yield return Claim(firstPrompt: true, ClaimHint, 0.5f);

        Lift("ClosePanel");
        Hint("house1_level02menu_tutorial06", new Vector2(-40f, 111f));
        FingerOn("CloseJournal", t => ShowFinger(t, CloseFinger, 200f));
        dataBus?.OnSignal(GameActions.PanelClosing, (_, data) =>
        {
            if (IsPanel(data, JournalPanelControl.PanelName)) HideGuide();
        }, PanelClosingGroup);
        while (!journalClosed) yield return null;
        dataBus?.ClearGroup(PanelClosingGroup);
        HideGuide();
        yield return Pause(0.5f);
    }

    /// <summary>
    /// The delivery popup's claim: the claim is allowed, the popup's two presses are followed by
    /// their "Phase", and the prompts show only while a press is still to come. Ends once the
    /// delivery is taken and the popup has closed.
    /// </summary>
    private IEnumerator Claim(bool firstPrompt, Vector2 promptAt, float afterwards)
    {
        Lift("ClaimDelivery");
        claimPhase = 0;
        deliveryClosed = false;
        journalClosed = false;
        dataBus?.OnSignal(GameActions.BtnClaimPressed, OnClaimPressed, ListenerGroup);
        // Heard from now on: a popup closed within the first wait still ends the last one.
        dataBus?.OnSignal(GameActions.PanelClosed, OnPanelClosed, ListenerGroup);
        yield return Pause(2.5f);
        if (claimPhase == 0) ClaimPrompt(promptAt, firstPrompt ? new Vector2(50f, 0f) : new Vector2(50f, -18.6f));
        while (claimPhase < 1) yield return null;
        HideGuide();
        if (claimPhase < 2)
        {
            yield return Pause(2f);
            if (claimPhase < 2) ClaimPrompt(promptAt, new Vector2(50f, -18.6f));
        }
        while (claimPhase < 2) yield return null;
        HideGuide();
        Store(ClaimKey, 0);
        while (!deliveryClosed) yield return null;
        dataBus?.RemoveListener(GameActions.BtnClaimPressed, OnClaimPressed);
        yield return Pause(afterwards);
    }

    private void ClaimPrompt(Vector2 at, Vector2 fingerShift)
    {
        Hint("house1_level02menu_tutorial05", at);
        FingerOn("ButtonClaim", t => ShowFinger(t, fingerShift, new Vector2(400f, 200f)));
    }

    private void OnClaimPressed(GameActions action, IDataProvider? data)
    {
        var phase = 0;
        data?.Has("Phase", ref phase);
        claimPhase = Math.Max(claimPhase, phase);
    }

    private void OnPanelClosed(GameActions action, IDataProvider? data)
    {
        if (IsPanel(data, DeliveryPanel.PanelName)) deliveryClosed = true;
        if (IsPanel(data, JournalPanelControl.PanelName)) journalClosed = true;
    }

    private static bool IsPanel(IDataProvider? data, string name)
    {
        string? panel = null;
        return data is not null && data.Has("Panel", ref panel) && string.Equals(panel, name, StringComparison.Ordinal);
    }

    /// <summary>A delivery ordered in an earlier run and not yet taken: only while its order is still there is it led to.</summary>
    private IEnumerator ResumeClaim(JournalPanelControl? journal)
    {
        if (Stored(ClaimKey) != 1) yield break;
        if (journal is null || journal.orders.Count == 0)
        {
            Log.Warning("[Tutorial] PacifiersTutorial2: the delivery to claim is no longer ordered; the claim is not resumed");
            Store(ClaimKey, 0);
            yield break;
        }
        // The lesson's delivery arrives at once, also when the player left before it came.
        journal.InstantDelivery();
        yield return Pause(0.25f);
        Hint("house1_level02menu_tutorial05", new Vector2(-430f, -265f));
        FingerOn("ButtonDelivered", t => ShowFinger(t, Vector2.Zero, 280f));
        waiting = true;
        dataBus?.OnSignal(GameActions.BtnUpgradePressed, (_, _) => waiting = false, ListenerGroup);
        while (waiting) yield return null;
        HideGuide();
        yield return Claim(firstPrompt: false, ClaimHint, 2f);
    }

    private IEnumerator Step2()
    {
        while (!gameStarted) yield return null;
        var pacifiers = FindItem<Pacifiers>("Pacifiers");
        yield return Pause(2f);
        yield return WaitForNewNeed(pacifierNeed, "Baby");
        Hint("house1_level02_tutorial01", new Vector2(-350f, 100f));
        yield return Pause(0.75f);
        yield return GuidedTap(pacifiers, t => ShowFinger(t, Tutorial1.DispenserFinger, 200f), WatchArrival());
    }

    private IEnumerator Step3()
    {
        yield return null;
        if (Player.instance is { } mother && mother.IsAlive())
        {
            if (mother.leftHand is Pacifier left) SoilForTheSink(left);
            if (mother.rightHand is Pacifier right) SoilForTheSink(right);
        }
        Hint("house1_level02_tutorial02", new Vector2(-600f, 39f));
        yield return Pause(0.75f);
        yield return GuidedTap(FindItem<Sink>("Sink"), t => ShowFinger(t, Tutorial1.SinkFinger, 200f), WatchArrival());
    }

    private IEnumerator Step4()
    {
        yield return null;
        var sink = FindItem<Sink>("Sink");
        while (sink.IsAlive() && sink.inUse) yield return null;
        Hint("house1_level02_tutorial03", new Vector2(0f, 30f));
        yield return Pause(0.75f);
        yield return GuidedTap(FindCharacter("Baby"), t => ShowFinger(t, Tutorial1.BabyFinger, new Vector2(280f, 280f), new Vector2(0f, 1.3f), 0f, false), WatchArrival());
        yield return Pause(3f);
        yield return HintUntilTapped("house1_level02_tutorial04", Vector2.Zero);
    }
}
