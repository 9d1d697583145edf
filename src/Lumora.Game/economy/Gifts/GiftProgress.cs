using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Presentation.Localization;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// The main menu's chapter-gift bar. The house's milestones are cut into groups; the bar shows the
/// group of the current milestone with a marker for each of its milestones but the last, which is
/// the big (regular or super) gift at the bar's end, and a fill for how far the player is. It is
/// rebuilt every time a level is loaded. When the loaded level is the level of an unclaimed
/// milestone, the claim sequence (<c>GiftProgress.Claim.cs</c>) runs once the level's dialogues are
/// over; otherwise the fill moves one step after them and <see cref="GameActions.GiftClaimed"/> is
/// signalled. Stored: "CurrentGift" (the current milestone's index, −1 past the last one) and
/// "GiftClaimed" + index + "_" + house (1 once taken). The bar's content (<see cref="bar"/>) shows
/// while <see cref="shownWith"/> does. Main thread only.
/// </summary>
public sealed partial class GiftProgress : Component
{
    public const string CHAPTER_GIFTS_SCALE_TOOLTIP_KEY = "chapter_gifts_scale_tooltip";
    public const string CHAPTER_GIFTS_SCALE_TOOLTIP_EARNED_KEY = "chapter_gifts_scale_tooltip_earned";
    public const string CurrentGiftKey = "CurrentGift";

    /// <summary>The y of a marker on the bar.</summary>
    public const float MarkerY = -19f;

    private static readonly int giftStay = Animator.StringToHash("GiftStay");
    private static readonly int giftClaim = Animator.StringToHash("GiftClaim");
    private static readonly int giftDone = Animator.StringToHash("GiftDone");

    /// <summary>The bar's content, shown while <see cref="shownWith"/> is.</summary>
    public SceneObject? bar;

    /// <summary>The bar's rectangle; markers are made in it.</summary>
    public RectTransform? battlePassRect;

    /// <summary>The fill's rectangle: markers sit along its width.</summary>
    public RectTransform? battlePassFill;

    public Image? houseIcon;

    /// <summary>The fill image; its fill amount is the progress.</summary>
    public Image? progressBar;

    /// <summary>A marker: a <see cref="GiftFromGiftProgress"/>, and an animator when it shows being passed.</summary>
    public SceneObject? markerTemplate;

    /// <summary>The group's number.</summary>
    public Text? lblMilestone;

    public SceneObject? regularGift;
    public SceneObject? superGift;

    /// <summary>Claims are not recorded (a milestone is offered again at the next build).</summary>
    public bool debug;

    private readonly List<SceneObject> targets = new();
    private readonly List<float> targetPositions = new();
    private readonly List<Animator> toPlayDone = new();
    private readonly List<float> positions = new();

    private IDataBus? dataBus;
    private Action? afterDialogs;
    private HouseGifts? houseGifts;
    private readonly List<HouseGifts.Settings> milestones = new();
    private List<(int start, int size)> groups = new();
    private int currentMilestone;
    private int startInd;
    private int endInd;
    private bool listeningToDialogs;
    private bool watchingLevels;

    /// <summary>Shown together with this object (the main menu's body); none shows the bar always.</summary>
    public SceneObject? shownWith { get; set; }

    /// <summary>The number of the loaded level.</summary>
    public int currentLevel { get; private set; }

    public int currentHouseInd { get; private set; }

    /// <summary>The milestone being handed out is a super one.</summary>
    public bool super { get; private set; }

    /// <summary>The markers of the shown group.</summary>
    public IReadOnlyList<SceneObject> Markers => targets;

    /// <summary>Where each marker sits along the bar, 0 to 1, in the order of <see cref="Markers"/>.</summary>
    public IReadOnlyList<float> MarkerPositions => targetPositions;

    /// <summary>The animator of the current level's milestone, if any.</summary>
    public Animator? targetGiftAnim { get; private set; }

    /// <summary>The fill, 0 to 1.</summary>
    public float Fill => progressBar?.FillAmount ?? 0f;

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    /// <summary>
    /// From the main menu, once per scene load: keeps the bus and rebuilds the bar at every level
    /// load from here on (the icon is taken from the house, not from <paramref name="houseIconSprite"/>).
    /// </summary>
    public void Init(IDataBus bus, Sprite? houseIconSprite)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus?.RemoveListener<GameActions>(GameActions.GiftClaimed, OnGiftClaimed);
        dataBus = bus;
        bus.OnSignal<GameActions>(GameActions.GiftClaimed, OnGiftClaimed);
        CustomDebug.Log("[Gifts] Init");
        LevelController.Instance.onInited -= Init;
        LevelController.Instance.onInited += Init;
        if (watchingLevels) return;
        watchingLevels = true;
        StartRoutine(KeepSubscribed());
    }

    /// <summary>Rebuilds the bar for the loaded level.</summary>
    public void Init()
    {
        EndSequence();
        toPlayDone.Clear();
        positions.Clear();
        ClearMarkers();
        StopListeningToDialogs();
        targetGiftAnim = null;
        var controller = LevelController.Instance;
        currentHouseInd = controller.loadedHouseInd;
        currentLevel = controller.loadedLevel?.levelNumber ?? 0;
        houseGifts = House.instance?.gifts;
        milestones.Clear();
        foreach (var milestone in houseGifts?.gifts ?? new List<HouseGifts.Settings>())
            if (milestone is not null) milestones.Add(milestone);
        if (houseGifts is not null && milestones.Count < houseGifts.gifts.Count)
            Lumora.Engine.Diagnostics.Log.Warning("[Gifts] " + houseGifts.Name + " lists empty milestones; they are left out.");
        if (houseGifts is null || milestones.Count == 0)
        {
            // A house without milestones has no bar to show.
            if (bar.IsAlive()) bar!.SetActive(false);
            houseGifts = null;
            dataBus?.Signal(GameActions.GiftClaimed);
            return;
        }
        PayUnpaidRewards();
        var gifts = milestones;
        var current = gifts.FindIndex(g => g.level >= currentLevel);
        Settings?.SetInt(CurrentGiftKey, current);
        groups = HouseGifts.Groups(gifts.Count, houseGifts.numInGroup, houseGifts.minInGroup);
        currentMilestone = current < 0 ? 0 : groups.FindIndex(g => current >= g.start && current < g.start + g.size);
        DrawBigGift(groups[currentMilestone]);
        SetLabel(currentMilestone + 1);
        if (houseIcon is not null && House.instance?.houseIcon is { } icon) houseIcon.Sprite = icon;
        CustomDebug.Log("[Gifts] found " + groups.Count + " milestones. Current milestone " + currentMilestone + " | " + current);

        if (current >= 0 && !IsClaimed(current))
        {
            BuildDue(current);
            return;
        }
        ShowBar();
        if (current >= 0) BuildClaimed(current);
        dataBus?.Signal(GameActions.GiftClaimed);
    }

    /// <summary>Plays "GiftDone" on the markers already passed.</summary>
    public void PlayPassedMarkers()
    {
        foreach (var animator in toPlayDone) animator.Play(giftDone);
    }

    /// <summary>The stored claimed flag of milestone <paramref name="index"/> in the current house.</summary>
    public bool IsClaimed(int index) => Settings?.GetInt(ClaimedKey(index, currentHouseInd), 0) == 1;

    public static string ClaimedKey(int index, int house) =>
        "GiftClaimed" + index.ToString(CultureInfo.InvariantCulture) + "_" + house.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored amount of reward <paramref name="slot"/> of a claimed milestone not yet paid; gone once paid.</summary>
    public static string UnpaidKey(int index, int house, int slot) =>
        "GiftUnpaid" + index.ToString(CultureInfo.InvariantCulture) + "_" + house.ToString(CultureInfo.InvariantCulture) +
        "_" + slot.ToString(CultureInfo.InvariantCulture);

    // The rewards of a claim whose payout a kill cut short are paid now, each with its record.
    private void PayUnpaidRewards()
    {
        if (Settings is not { } settings) return;
        for (var index = 0; index < milestones.Count; index++)
        {
            var rewards = milestones[index].gifts;
            for (var slot = 0; slot < rewards.Count; slot++)
            {
                var key = UnpaidKey(index, currentHouseInd, slot);
                if (!settings.HasKey(key)) continue;
                // Never more than the milestone gives, whatever the record says.
                var amount = Math.Min(settings.GetInt(key, 0), rewards[slot]?.num ?? 0);
                var gift = rewards[slot]?.gift is { } named ? Live(named) : null;
                Lumora.Engine.Diagnostics.Log.Warning("[Gifts] Milestone " + index + " of house " + currentHouseInd + " was claimed but reward " + slot +
                    " (" + amount + ") was not paid; it is paid now.");
                StoredChange.Run(settings, () =>
                {
                    if (amount > 0) gift?.Pay(amount);
                    settings.DeleteKey(key);
                });
            }
        }
    }

    /// <summary>Sets the fill to <paramref name="current"/> ÷ <paramref name="total"/>.</summary>
    public void SetProgress(float current, float total)
    {
        var amount = total > 0f ? Math.Clamp(current / total, 0f, 1f) : 1f;
        CustomDebug.Log("[Gifts] Set progress " + current + " " + total);
        if (progressBar is not null) progressBar.FillAmount = amount;
    }

    protected override void LateUpdate()
    {
        if (!bar.IsAlive() || houseGifts is null) return;
        var shown = shownWith is null || shownWith.ActiveInHierarchy;
        if (bar!.ActiveSelf == shown) return;
        bar.SetActive(shown);
        if (shown) PlayPassedMarkers();
    }

    protected override void OnDestroy()
    {
        EndSequence();
        StopListeningToDialogs();
        dataBus?.RemoveListener<GameActions>(GameActions.GiftClaimed, OnGiftClaimed);
        LevelController.Instance.onInited -= Init;
    }

    // A soft reset drops the level controller's subscribers: subscribe again for the next level.
    private IEnumerator KeepSubscribed()
    {
        var controller = LevelController.Instance;
        while (true)
        {
            while (!controller.IsLevelCurrent) yield return null;
            while (controller.IsLevelCurrent) yield return null;
            CustomDebug.Log("[Gift] Resubscribe");
            controller.onInited -= Init;
            controller.onInited += Init;
        }
    }

    private void BuildDue(int current)
    {
        var gifts = milestones;
        var group = groups[currentMilestone];
        var last = group.start + group.size - 1;
        super = gifts[current].super;
        startInd = currentMilestone == 0 ? 0 : gifts[group.start - 1].level - 1;
        endInd = gifts[last].level;
        var steps = endInd - startInd - 1;
        var step = currentLevel - startInd - 1;
        ShowBar();
        SetProgress(Math.Max(step - 1, 0), steps);
        ListenToDialogs(() => StartRoutine(AnimateProgress(step, steps, () => dataBus?.Signal(GameActions.GiftClaimed))));

        for (var j = group.start; j < last; j++)
        {
            var level = gifts[j].level;
            var pos = (float)(level - startInd - 1) / steps;
            var marker = SetTarget(pos, ScaleTooltip(level - 1));
            var animator = marker?.GetComponent<Animator>();
            if (currentLevel >= level && animator is not null)
            {
                toPlayDone.Add(animator);
                positions.Add(pos);
                marker!.GetComponent<GiftFromGiftProgress>()?.Init(Text(CHAPTER_GIFTS_SCALE_TOOLTIP_EARNED_KEY));
            }
            if (level == currentLevel) targetGiftAnim = animator;
        }
        MarkPassed();
        var bigGift = gifts[last].super ? superGift : regularGift;
        if (gifts[last].level == currentLevel) targetGiftAnim = bigGift?.GetComponent<Animator>();

        if (gifts[current].level != currentLevel) return;
        SetProgress(Math.Max(step - 1, 0), steps);
        var moveOn = current == last && currentMilestone + 1 < groups.Count;
        ListenToDialogs(() =>
        {
            CustomDebug.Log("[Gift] show");
            ShowGiftPanel(step, steps, moveOn ? MoveToNextGroup : null);
        });
        PrepareGifts(gifts[current]);
    }

    private void BuildClaimed(int current)
    {
        var gifts = milestones;
        var group = groups[currentMilestone];
        var last = group.start + group.size - 1;
        var shown = currentMilestone;
        var start = currentMilestone == 0 ? 0 : gifts[group.start - 1].level;
        if (current == last)
        {
            shown = currentMilestone + 1 < groups.Count ? currentMilestone + 1 : -1;
            start = gifts[current].level - 1;
        }
        ApplyProgressState(currentLevel, start, shown < 0 ? null : groups[shown]);
        // The number of the group drawn: one past the current group only when the bar moved on to
        // the next (a label always one past read "2" for the first group once its middle gift was
        // taken, and the bar's number jumped at the next rebuild, e.g. after a language change).
        SetLabel((shown < 0 ? currentMilestone : shown) + 1);
    }

    /// <summary>Draws a group at once: its markers (those strictly below <paramref name="currLevel"/> passed), its big gift and the fill.</summary>
    private void ApplyProgressState(int currLevel, int start, (int start, int size)? group)
    {
        CustomDebug.Log("[Gifts] Apply state " + currLevel + " " + start);
        ShowBar();
        if (group is not { } g) return;
        var gifts = milestones;
        var last = g.start + g.size - 1;
        var scale = gifts[last].level - start - 1;
        ClearMarkers();
        foreach (var big in new[] { regularGift, superGift })
        {
            if (!big.IsAlive()) continue;
            big!.SetActive(true);
            big.GetComponent<Animator>()?.Play(giftStay);
        }
        toPlayDone.Clear();
        positions.Clear();
        for (var j = g.start; j < last; j++)
        {
            var level = gifts[j].level;
            var pos = (float)(level - start - 1) / scale;
            var marker = SetTarget(pos, ScaleTooltip(level - 1));
            if (level < currLevel && marker?.GetComponent<Animator>() is { } animator)
            {
                toPlayDone.Add(animator);
                positions.Add(pos);
            }
        }
        var isSuper = gifts[last].super;
        regularGift?.SetActive(!isSuper);
        superGift?.SetActive(isSuper);
        if (isSuper) superGift?.GetComponent<GiftFromGiftProgress>()?.Init(ScaleTooltip(gifts[last].level - 1));
        SetProgress(currLevel - start - 1, scale);
        MarkPassed();
    }

    private void DrawBigGift((int start, int size) group)
    {
        regularGift?.SetActive(true);
        superGift?.SetActive(false);
        var gifts = milestones;
        for (var j = group.start; j < group.start + group.size; j++)
        {
            var milestone = gifts[j];
            if (milestone.super)
            {
                regularGift?.SetActive(false);
                superGift?.SetActive(true);
            }
            var holder = milestone.super ? superGift : regularGift;
            holder?.GetComponent<GiftFromGiftProgress>()?.Init(ScaleTooltip(milestone.level - 1));
        }
    }

    private SceneObject? SetTarget(float pos, string tooltip)
    {
        if (!markerTemplate.IsAlive() || battlePassRect is null || Scene is null) return null;
        var marker = Scene.Instantiate(markerTemplate!, battlePassRect.SceneObject);
        marker.SetActive(true);
        var x = 0f;
        if (battlePassFill is not null)
        {
            var width = battlePassFill.Rect.Width;
            x = battlePassFill.AnchoredPosition.X + (pos - battlePassFill.Pivot.X) * width;
        }
        RectTransform.Of(marker).AnchoredPosition = new Vector2(x, MarkerY);
        marker.GetComponent<GiftFromGiftProgress>()?.Init(tooltip);
        targets.Add(marker);
        targetPositions.Add(pos);
        return marker;
    }

    private void ClearMarkers()
    {
        foreach (var marker in targets)
            if (marker.IsAlive()) Scene?.Destroy(marker);
        targets.Clear();
        targetPositions.Clear();
    }

    private void ShowBar()
    {
        if (bar.IsAlive()) bar!.SetActive(shownWith is null || shownWith.ActiveInHierarchy);
    }

    /// <summary>Plays "GiftDone" on the markers already passed, once they are drawn.</summary>
    private void MarkPassed()
    {
        if (bar.IsAlive() && bar!.ActiveInHierarchy) PlayPassedMarkers();
    }

    private void SetLabel(int number)
    {
        if (lblMilestone is not null) lblMilestone.Value = number.ToString(CultureInfo.InvariantCulture);
    }

    private static string ScaleTooltip(int level) => Text(CHAPTER_GIFTS_SCALE_TOOLTIP_KEY).Replace("%%", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string Text(string key) => Localizer.GetString(key, key) ?? key;

    private void ListenToDialogs(Action action)
    {
        afterDialogs = action;
        if (listeningToDialogs || dataBus is null) return;
        listeningToDialogs = true;
        dataBus.OnSignal<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
    }

    private void StopListeningToDialogs()
    {
        afterDialogs = null;
        if (!listeningToDialogs) return;
        listeningToDialogs = false;
        dataBus?.RemoveListener<GameActions>(GameActions.DialogsFinished, OnDialogsFinished);
    }

    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        var run = afterDialogs;
        StopListeningToDialogs();
        run?.Invoke();
    }

    private void OnGiftClaimed(GameActions action, IDataProvider? data) => CustomDebug.Log("[Gifts] Claimed");

    /// <summary>The fill moves from (step − 1) ÷ steps to step ÷ steps over one second.</summary>
    private IEnumerator AnimateProgress(int step, int steps, Action? onFinish)
    {
        var a1 = (float)Math.Max(step - 1, 0);
        var a2 = (float)step;
        for (var t = 0f; t < 1f; t += Time.DeltaTime)
        {
            SetProgress(a1 + (a2 - a1) * t, steps);
            yield return null;
        }
        SetProgress(a2, steps);
        onFinish?.Invoke();
    }

    /// <summary>The fill drains from full to empty, each passed marker playing "GiftClaim" as the fill passes it.</summary>
    private IEnumerator SwitchMailstone(bool instant, Action? onFinish)
    {
        targetGiftAnim?.Play(giftClaim);
        if (!instant) yield return new Engine.Routines.WaitSeconds(1f);
        var next = positions.Count - 1;
        var t = 0f;
        while (t < 1f)
        {
            t = instant ? 1f : t + Time.DeltaTime * 0.5f;
            var fill = 1f - Math.Clamp(t, 0f, 1f);
            if (progressBar is not null) progressBar.FillAmount = fill;
            while (next >= 0 && (fill < positions[next] || instant))
            {
                if (next < toPlayDone.Count) toPlayDone[next].Play(giftClaim);
                next--;
                if (!instant) break;
            }
            if (!instant) yield return null;
        }
        if (progressBar is not null) progressBar.FillAmount = 0f;
        if (!instant) yield return new Engine.Routines.WaitSeconds(0.5f);
        onFinish?.Invoke();
    }

    private void MoveToNextGroup()
    {
        var drain = SwitchMailstone(true, null);
        while (drain.MoveNext())
        {
        }
        ApplyProgressState(currentLevel, endInd - 1, groups[currentMilestone + 1]);
        SetLabel(currentMilestone + 2);
        targetGiftAnim = null;
    }
}
