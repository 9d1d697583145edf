using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// The numbered tracks of a skeleton, each playing one <see cref="TrackEntry"/> with more queued
/// behind it. Track 0 is the base; each higher track lays its clip's parts over the result of the
/// tracks below, by its entry's alpha. A clip set on a track replaces the one playing there,
/// blending from it over the new entry's mix duration; the empty animation blends a track out
/// to nothing over its mix duration and then leaves the track empty.
/// <para>Created and driven by a <see cref="SkeletonPlayer"/>: its update moves the tracks on and
/// raises events; the player then applies the pose. Unknown clip names are logged and answered with
/// null; nothing here throws for bad content.</para>
/// </summary>
public sealed class SkeletalAnimationState
{
    // One update fires the events of at most this many passes of a looping clip (the latest ones).
    private const int MaxPasses = 64;

    private readonly SkeletonData data;
    private readonly List<TrackEntry?> tracks = new();
    private readonly PoseBuffer from;
    private readonly PoseBuffer to;

    // Released entries the tracks let go of this frame; handlers still running may hold them, so
    // they become reusable only at the next update.
    private readonly List<TrackEntry> dropped = new();
    private readonly Stack<TrackEntry> spare = new();

    internal SkeletalAnimationState(SkeletonData data, string ownerName)
    {
        this.data = data;
        OwnerName = ownerName;
        from = new PoseBuffer(data.PartCount);
        to = new PoseBuffer(data.PartCount);
    }

    /// <summary>The pace of every track (on top of each entry's own and the player's).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The mix duration given to new entries, in seconds.</summary>
    public float DefaultMix { get; set; } = 0.2f;

    /// <summary>Raised for every entry's completion, after the entry's own handlers.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for every named event of every entry, after the entry's own handlers.</summary>
    public event Action<TrackEntry, SkeletalEventKey>? Event;

    /// <summary>One more than the highest track index used so far.</summary>
    public int TrackCount => tracks.Count;

    internal string OwnerName { get; set; }

    /// <summary>The entry playing on a track, or null when the track is empty.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public bool HasAnimation(string clipName) => data.FindClip(clipName) is not null;

    /// <summary>Plays a clip of the skeleton on a track at once, replacing what plays there and dropping what was queued.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string clipName, bool loop)
    {
        var clip = FindClip(clipName, "set");
        return clip is null || !ValidTrack(trackIndex) ? null : Set(trackIndex, NewEntry(trackIndex, clip, loop, DefaultMix));
    }

    /// <summary>Plays a clip given by reference (it need not be listed in the skeleton).</summary>
    public TrackEntry? SetAnimation(int trackIndex, SkeletalClip clip, bool loop)
    {
        if (clip is null || !ValidTrack(trackIndex)) return null;
        return Set(trackIndex, NewEntry(trackIndex, data.ClipFor(clip), loop, DefaultMix));
    }

    /// <summary>
    /// Queues a clip after the last entry of a track (or plays it at once on an empty track). With a
    /// <paramref name="delay"/> above 0 it starts that many seconds after the previous entry started;
    /// otherwise when the previous entry ends (the end of its current pass, if it loops), earlier by
    /// the mix duration so that the blend is over by then, and earlier again by −delay.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string clipName, bool loop, float delay)
    {
        var clip = FindClip(clipName, "queue");
        return clip is null || !ValidTrack(trackIndex) ? null : Add(trackIndex, NewEntry(trackIndex, clip, loop, DefaultMix), delay);
    }

    public TrackEntry? AddAnimation(int trackIndex, SkeletalClip clip, bool loop, float delay)
    {
        if (clip is null || !ValidTrack(trackIndex)) return null;
        return Add(trackIndex, NewEntry(trackIndex, data.ClipFor(clip), loop, DefaultMix), delay);
    }

    /// <summary>Blends the track out over <paramref name="mixDuration"/> seconds, then leaves it empty.</summary>
    public TrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        if (!ValidTrack(trackIndex)) return null;
        return Set(trackIndex, NewEntry(trackIndex, null, false, float.IsFinite(mixDuration) ? Math.Max(0, mixDuration) : 0));
    }

    /// <summary>
    /// Hands an entry of this state back: the caller keeps no reference to it. It goes on playing
    /// as long as its track needs it (raising its events to its handlers); once replaced and blended
    /// out, or cleared, the object is reused for a later entry, its handlers removed. A figure
    /// switching clips all the time then allocates nothing. Entries of another state are ignored.
    /// </summary>
    public void Release(TrackEntry? entry)
    {
        if (entry is null || !ReferenceEquals(entry.Owner, this) || entry.Released) return;
        entry.Released = true;
        if (!IsPlayed(entry)) Drop(entry);
    }

    /// <summary>Empties a track at once, with what was queued on it.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= tracks.Count) return;
        DropChain(tracks[trackIndex]);
        tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            DropChain(tracks[i]);
            tracks[i] = null;
        }
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>), raising events and starting queued entries.</summary>
    public void Update(float delta)
    {
        // No handler of the entries let go last frame is running now.
        foreach (var e in dropped) spare.Push(e);
        dropped.Clear();
        var d = (double)delta * TimeScale;
        if (!(d > 0) || double.IsInfinity(d)) return;
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry is null) continue;
            var ed = d * entry.TimeScale;
            if (entry.MixingFrom is { } old)
            {
                old.TrackTimePrecise += d * old.TimeScale;
                entry.MixTime += (float)ed;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    Drop(old);
                }
            }
            if (entry.Next is { } next && entry.TrackTimePrecise + ed >= next.Delay)
            {
                var upTo = Math.Max(0, next.Delay - entry.TrackTimePrecise);
                if (!Advance(i, entry, upTo)) continue;
                var rest = entry.TimeScale > 0 ? (ed - upTo) / entry.TimeScale * next.TimeScale : 0;
                next.MixingFrom = entry;
                next.MixTime = 0;
                Drop(entry.MixingFrom);
                entry.MixingFrom = null;
                entry.Next = null;
                tracks[i] = next;
                Advance(i, next, rest);
                continue;
            }
            if (!Advance(i, entry, ed)) continue;
            if (entry.IsEmpty && entry.MixingFrom is null && entry.Next is null)
            {
                tracks[i] = null;
                Drop(entry);
            }
        }
    }

    /// <summary>Writes the tracks' blended pose over the setup pose into <paramref name="pose"/>.</summary>
    internal void Apply(PoseBuffer pose)
    {
        pose.SetToSetup(data);
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry is null) continue;
            var old = entry.MixingFrom;
            var mix = old is null || entry.MixDuration <= 0 ? 1f : Math.Clamp(entry.MixTime / entry.MixDuration, 0, 1);
            if (old is null || mix >= 1)
            {
                ApplyEntry(entry, pose);
                continue;
            }
            from.CopyFrom(pose);
            ApplyEntry(old, from);
            to.CopyFrom(pose);
            ApplyEntry(entry, to);
            pose.Blend(from, to, mix);
        }
    }

    private void ApplyEntry(TrackEntry entry, PoseBuffer pose)
    {
        if (entry.Data is not { } clip) return;
        var alpha = Math.Clamp(entry.Alpha, 0, 1);
        if (alpha <= 0) return;
        var t = entry.AnimationTime;
        foreach (var timeline in clip.Timelines)
        {
            var p = timeline.Part;
            Sample(timeline.Keys, t, out var offset, out var rotation, out var scale);
            pose.Offset[p] = PoseBuffer.Lerp(pose.Offset[p], data.SetupOffset[p] + offset, alpha);
            pose.Rotation[p] = PoseBuffer.Lerp(pose.Rotation[p], data.SetupRotation[p] + rotation, alpha);
            pose.Scale[p] = PoseBuffer.Lerp(pose.Scale[p], data.SetupScale[p] * scale, alpha);
        }
    }

    private static void Sample(PartKey[] keys, float t, out System.Numerics.Vector2 offset, out float rotation, out System.Numerics.Vector2 scale)
    {
        var last = keys.Length - 1;
        if (t <= keys[0].time || last == 0)
        {
            Read(keys[t <= keys[0].time ? 0 : last], out offset, out rotation, out scale);
            return;
        }
        if (t >= keys[last].time)
        {
            Read(keys[last], out offset, out rotation, out scale);
            return;
        }
        var i = 1;
        while (keys[i].time <= t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        var s = a.stepped || span <= 0 ? 0f : (t - a.time) / span;
        offset = PoseBuffer.Lerp(a.offset, b.offset, s);
        rotation = PoseBuffer.Lerp(a.rotation, b.rotation, s);
        scale = PoseBuffer.Lerp(a.scale, b.scale, s);
    }

    private static void Read(PartKey k, out System.Numerics.Vector2 offset, out float rotation, out System.Numerics.Vector2 scale)
    {
        offset = k.offset;
        rotation = k.rotation;
        scale = k.scale;
    }

    private TrackEntry Set(int trackIndex, TrackEntry entry)
    {
        var current = tracks[trackIndex];
        if (current is not null)
        {
            // An entry replaced before it ever moved is skipped: the new one blends from what it replaced.
            entry.MixingFrom = current.Started ? current : current.MixingFrom;
            if (current.Started) Drop(current.MixingFrom);
            else Drop(current);
            current.MixingFrom = null;
            DropQueue(current.Next);
            current.Next = null;
        }
        tracks[trackIndex] = entry;
        return entry;
    }

    private TrackEntry NewEntry(int trackIndex, ClipData? clip, bool loop, float mixDuration)
    {
        if (!spare.TryPop(out var entry)) return new TrackEntry(this, trackIndex, clip, loop, mixDuration);
        entry.Reuse(trackIndex, clip, loop, mixDuration);
        return entry;
    }

    private void Drop(TrackEntry? entry)
    {
        if (entry is not { Released: true, Dropped: false }) return;
        entry.Dropped = true;
        dropped.Add(entry);
    }

    private void DropQueue(TrackEntry? first)
    {
        for (var e = first; e is not null; e = e.Next) Drop(e);
    }

    private void DropChain(TrackEntry? current)
    {
        if (current is null) return;
        Drop(current.MixingFrom);
        Drop(current);
        DropQueue(current.Next);
    }

    private bool IsPlayed(TrackEntry entry)
    {
        foreach (var current in tracks)
        {
            if (current is null) continue;
            if (ReferenceEquals(current, entry) || ReferenceEquals(current.MixingFrom, entry)) return true;
            for (var e = current.Next; e is not null; e = e.Next)
                if (ReferenceEquals(e, entry)) return true;
        }
        return false;
    }

    private TrackEntry Add(int trackIndex, TrackEntry entry, float delay)
    {
        var last = tracks[trackIndex];
        if (last is null) return Set(trackIndex, entry);
        while (last.Next is not null) last = last.Next;
        if (!float.IsFinite(delay)) delay = 0;
        if (delay <= 0)
        {
            var d = (double)last.Duration;
            double end;
            if (d <= 0) end = 0;
            else if (last.Loop) end = (Math.Floor(last.TrackTimePrecise / d) + 1) * d;
            else end = Math.Max(d, last.TrackTimePrecise);
            delay = (float)Math.Max(0, end + delay - entry.MixDuration);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Moves one entry on, raising its events and completions; false once a handler replaced it on its track.</summary>
    private bool Advance(int trackIndex, TrackEntry entry, double delta)
    {
        var start = entry.TrackTimePrecise;
        var end = start + delta;
        entry.TrackTimePrecise = end;
        if (!(delta > 0)) return true;
        var first = !entry.Started;
        entry.Started = true;
        if (entry.Data is not { } clip) return true;
        var events = clip.Events;
        var duration = (double)clip.Duration;
        if (duration <= 0)
        {
            if (!first) return true;
            foreach (var e in events)
                if (!RaiseEvent(trackIndex, entry, e)) return false;
            return RaiseComplete(trackIndex, entry);
        }
        if (!entry.Loop)
        {
            var last = Math.Min(end, duration);
            foreach (var e in events)
            {
                if (e.time > last) break;
                if (e.time > start || (first && e.time >= start))
                    if (!RaiseEvent(trackIndex, entry, e)) return false;
            }
            return start >= duration || end < duration || RaiseComplete(trackIndex, entry);
        }
        var firstPass = (long)Math.Floor(start / duration);
        var lastPass = (long)Math.Floor(end / duration);
        if (lastPass - firstPass >= MaxPasses) firstPass = lastPass - MaxPasses + 1;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var passStart = pass * duration;
            foreach (var e in events)
            {
                var at = passStart + e.time;
                if (at > end) break;
                if (at > start || (first && at >= start))
                    if (!RaiseEvent(trackIndex, entry, e)) return false;
            }
            var passEnd = passStart + duration;
            if (passEnd > start && passEnd <= end && !RaiseComplete(trackIndex, entry)) return false;
        }
        return true;
    }

    private bool RaiseComplete(int trackIndex, TrackEntry entry)
    {
        try
        {
            entry.RaiseComplete();
            Complete?.Invoke(entry);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Skeleton] Complete handler of '{entry.Name}' on '{OwnerName}'");
        }
        return ReferenceEquals(GetCurrent(trackIndex), entry);
    }

    private bool RaiseEvent(int trackIndex, TrackEntry entry, SkeletalEventKey e)
    {
        try
        {
            entry.RaiseEvent(e);
            Event?.Invoke(entry, e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"[Skeleton] Event '{e.name}' handler of '{entry.Name}' on '{OwnerName}'");
        }
        return ReferenceEquals(GetCurrent(trackIndex), entry);
    }

    private ClipData? FindClip(string clipName, string what)
    {
        if (data.FindClip(clipName) is { } clip) return clip;
        Log.Warning($"[Skeleton] '{OwnerName}' has no animation '{clipName}' to {what}; ignored.");
        return null;
    }

    private bool ValidTrack(int trackIndex)
    {
        if (trackIndex < 0)
        {
            Log.Warning($"[Skeleton] '{OwnerName}': track {trackIndex} does not exist; ignored.");
            return false;
        }
        while (tracks.Count <= trackIndex) tracks.Add(null);
        return true;
    }
}
