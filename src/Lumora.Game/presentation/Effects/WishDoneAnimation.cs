using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// The burst shown over a character when a need ends: a star for a success, a heart for a success
/// with a like, a cloud for a failure. Each is a skeletal "poof" on an object that is inactive
/// between bursts. The callback given to <see cref="Done"/> runs exactly once per burst: at the
/// first animation event on this object (<see cref="AnimationFinished"/>, "RunCoins" being the one
/// the bursts carry), or else when the poof ends. A new burst while one is showing ends that one
/// first, so its callback still runs.
/// </summary>
public sealed class WishDoneAnimation : Component
{
    public const string PoofClip = "poof";
    public const string RunCoinsEvent = "RunCoins";

    public SkeletalAnimator? wishDoneSkeleton;

    public SkeletalAnimator? wishDoneLikeSkeleton;

    public SkeletalAnimator? wishFailSkeleton;

    /// <summary>The animator of the burst now shown, or null.</summary>
    [NonSerialized]
    public SkeletalAnimator? currAnim;

    /// <summary>The callback of the current burst, until it has run.</summary>
    [NonSerialized]
    public Action? onFinish;

    private int burst;
    private bool paused;

    /// <summary>Freezes (true) or resumes (false) the burst; a burst started while frozen waits too.</summary>
    public bool pause
    {
        set
        {
            paused = value;
            ApplyPause(currAnim);
        }
    }

    /// <summary>Shows the burst for a need's end; <paramref name="animType"/> is not used.</summary>
    public void Done(bool success, bool like, int animType, Action? onFinish)
    {
        Log.Warning("Done " + success);
        EndBurst();
        this.onFinish = onFinish;
        var anim = success ? (like ? wishDoneLikeSkeleton : wishDoneSkeleton) : wishFailSkeleton;
        var id = ++burst;
        if (!anim.IsAlive())
        {
            Log.Warning($"[WishDone] '{SceneObject.Name}' has no burst for success {success}, like {like}.");
            RunCallback();
            return;
        }
        currAnim = anim;
        anim.SceneObject.SetActive(true);
        ApplyPause(anim);
        if (!anim.Play(PoofClip, false, () => Finished(anim, id), 1f)) Finished(anim, id);
    }

    /// <summary>Called by the animation events of this object: runs the burst's callback if it has not run yet.</summary>
    public void AnimationFinished(AnimationEvent evt)
    {
        RunCallback();
    }

    private void Finished(SkeletalAnimator anim, int id)
    {
        if (id != burst) return;
        if (anim.IsAlive()) anim.SceneObject.SetActive(false);
        currAnim = null;
        RunCallback();
    }

    private void EndBurst()
    {
        var anim = currAnim;
        currAnim = null;
        if (anim.IsAlive()) anim.SceneObject.SetActive(false);
        RunCallback();
    }

    private void RunCallback()
    {
        var callback = onFinish;
        onFinish = null;
        callback?.Invoke();
    }

    private void ApplyPause(SkeletalAnimator? anim)
    {
        if (!anim.IsAlive() || !anim.skeletonAnimation.IsAlive()) return;
        var scale = paused ? 0f : 1f;
        var player = anim.skeletonAnimation;
        player.TimeScale = scale;
        if (player.AnimationState is { } state) state.TimeScale = scale;
        if (anim.currentAnimation?.track is { } track) track.TimeScale = scale;
    }
}
