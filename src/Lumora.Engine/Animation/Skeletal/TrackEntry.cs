namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// One clip set or queued on a track of a <see cref="SkeletalAnimationState"/>. Its settings may be
/// changed while it plays: <see cref="TimeScale"/> (its own pace), <see cref="Alpha"/> (how much of
/// its pose shows over the tracks below it), <see cref="MixDuration"/> (how long it takes to blend
/// in from the entry it replaced; read when it starts) and <see cref="Loop"/>.
/// <para><see cref="Complete"/> is raised each time the clip reaches its end: at the end of every
/// pass of a looping clip, once for a single-shot clip. <see cref="Event"/> is raised for each named
/// event of the clip the playback passes, once per pass, also when one frame covers several.
/// Handlers may set or clear animations; the entry then stops raising events for the frame.</para>
/// <para>An entry handed back with <see cref="SkeletalAnimationState.Release"/> is reused for a later
/// clip once its track no longer plays it; whoever released it must not keep it.</para>
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletalAnimationState owner, int trackIndex, ClipData? data, bool loop, float mixDuration)
    {
        Owner = owner;
        TrackIndex = trackIndex;
        Data = data;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; private set; }

    /// <summary>The clip; null for the empty animation.</summary>
    public SkeletalClip? Clip => Data?.Clip;

    /// <summary>The clip's name, or "&lt;empty&gt;" for the empty animation.</summary>
    public string Name => Data?.Clip.name ?? "<empty>";

    public bool IsEmpty => Data is null;

    public bool Loop { get; set; }

    public float TimeScale { get; set; } = 1f;

    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds over which this entry blends in from the one it replaced.</summary>
    public float MixDuration { get; set; }

    /// <summary>For a queued entry: seconds after the start of the entry before it at which it starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>The clip's length in seconds (0 for the empty animation).</summary>
    public float Duration => Data?.Duration ?? 0;

    /// <summary>Seconds this entry has played, at its own pace.</summary>
    public float TrackTime => (float)TrackTimePrecise;

    /// <summary>Where in the clip the playback is: within the pass for a looping clip, held at the end for a single-shot one.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Duration;
            if (d <= 0) return 0;
            return Loop ? (float)(TrackTimePrecise % d) : (float)Math.Min(TrackTimePrecise, d);
        }
    }

    /// <summary>The clip has reached its end at least once.</summary>
    public bool IsComplete => TrackTimePrecise >= Duration && Started;

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry this one is blending in from, until its mix is over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Seconds of the mix done so far.</summary>
    public float MixTime { get; internal set; }

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletalEventKey>? Event;

    internal ClipData? Data { get; private set; }

    internal SkeletalAnimationState Owner { get; }

    /// <summary>Its holder let it go: the state reuses it once no track plays it.</summary>
    internal bool Released { get; set; }

    /// <summary>Off its tracks and released: waiting for the next update to become reusable.</summary>
    internal bool Dropped { get; set; }

    internal double TrackTimePrecise { get; set; }

    /// <summary>The entry has moved at least once, so events at its start have fired.</summary>
    internal bool Started { get; set; }

    /// <summary>Makes a released entry a fresh one: every setting back to a new entry's, no handlers.</summary>
    internal void Reuse(int trackIndex, ClipData? data, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Data = data;
        Loop = loop;
        MixDuration = mixDuration;
        TimeScale = 1f;
        Alpha = 1f;
        Delay = 0;
        Next = null;
        MixingFrom = null;
        MixTime = 0;
        TrackTimePrecise = 0;
        Started = false;
        Released = false;
        Dropped = false;
        Complete = null;
        Event = null;
    }

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletalEventKey e) => Event?.Invoke(this, e);

    public override string ToString() => $"{Name} (track {TrackIndex})";
}
