using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Characters;

public partial class Character
{
    /// <summary>Seconds after a need's end before the character wanders again.</summary>
    public const float WalkAfterNeedDelay = 0.5f;

    /// <summary>Seconds after a need's end after which a still running fail sequence no longer holds the need.</summary>
    public const float DestroyNeedDelay = 3f;

    /// <summary>Seconds added to the wandering's countdown each time the need's place cannot be taken yet.</summary>
    public const float ProlongStep = 0.5f;

    // Only the routines of scheduling are stopped by a new schedule: a coin flight of an earlier
    // need must still reach its goal.
    private RoutineHandle bridgeRoutine;
    private RoutineHandle countdownRoutine;
    private bool finishedNeedWalks;
    private SkeletalSequence? failReaction;

    /// <summary>
    /// Plans a need from <paramref name="data"/>: "Need" (the need), "Time" (seconds until it may
    /// start) and optionally "Point" (the name of a wanted place). Once the animator is free a place
    /// is picked by the need's mark and the wandering is told to reach it in time; the need starts
    /// when the time is over and the place is reached, or on an earlier arrival. A schedule made
    /// while another is pending replaces it.
    /// </summary>
    public void ScheduleNeed(IDataProvider data)
    {
        OnScheduleNeed(data);
        CancelInvoke(nameof(RandomWalk));
        // Also while the earlier one still waits for the animator, before it set its need: two
        // plans would run, and the older one would win.
        StopSchedulingRoutines();
        bridgeRoutine = StartRoutine(WaitForAnimator(data));
    }

    /// <summary>The kind's hook before a need is scheduled; empty in the base.</summary>
    public virtual void OnScheduleNeed(IDataProvider data)
    {
    }

    /// <summary>A place for a need of mark <paramref name="placemark"/>, the wanted one by name when given; may be held by someone.</summary>
    public virtual PointOfInterest? GetPointForNeed(string? placemark, string? desiredPoint) =>
        PointOfInterest.Random(placemark, SceneObject.Name, desiredPoint, null);

    /// <summary>
    /// Starts <paramref name="need"/> on the character now: raises <see cref="onNewNeed"/>, gives
    /// it its place's parameters, starts it and follows its end. Nothing for none.
    /// </summary>
    public virtual void NewNeed(Need? need)
    {
        scheduledNeed = null;
        if (need is null) return;
        onNewNeed?.Invoke(need);
        if (targetPointForNeed.IsAlive()) need.ApplyTargetPointParameters(targetPointForNeed.GetComponent<IHaveParameters<Parameter>>());
        need.ShouldStart();
        currentNeed = need;
        need.OnFinalized -= needFinalized;
        need.OnFinalized += needFinalized;
    }

    /// <summary>
    /// Hands the need's place to <paramref name="other"/> and sends this character through the
    /// departure check again (another place, or waiting in 0.5 s steps). Nothing without a place.
    /// </summary>
    public void GivePlaceTo(Character other)
    {
        var place = targetPointForNeed;
        if (!place.IsAlive()) return;
        var name = SceneObject.Name;
        place.Insert(other, "Giveplace for " + other, () => CustomDebug.Log("[" + name + "] Become free"));
        if (GetComponent<RandomWalk>() is { } walk)
        {
            // Cleared first: the wandering ignores a schedule repeating the place it has.
            walk.Schedule(null, 0, null);
            walk.Schedule(place.SceneObject, needDelayTimer, targetReached);
        }
    }

    /// <summary>Releases the need's place, when one is held for this character.</summary>
    public void FreeTargetPoint()
    {
        var place = targetPointForNeed;
        if (place is null) return;
        if (place.IsAlive()) place.Free(this);
        targetPointForNeed = null;
        CustomDebug.Log("[Points] Free " + place + " by " + this);
    }

    /// <summary>
    /// Removes the current need, releases its place and ends a sequence still playing, except the
    /// character's own fail reaction to a need: that one plays out, and wandering waits for its end.
    /// </summary>
    public virtual void DestroyCurrNeed()
    {
        if (currentNeed.IsAlive())
        {
            currentNeed.OnFinalized -= needFinalized;
            Scene?.Destroy(currentNeed);
        }
        currentNeed = null;
        FreeTargetPoint();
        if (animator.IsAlive() && animator.busy && failReaction is not { outdated: false }) animator.Unfreeze();
    }

    /// <summary>Wanders again in 0.5 s unless a new need has begun by then.</summary>
    public virtual void InvokeRandomWlak() => Invoke(nameof(RandomWalk), WalkAfterNeedDelay);

    // Called by name from the delayed calls.
    private void RandomWalk()
    {
        if (currentNeed.IsAlive() && currentNeed.should_start) return;
        if (GetComponent<RandomWalk>() is { IsActiveAndEnabled: true } walk) walk.Walk(1);
    }

    private void StopSchedulingRoutines()
    {
        StopRoutine(bridgeRoutine);
        StopRoutine(countdownRoutine);
        bridgeRoutine = default;
        countdownRoutine = default;
    }

    private IEnumerator WaitForAnimator(IDataProvider data)
    {
        while (!skipCheckAnimatorBusy && IsAnimatorBusy) yield return null;
        bridgeRoutine = default;
        PlanNeed(data);
    }

    private void PlanNeed(IDataProvider data)
    {
        var need = data.Get<Need?>("Need");
        needDelayTimer = data.Get<float>("Time");
        string? point = null;
        desiredPointForNeed = data.Has("Point", ref point) ? point : null;
        var rescheduled = need is not null && ReferenceEquals(scheduledNeed, need);
        if (!rescheduled && targetPointForNeed.IsAlive()) targetPointForNeed.Free(this);
        scheduledNeed = need;
        var mark = need.IsAlive() ? need.PlaceMark : null;

        if (GetComponent<RandomWalk>() is { IsActiveAndEnabled: true } walk)
        {
            var place = rescheduled ? targetPointForNeed : GetPointForNeed(mark, desiredPointForNeed);
            targetPointForNeed = null;
            if (place is not null)
            {
                targetPointReached = false;
                targetPointForNeed = place;
                CustomDebug.Log("[Points] Schedule " + place + " for " + this);
                walk.Schedule(place.SceneObject, needDelayTimer, targetReached);
            }
            else
            {
                targetPointReached = true;
            }
        }
        else
        {
            if (!string.IsNullOrEmpty(desiredPointForNeed)
                && (!targetPointForNeed.IsAlive() || targetPointForNeed.SceneObject.Name != desiredPointForNeed))
                targetPointForNeed = GetPointForNeed(mark, desiredPointForNeed);
            if (targetPointForNeed is null && PointOfInterest.Closest(Transform.Position, false) is { } closest
                && mark is not null && closest.marks.Contains(mark))
                targetPointForNeed = closest;
            targetPointReached = true;
        }
        countdownRoutine = StartRoutine(CountDown(need));
    }

    private IEnumerator CountDown(Need? need)
    {
        while (needDelayTimer > 0)
        {
            needDelayTimer -= Time.DeltaTime;
            yield return null;
        }
        while (!targetPointReached) yield return null;
        countdownRoutine = default;
        NewNeed(need);
    }

    private void OnTargetPointReached()
    {
        CustomDebug.Log("[" + SceneObject.Name + "] --------> targetPointReached set true " + needDelayTimer + " " + targetPointForNeed);
        needDelayTimer = 0;
        targetPointReached = true;
    }

    // The wandering's departure check: the need's place is reserved on the way out; a place held by
    // someone else sends the character to another one, or makes it wait 0.5 s more.
    private bool CanGoToNeedTargetPoint(RandomWalk walk)
    {
        var need = scheduledNeed;
        var place = targetPointForNeed;
        CustomDebug.Log("[Points] Check " + (need is not null) + " " + (place is not null));
        if (need is null || place is null) return true;
        var free = !place.busy || ReferenceEquals(place.occupant, this);
        var agrees = free && need.CanStartNeed(place);
        CustomDebug.Log("[Points] Is free " + place + " " + free + " " + agrees);
        if (agrees)
        {
            place.Occupy(this, "CanGoToNeedTargetPoint");
            CustomDebug.Log("[Points] Occupy " + place + " by " + this);
            return true;
        }
        var other = GetPointForNeed(need.PlaceMark, desiredPointForNeed);
        if (other is not null && !ReferenceEquals(other, place))
        {
            targetPointForNeed = other;
            CustomDebug.Log("[Points] New point " + other + " for " + this + " in " + needDelayTimer);
            walk.Schedule(other.SceneObject, needDelayTimer, targetReached);
        }
        else
        {
            CustomDebug.Log("[Points] Prolongate " + place + " by " + this);
            walk.Prolongate(ProlongStep);
        }
        return false;
    }

    private void OnFinalized(bool satisfied)
    {
        var need = currentNeed;
        if (need.IsAlive()) need.OnFinalized -= needFinalized;
        finishedNeedWalks = need?.walkOnFinish ?? false;
        Invoke(nameof(DestroyCurrNeed), DestroyNeedDelay);
        if (satisfied)
        {
            if (!string.IsNullOrEmpty(winSFX)) SFXPlayer.Play(winSFX, false, true, 1f, 0);
            CancelInvoke(nameof(DestroyCurrNeed));
            RemoveFinishedNeed(need);
            if (playAnimOnSuccessNeed && winAnimation is not null && animator.IsAlive())
                animator.Play(winAnimation, WalkAfterFinishedNeed);
            else
                WalkAfterFinishedNeed();
            return;
        }
        SFXPlayer.Play(failSFX, false, true, 1f, 0);
        if (failAnimation is null || !animator.IsAlive())
        {
            CancelInvoke(nameof(DestroyCurrNeed));
            RemoveFinishedNeed(need);
            WalkAfterFinishedNeed();
            return;
        }
        GetComponent<RandomWalk>()?.Stop();
        failReaction = animator.Play(failAnimation, () =>
        {
            failReaction = null;
            CancelInvoke(nameof(DestroyCurrNeed));
            RemoveFinishedNeed(need);
            WalkAfterFinishedNeed();
        });
    }

    private void RemoveFinishedNeed(Need? need)
    {
        // The delayed clean-up may have removed it already, and a newer need may run by now.
        if (need.IsAlive()) Scene?.Destroy(need);
        if (ReferenceEquals(currentNeed, need))
        {
            currentNeed = null;
            FreeTargetPoint();
        }
    }

    private void WalkAfterFinishedNeed()
    {
        if (finishedNeedWalks) InvokeRandomWlak();
    }
}
