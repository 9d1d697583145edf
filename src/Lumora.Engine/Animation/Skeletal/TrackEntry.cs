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
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, ClipData? data, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Data = data;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }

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

    internal ClipData? Data { get; }

    internal double TrackTimePrecise { get; set; }

    /// <summary>The entry has moved at least once, so events at its start have fired.</summary>
    internal bool Started { get; set; }

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletalEventKey e) => Event?.Invoke(this, e);

    public override string ToString() => $"{Name} (track {TrackIndex})";
}
