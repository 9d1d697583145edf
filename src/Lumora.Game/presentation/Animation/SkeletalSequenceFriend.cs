using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// The animator's own form of a sequence handle: it keeps the phase and the clip index and moves
/// the sequence on at each completion of its clip (<see cref="ClipFinished"/>).
/// </summary>
internal sealed class SkeletalSequenceFriend : SkeletalSequence
{
    private const int StartPhase = 0;
    private const int LoopPhase = 1;
    private const int EndPhase = 2;

    private readonly SkeletalAnimator animator;
    private readonly Action<TrackEntry> clipFinished;
    private int state;
    private int index;
    private int startInd;
    private int endInd;

    internal SkeletalSequenceFriend(SkeletalAnimator animator, SkeletalSequenceSettings? settings)
        : base(settings)
    {
        this.animator = animator;
        // One delegate for the handle's whole life: moving it from entry to entry allocates nothing.
        clipFinished = ClipFinished;
    }

    private int ClipCount => settings?.clips?.Count ?? 0;

    /// <summary>Wires the handle's actions and plays the first clip.</summary>
    internal void Begin()
    {
        exitAction = static h => ((SkeletalSequenceFriend)h).ToEnd();
        restartAction = RestartFromStart;
        RestartFromStart();
    }

    /// <summary>Takes the handler off the current clip, so the handle no longer moves on.</summary>
    internal void Detach()
    {
        if (track is { } t) t.Complete -= clipFinished;
    }

    /// <summary>Marks the handle over and raises its finish event, once.</summary>
    internal void End(bool cancelled)
    {
        if (outdated) return;
        outdated = true;
        this.cancelled = cancelled;
        Detach();
        try
        {
            OnFinish();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Anim] Finish callback of sequence '{settings?.Name}'");
        }
    }

    private void RestartFromStart()
    {
        if (outdated) return;
        animator.Trace("[Anim] Restart ", settings?.Name);
        state = StartPhase;
        index = animator.DefineRange(settings!, StartPhase, out startInd, out endInd);
        if (endInd < startInd)
        {
            // No start phase: the loop begins with the first clip.
            state = LoopPhase;
            index = animator.DefineRange(settings!, LoopPhase, out startInd, out endInd);
        }
        PlayClip();
    }

    private void ToEnd()
    {
        // A second exit would start the end phase over.
        if (outdated || state == EndPhase) return;
        animator.Trace("[Anim] exit ", settings?.Name);
        state = EndPhase;
        index = animator.DefineRange(settings!, EndPhase, out startInd, out endInd);
        if (index >= 0 && index < ClipCount) PlayClip();
        else if (ClipCount == 1) animator.FinishSequence(this);
        // Otherwise the clip now playing runs to its end and the sequence then finishes.
    }

    private void ClipFinished(TrackEntry entry)
    {
        if (outdated || !ReferenceEquals(entry, track)) return;
        animator.Trace("[Anim] NextClip ", entry.Name);
        index++;
        if (index > endInd)
        {
            if (state == EndPhase || settings?.loop != true)
            {
                animator.FinishSequence(this);
                return;
            }
            if (state == LoopPhase) index = startInd;
            else
            {
                state = LoopPhase;
                index = animator.DefineRange(settings, LoopPhase, out startInd, out endInd);
            }
        }
        PlayClip();
    }

    private void PlayClip()
    {
        Detach();
        var clips = settings?.clips;
        var clip = clips is not null && index >= 0 && index < clips.Count ? clips[index] : null;
        animator.Trace("[Anim] Next ", clip?.name);
        var entry = animator.SetSequenceClip(clip);
        track = entry;
        if (entry is null)
        {
            animator.AbortSequence(this, index);
            return;
        }
        entry.Complete += clipFinished;
    }
}
