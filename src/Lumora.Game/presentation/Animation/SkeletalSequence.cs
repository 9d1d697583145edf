using Lumora.Engine.Animation.Skeletal;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// The handle of a sequence started with <see cref="SkeletalAnimator.Play(SkeletalSequenceSettings, Action?)"/>.
/// <see cref="Exit"/> sends it into its end phase, <see cref="Restart"/> starts it over from its
/// first clip, and <see cref="onFinish"/> is raised exactly once when it is over: when its end phase
/// has played, or, with <see cref="cancelled"/> set, when it was cut short (a newer sequence
/// replaced it, its settings had no clips, a clip could not be played, the animator was unfrozen or
/// destroyed). Once over it is <see cref="outdated"/> and <see cref="Exit"/> and
/// <see cref="Restart"/> do nothing. Main thread only.
/// </summary>
public class SkeletalSequence
{
    internal SkeletalSequence(SkeletalSequenceSettings? settings)
    {
        this.settings = settings;
    }

    /// <summary>The track entry of the clip now playing; null before the first clip and after a failed one.</summary>
    public TrackEntry? track { get; internal set; }

    /// <summary>What <see cref="Exit"/> runs, with this handle.</summary>
    public Action<SkeletalSequence>? exitAction { get; internal set; }

    /// <summary>What <see cref="Restart"/> runs.</summary>
    public Action? restartAction { get; internal set; }

    public SkeletalSequenceSettings? settings { get; }

    /// <summary>The sequence is over (finished or cut short) and no longer drives the skeleton.</summary>
    public bool outdated { get; internal set; }

    /// <summary>Set, before <see cref="onFinish"/> is raised, when the sequence ended without playing through.</summary>
    public bool cancelled { get; internal set; }

    /// <summary>Raised once, when the sequence is over (see <see cref="cancelled"/>).</summary>
    public event Action? onFinish;

    /// <summary>Sends the sequence into its end phase; nothing once it is over.</summary>
    public void Exit()
    {
        if (!outdated) exitAction?.Invoke(this);
    }

    /// <summary>Plays the sequence again from its start phase; nothing once it is over.</summary>
    public void Restart()
    {
        if (!outdated) restartAction?.Invoke();
    }

    /// <summary>Raises <see cref="onFinish"/>.</summary>
    public void OnFinish() => onFinish?.Invoke();
}
