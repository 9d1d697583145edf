using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// The one driver game code talks to for a skeletal figure. It plays single clips on the base track
/// (track 0), keeps additive looping layers on tracks 2 and up (<see cref="AddLayer"/>), and plays
/// settings-driven sequences (<see cref="Play(SkeletalSequenceSettings, Action?)"/>) clip after clip
/// on the base track. While a sequence runs the animator is <see cref="busy"/> and refuses single
/// clips, so a character's walk and idle switching cannot cut into it.
/// <para>Everything is driven by the skeleton's clip completions: the animator does no per-frame
/// work and allocates nothing while a clip plays. Callbacks run on the main thread, from the
/// skeleton's update or from the call that ended the clip.</para>
/// </summary>
public sealed partial class SkeletalAnimator : Component
{
    /// <summary>The mix, in seconds, over which the base track fades out after a single clip that does not loop.</summary>
    public const float SingleClipFadeOut = 0.2f;

    public SkeletonPlayer? skeletonAnimation;

    /// <summary>The layer records; record 0 belongs to the base track.</summary>
    [NonSerialized]
    public List<Animation> animationsLayers = new();

    /// <summary>Traces each step at error level when set.</summary>
    public bool log;

    /// <summary>A slot in which callers keep the handle of the sequence they started; the animator never writes it.</summary>
    [NonSerialized]
    public SkeletalSequence? currentAnimation;

    /// <summary>The trace prefix, built on start from the parent object's name.</summary>
    [NonSerialized]
    public string prefix = "";

    private SkeletalSequenceFriend? nowPlaying;
    private readonly Action<TrackEntry> singleCompleted;
    private TrackEntry? singleEntry;
    private Action? singleFinish;
    private bool singleLoops;

    public SkeletalAnimator()
    {
        singleCompleted = OnSingleClipCompleted;
    }

    /// <summary>Raised with the handle of every sequence started, before it plays.</summary>
    public event Action<SkeletalSequence>? onPlayAnimation;

    /// <summary>A sequence is playing; single clips are refused meanwhile.</summary>
    public bool busy { get; private set; }

    /// <summary>The settings of the last sequence started.</summary>
    public SkeletalSequenceSettings? currSettings { get; private set; }

    /// <summary>
    /// Plays one clip on the base track, replacing what plays there. <paramref name="onFinish"/> runs
    /// at every completion (for a looping clip, at the end of every pass); after a clip that does not
    /// loop the base track fades out over <see cref="SingleClipFadeOut"/> unless the callback played
    /// something else. <paramref name="speed"/> is kept in the layer record and not applied: callers
    /// that want another pace set the skeleton's time scale. A clip the skeleton lacks is logged by
    /// the skeleton; a non-looping one then counts as finished at once. False, with nothing done,
    /// while a sequence is <see cref="busy"/>.
    /// </summary>
    public bool Play(string animation, bool loop, Action? onFinish = null, float speed = 1f)
    {
        if (busy)
        {
            Trace("[Anim] Try to set ", animation);
            return false;
        }
        Trace("[Anim] Play ", animation);
        // The base record is reused: characters switch between idle and walk all level long, and a
        // switch must not leave garbage behind.
        Animation record;
        if (animationsLayers.Count == 0)
        {
            record = new Animation();
            animationsLayers.Add(record);
        }
        else record = animationsLayers[0];
        record.Rebind(animation, speed);
        record.Init(skeletonAnimation, 0, loop);
        record.isOn = true;
        var entry = record.track;
        if (entry is null)
        {
            // Nothing plays, so nothing will complete: a caller waiting for the end is answered now.
            if (!loop) onFinish?.Invoke();
            return true;
        }
        // Only the entry of the latest single clip can still complete on the base track (an older
        // one was replaced there), so one handler reading these fields serves every clip.
        var previous = singleEntry;
        singleEntry = entry;
        singleFinish = onFinish;
        singleLoops = loop;
        entry.Complete += singleCompleted;
        // The animator is the only holder of its single clips' entries (the base record now holds
        // the new one): the skeleton may reuse the old one once it has blended out.
        if (previous is not null && !ReferenceEquals(previous, entry)) skeletonAnimation?.AnimationState?.Release(previous);
        return true;
    }

    private void OnSingleClipCompleted(TrackEntry e)
    {
        if (!ReferenceEquals(e, singleEntry)) return;
        // Read before the callback, which may play the next clip and so overwrite them.
        var finish = singleFinish;
        var loops = singleLoops;
        finish?.Invoke();
        // The callback may have played the next clip already; that one must not be faded out.
        var player = skeletonAnimation;
        if (!loops && player.IsAlive() && ReferenceEquals(player.GetCurrent(0), e))
            player.AnimationState?.Release(player.SetEmptyAnimation(0, SingleClipFadeOut));
    }

    /// <summary>
    /// Adds an additive layer on its own track above the base: the first layer of a fresh animator
    /// goes on track 2, each next one on the track after the highest in use. <paramref name="onFinish"/>
    /// runs at every completion; a layer that does not loop then empties its track and leaves the list.
    /// </summary>
    public Animation AddLayer(string animation, bool loop, Action? onFinish = null)
    {
        // Record 0 stays the base track's, even before any single clip played.
        if (animationsLayers.Count == 0) animationsLayers.Add(new Animation());
        var record = new Animation { name = animation };
        var highest = 0;
        foreach (var r in animationsLayers) highest = Math.Max(highest, r.TrackIndex);
        animationsLayers.Add(record);
        // One past the highest in use, so a layer never lands on the track of one still playing.
        var index = Math.Max(animationsLayers.Count, highest + 1);
        Trace("[Anim] Init ", animation);
        record.Init(skeletonAnimation, index, loop);
        record.isOn = true;
        if (record.track is { } entry)
        {
            var player = skeletonAnimation;
            entry.Complete += e =>
            {
                onFinish?.Invoke();
                if (loop) return;
                if (player.IsAlive() && ReferenceEquals(player.GetCurrent(record.TrackIndex), e)) player.SetEmptyAnimation(record.TrackIndex, 0f);
                animationsLayers.Remove(record);
            };
        }
        return record;
    }

    /// <summary>
    /// Ends the current sequence at once: its handle reports its end (as cancelled), the animator is
    /// no longer busy and the base track is emptied. The skeleton's time scale is left as it is.
    /// </summary>
    public void Unfreeze()
    {
        var playing = nowPlaying;
        busy = false;
        if (skeletonAnimation.IsAlive() && skeletonAnimation.IsReady) skeletonAnimation.SetEmptyAnimation(0, 0f);
        // Last, so a callback that plays the next clip finds the animator free and is not undone.
        if (playing is { outdated: false }) playing.End(cancelled: true);
    }

    /// <summary>
    /// The clip range of a phase of <paramref name="settings"/> (<paramref name="state"/> 0 start,
    /// 1 loop, 2 end), as indices into its clips, and the index that phase plays first (past the end
    /// of the list when the phase is empty). Bounds that do not fit the list are clamped into it.
    /// Another state answers 0 with the range 0..0.
    /// </summary>
    public int DefineRange(SkeletalSequenceSettings settings, int state, out int startInd, out int endInd)
    {
        startInd = 0;
        endInd = 0;
        if (state is < 0 or > 2) return 0;
        var n = settings?.clips?.Count ?? 0;
        if (n == 0) return 0;
        if (!settings!.loop)
        {
            endInd = n - 1;
            return 0;
        }
        if (settings.loopFrom == -1 && settings.loopTo == -1)
        {
            switch (state)
            {
                case 0:
                    return 0;
                case 1:
                    if (n >= 3)
                    {
                        startInd = 1;
                        endInd = n - 2;
                    }
                    return startInd;
                default:
                    if (n == 1) return 1;
                    startInd = endInd = n - 1;
                    return startInd;
            }
        }
        var loopFrom = settings.loopFrom == -1 ? (n > 1 ? 1 : 0) : Math.Clamp(settings.loopFrom, 0, n - 1);
        var loopTo = settings.loopTo == -1 ? (n >= 2 ? n - 2 : 0) : Math.Clamp(settings.loopTo, loopFrom, n - 1);
        switch (state)
        {
            case 0:
                // An empty start phase (the loop begins at the first clip) is the range 0..−1.
                endInd = settings.loopFrom == -1 ? 0 : loopFrom - 1;
                return 0;
            case 1:
                startInd = loopFrom;
                endInd = loopTo;
                return startInd;
            default:
                startInd = settings.loopTo == -1 ? n - 1 : loopTo + 1;
                endInd = n - 1;
                return startInd;
        }
    }

    protected override void Start()
    {
        var parent = SceneObject.Parent;
        prefix = (parent is not null ? parent.Name : SceneObject.Name) + " ";
    }

    protected override void OnDestroy()
    {
        // A figure that goes away still answers whoever waits for its sequence.
        var playing = nowPlaying;
        nowPlaying = null;
        busy = false;
        if (playing is { outdated: false }) playing.End(cancelled: true);
    }

    internal void Trace(string step, string? what)
    {
        if (log) Log.Error(prefix + step + what);
    }
}
