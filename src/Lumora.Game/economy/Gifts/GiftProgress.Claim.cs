using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Economy.Gifts;

// The claim sequence: after the level's dialogues the fill reaches the milestone, a present comes
// up, the player taps it open, the reward cards come in, and the take button pays every reward out.
// Play and the other panels are locked meanwhile. The milestone is stored as claimed together with
// a record of each reward not yet paid; each reward is paid together with the removal of its
// record, and records a kill left behind are paid at the next start: never twice, never lost.
public sealed partial class GiftProgress
{
    public const string PanelName = "Gifts";

    /// <summary>Seconds the panel stays at least after take.</summary>
    public const float MinimumShowSeconds = 0.5f;

    private static readonly int panelAppear = Animator.StringToHash("GiftPanel_Appear");
    private static readonly int panelDisappear = Animator.StringToHash("GiftPanel_Disappear");
    private static readonly int giftsAppear = Animator.StringToHash("GiftsAppear");
    private static readonly int giftsWait = Animator.StringToHash("GiftsWait");

    /// <summary>The gift panel; its object is shown and hidden.</summary>
    public Animator? giftPanelAnimator;

    /// <summary>The regular and the super present.</summary>
    public Animator? giftAnimation;
    public Animator? superGiftAnimation;

    /// <summary>States of the regular present.</summary>
    public string appear = "Appear";
    public string stay = "Stay";
    public string open = "Open";
    public string opened = "Opened";

    /// <summary>States of the super present.</summary>
    public string superAppear = "Appear";
    public string superStay = "Stay";
    public string superOpen = "Open";
    public string superOpened = "Opened";

    /// <summary>The reward cards, each with a <see cref="LerpPosition"/> the panel's animation drives.</summary>
    public List<SceneObject> giftsIcons = new();

    /// <summary>Start and target places of the cards: slot 0 for one reward, 1–2 for two, 3–5 for three.</summary>
    public List<SceneObject> startPositions = new();
    public List<SceneObject> endPositions = new();

    /// <summary>Where the reward icons fly: the crystals counter, the happiness counter, the boosters button.</summary>
    public SceneObject? crystalsWallet;
    public SceneObject? happinessWallet;
    public SceneObject? boostersFlyTarget;

    private readonly List<Gift> giftsToClaim = new();
    // For each gift to claim, its place in the milestone's list, which names its unpaid record.
    private readonly List<int> rewardSlots = new();
    private readonly Dictionary<Gift, Gift> liveGifts = new(ReferenceEqualityComparer.Instance);
    private IAllowanceChecker? playLock;
    private IAllowanceChecker? panelLock;
    private RoutineHandle sequence;
    private bool sequenceRunning;
    private int claimIndex = -1;
    private bool takenEarly;

    /// <summary>The present was tapped.</summary>
    public bool clicked { get; private set; }

    /// <summary>The present was tapped once, not twice.</summary>
    public bool appearing { get; private set; }

    /// <summary>The take button is awaited.</summary>
    public bool waitingForClaim { get; private set; }

    /// <summary>The claim sequence is running.</summary>
    public bool SequenceRunning => sequenceRunning;

    /// <summary>The rewards of the milestone being handed out.</summary>
    public IReadOnlyList<Gift> GiftsToClaim => giftsToClaim;

    /// <summary>Opens the gift panel and runs the claim sequence; <paramref name="onFinish"/> runs once the present is open.</summary>
    public void ShowGiftPanel(int step, int steps, Action? onFinish)
    {
        CustomDebug.Log("[Gifts] Show");
        EndSequence();
        sequenceRunning = true;
        takenEarly = false;
        dataBus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        sequence = StartRoutine(Sequence(step, steps, onFinish));
    }

    /// <summary>The present: the first tap opens it, the second skips the cards' entrance.</summary>
    public void GiftClicked()
    {
        if (!clicked)
        {
            clicked = true;
            appearing = true;
            SFXPlayer.Play("present_open", false, true, 1f, 0);
            ShownPresent()?.Play(super ? superOpen : open);
            return;
        }
        if (!appearing) return;
        giftPanelAnimator?.Play(giftsWait);
        appearing = false;
        ShownPresent()?.Play(super ? superOpened : opened);
    }

    /// <summary>
    /// The take button. It works once the cards are in and it is awaited; a take pressed after the
    /// present opened but before that (the button shows as the cards land, a little before the
    /// sequence awaits it, at once after a second tap on the present) counts when the wait begins,
    /// so the first press is never lost. Before the present opened it does nothing.
    /// </summary>
    public void Claim()
    {
        if (!waitingForClaim)
        {
            if (clicked && sequenceRunning) takenEarly = true;
            return;
        }
        SFXPlayer.Play("take_button_click", false, true, 1f, 0);
        waitingForClaim = false;
    }

    public void CloseGiftPanel()
    {
        giftPanelAnimator?.Play(panelDisappear);
        clicked = false;
    }

    private Animator? ShownPresent() => super ? superGiftAnimation : giftAnimation;

    /// <summary>Draws the milestone's rewards on the cards (the slots depend on their count) and hides the cards left over.</summary>
    private void PrepareGifts(HouseGifts.Settings milestone)
    {
        CustomDebug.Log("[Gift] Get gift " + milestone.level);
        giftsToClaim.Clear();
        rewardSlots.Clear();
        claimIndex = milestones.IndexOf(milestone);
        var rewards = new List<HouseGifts.Gift>();
        for (var r = 0; r < milestone.gifts.Count; r++)
        {
            var reward = milestone.gifts[r];
            if (reward?.gift is not null && Live(reward.gift) is { } live)
            {
                giftsToClaim.Add(live);
                rewards.Add(reward);
                rewardSlots.Add(r);
            }
        }
        var c = giftsToClaim.Count;
        if (c > giftsIcons.Count) Lumora.Engine.Diagnostics.Log.Warning("[Gifts] Milestone " + claimIndex + " has " + c + " rewards for " + giftsIcons.Count + " cards; the rest pay out without a card.");
        var slot = c switch { 2 => 1, 3 => 3, _ => 0 };
        for (var k = 0; k < giftsIcons.Count; k++)
        {
            var card = giftsIcons[k];
            if (!card.IsAlive()) continue;
            card.SetActive(k < c);
            if (k >= c) continue;
            giftsToClaim[k].Init(new DataBox(Gift.CardKey, card, Gift.NumKey, rewards[k].num));
            if (card.GetComponent<LerpPosition>() is { } lerp)
            {
                lerp.startPos = slot + k < startPositions.Count ? startPositions[slot + k] : null;
                lerp.targetPos = slot + k < endPositions.Count ? endPositions[slot + k] : null;
            }
        }
        for (var k = giftsIcons.Count; k < c; k++) giftsToClaim[k].Init(new DataBox(Gift.NumKey, rewards[k].num));
    }

    // Each gift named by the house is a definition; the bar pays out through one live copy of it.
    private Gift? Live(Gift gift)
    {
        if (gift.Scene is not null) return gift;
        if (liveGifts.TryGetValue(gift, out var live) && live.IsAlive()) return live;
        if (Scene is null) return null;
        live = Scene.Instantiate(gift, SceneObject);
        liveGifts[gift] = live;
        return live;
    }

    private IEnumerator Sequence(int step, int steps, Action? onFinish)
    {
        playLock = new AllowanceChecker(null, false);
        panelLock = new AllowanceChecker(null, false);
        Permissions.AddForbider("PlayGame", playLock);
        Permissions.AddForbider("OpenPanel", panelLock);
        yield return AnimateProgress(step, steps, null);

        if (targetGiftAnim is not null)
        {
            CustomDebug.Log("[Gifts] Play GiftClaim " + targetGiftAnim.Name);
            targetGiftAnim.Play(giftClaim);
        }
        yield return new WaitSeconds(1f);

        if (giftPanelAnimator is not null)
        {
            giftPanelAnimator.SceneObject.SetActive(true);
            giftPanelAnimator.Play(panelAppear);
        }
        giftAnimation?.SceneObject.SetActive(!super);
        superGiftAnimation?.SceneObject.SetActive(super);
        ShownPresent()?.Play(super ? superAppear : appear);

        while (!clicked) yield return null;
        yield return new WaitSeconds(1f);
        onFinish?.Invoke();

        if (appearing)
        {
            giftPanelAnimator?.Play(giftsAppear);
            yield return new WaitSeconds(1.5f);
        }
        if (targetGiftAnim is not null)
        {
            CustomDebug.Log("[Gifts] Play done");
            targetGiftAnim.Play(giftDone);
        }
        waitingForClaim = true;
        if (takenEarly) Claim();
        while (waitingForClaim) yield return null;

        var recorded = !debug && claimIndex >= 0 && Settings is not null;
        if (recorded)
        {
            StoredChange.Run(Settings, () =>
            {
                Settings!.SetInt(ClaimedKey(claimIndex, currentHouseInd), 1);
                for (var k = 0; k < giftsToClaim.Count; k++) Settings.SetInt(UnpaidKey(claimIndex, currentHouseInd, rewardSlots[k]), giftsToClaim[k].num);
            });
        }
        for (var k = 0; k < giftsToClaim.Count; k++)
        {
            var payload = new DataBox(Gift.PanelKey, SceneObject, Gift.CrystalsTargetKey, crystalsWallet,
                Gift.HappinessTargetKey, happinessWallet, Gift.BoostersTargetKey, boostersFlyTarget);
            if (recorded) payload.Set(Gift.UnpaidKey, UnpaidKey(claimIndex, currentHouseInd, rewardSlots[k]));
            StartRoutine(giftsToClaim[k].Claim(payload));
        }
        var w = MinimumShowSeconds;
        do
        {
            yield return null;
            w -= Time.DeltaTime;
        }
        while (AnyRunning());
        if (w > 0f) yield return new WaitSeconds(w);
        CloseGiftPanel();
        yield return new WaitSeconds(1f);

        giftPanelAnimator?.SceneObject.SetActive(false);
        dataBus?.Signal(GameActions.GiftClaimed);
        Unlock();
    }

    private bool AnyRunning()
    {
        foreach (var gift in giftsToClaim)
            if (gift.IsAlive() && gift.running) return true;
        return false;
    }

    // Ends a sequence cut short (the bar rebuilt or destroyed mid-way), so the locks go and every
    // announced opening is matched by its closing.
    private void EndSequence()
    {
        StopRoutine(sequence);
        sequence = default;
        waitingForClaim = false;
        takenEarly = false;
        clicked = false;
        appearing = false;
        if (giftPanelAnimator.IsAlive()) giftPanelAnimator!.SceneObject.SetActive(false);
        ResetPresent(giftAnimation, appear);
        ResetPresent(superGiftAnimation, superAppear);
        if (sequenceRunning) Unlock();
    }

    private void Unlock()
    {
        if (playLock is not null) Permissions.RemoveForbider("PlayGame", playLock);
        if (panelLock is not null) Permissions.RemoveForbider("OpenPanel", panelLock);
        playLock = panelLock = null;
        if (!sequenceRunning) return;
        sequenceRunning = false;
        dataBus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
    }

    private static void ResetPresent(Animator? present, string state)
    {
        if (!present.IsAlive() || !present!.HasState(state)) return;
        present.Play(state);
    }
}
