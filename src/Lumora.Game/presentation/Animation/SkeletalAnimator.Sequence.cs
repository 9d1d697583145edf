using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

public sealed partial class SkeletalAnimator
{
    /// <summary>
    /// Plays a sequence on the base track and returns its handle, or null when it was over at once
    /// (settings missing or without clips, no skeleton to play on; <paramref name="onFinish"/> has
    /// then already run). A sequence still playing is replaced: it stops driving the skeleton and
    /// reports its end as cancelled, after the new one has started. The skeleton's time scale is the
    /// settings' <see cref="SkeletalSequenceSettings.speed"/> until the sequence is over.
    /// </summary>
    public SkeletalSequence? Play(SkeletalSequenceSettings? settings, Action? onFinish)
    {
        var handle = new SkeletalSequenceFriend(this, settings);
        Trace("[Anim] Play ", settings?.Name);
        onPlayAnimation?.Invoke(handle);
        var previous = nowPlaying;
        previous?.Detach();
        nowPlaying = handle;
        if (onFinish is not null) handle.onFinish += onFinish;

        if (settings?.clips is not { Count: > 0 })
        {
            Trace("[Anim] Play null", null);
            busy = false;
            handle.End(cancelled: true);
            ReportReplaced(previous);
            return null;
        }

        busy = true;
        currSettings = settings;
        var speed = settings.speed;
        if (!float.IsFinite(speed) || speed <= 0)
        {
            // A sequence that never moves would keep its caller waiting for ever.
            Log.Warning($"[Anim] '{SceneObject.Name}': sequence '{settings.Name}' has speed {speed}; it plays at 1.");
            speed = 1f;
        }
        if (skeletonAnimation.IsAlive()) skeletonAnimation.TimeScale = speed;
        handle.Begin();
        ReportReplaced(previous);
        if (handle.outdated) return null;
        if (handle.track is { } entry) entry.Alpha = 1f;
        return handle;
    }

    /// <summary>Sets a sequence clip on the base track, without looping; null when it could not be played.</summary>
    internal TrackEntry? SetSequenceClip(SkeletalClip? clip)
    {
        if (clip is null || !skeletonAnimation.IsAlive() || !skeletonAnimation.IsReady) return null;
        return skeletonAnimation.SetAnimation(0, clip, false);
    }

    /// <summary>The natural end of a sequence: the animator is free again and the skeleton back at its own pace.</summary>
    internal void FinishSequence(SkeletalSequenceFriend handle)
    {
        Trace("[Anim] Finish ", handle.settings?.Name);
        if (ReferenceEquals(nowPlaying, handle))
        {
            busy = false;
            if (skeletonAnimation.IsAlive())
            {
                if (skeletonAnimation.IsReady) skeletonAnimation.SetEmptyAnimation(0, 0f);
                skeletonAnimation.TimeScale = 1f;
            }
        }
        handle.End(cancelled: false);
    }

    /// <summary>A sequence whose clip could not be played ends, cut short, rather than stall.</summary>
    internal void AbortSequence(SkeletalSequenceFriend handle, int index)
    {
        Log.Warning($"[Anim] '{SceneObject.Name}': clip {index} of sequence '{handle.settings?.Name}' cannot be played; the sequence ends.");
        if (ReferenceEquals(nowPlaying, handle))
        {
            busy = false;
            if (skeletonAnimation.IsAlive()) skeletonAnimation.TimeScale = 1f;
        }
        handle.End(cancelled: true);
    }

    private static void ReportReplaced(SkeletalSequenceFriend? previous)
    {
        if (previous is { outdated: false }) previous.End(cancelled: true);
    }
}
