using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation.Timeline;

/// <summary>
/// Plays a <see cref="TimelineDefinition"/> on the objects its tracks are bound to.
/// <para>
/// While playing (and not in <see cref="TimelineUpdateMode.Manual"/>), each frame's update moves the
/// time on by the scaled or unscaled frame time, delivers every marker whose time lies in
/// [old time, new time) once, in time order, and evaluates the tracks at the new time. Reaching the
/// end delivers the markers up to and including the end, then holds, loops or stops as
/// <see cref="wrapMode"/> says. Setting <see cref="CurrentTime"/> never delivers markers, forwards or
/// backwards, and does not evaluate: call <see cref="Evaluate"/> (a playing timeline evaluates on
/// its next step).
/// </para>
/// <para>
/// In manual mode the game drives it: it reads and sets <see cref="CurrentTime"/>, reads a track's markers
/// with <see cref="GetMarkers"/>, pushes the ones it passed with <see cref="DeliverMarker"/> and calls
/// <see cref="Evaluate"/>; or it calls <see cref="Advance"/>, which does all three the way playing does.
/// </para>
/// While markers are delivered, <see cref="CurrentTime"/> already reads the step's new time. A marker
/// handler that moves the time, stops the timeline or gives the player another timeline ends the
/// step it was delivered in; one that pauses lets the step finish (the markers already passed still
/// arrive), and the timeline moves no further.
/// </summary>
public sealed class TimelinePlayer : Component
{
    public TimelineDefinition? timeline;
    public TimelineUpdateMode updateMode = TimelineUpdateMode.Scaled;
    public TimelineWrapMode wrapMode = TimelineWrapMode.Hold;
    public bool playOnStart;

    // A frame loops a short timeline at most this many times; the rest of the frame is dropped.
    private const int MaxLoops = 16;

    private TimelineDefinition? bound;
    private bool isBound;
    private TrackBinding[] tracks = Array.Empty<TrackBinding>();
    private MarkerEntry[] markersInTimeOrder = Array.Empty<MarkerEntry>();
    private double time;

    // Grows when the time is moved from outside a step (set, stopped, a new timeline), so a step
    // whose marker handler did so ends instead of overwriting it.
    private int changeCount;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds from the start; never negative. Setting it delivers no marker.</summary>
    public double CurrentTime
    {
        get => time;
        set
        {
            time = double.IsFinite(value) ? Math.Max(0, value) : 0;
            changeCount++;
        }
    }

    public double Duration => timeline is { } t && float.IsFinite(t.duration) ? Math.Max(0, t.duration) : 0;

    public int TrackCount
    {
        get
        {
            EnsureBound();
            return tracks.Length;
        }
    }

    public TimelineTrack GetTrack(int index)
    {
        EnsureBound();
        return tracks[index].Definition;
    }

    /// <summary>The markers of a track, as authored.</summary>
    public IReadOnlyList<TimelineMarker> GetMarkers(int trackIndex)
    {
        EnsureBound();
        return tracks[trackIndex].Definition.markers ?? (IReadOnlyList<TimelineMarker>)Array.Empty<TimelineMarker>();
    }

    /// <summary>Plays from the current time (after <see cref="Stop"/>, from the start).</summary>
    public void Play()
    {
        EnsureBound();
        if (timeline is null)
        {
            Log.Warning($"[Timeline] '{SceneObject.Name}' has no timeline to play.");
            return;
        }
        if (IsPlaying) return;
        IsPlaying = true;
        foreach (var t in tracks)
            if (t.Resolved && t.Target is not { IsDestroyed: false }) t.Resolved = false;
    }

    /// <summary>Stops where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start (without evaluating).</summary>
    public void Stop()
    {
        IsPlaying = false;
        time = 0;
        changeCount++;
    }

    /// <summary>Applies every track at the current time: activation flags and positions.</summary>
    public void Evaluate()
    {
        EnsureBound();
        var duration = Duration;
        var t = Math.Min(time, duration);
        var atEnd = time >= duration;
        foreach (var b in tracks)
        {
            var def = b.Definition;
            if (def.kind == TimelineTrackKind.Signal) continue;
            var target = Target(b);
            if (target is null) continue;
            if (def.kind == TimelineTrackKind.Activation) target.SetActive(IsActiveAt(def, t, atEnd));
            else if (def.kind == TimelineTrackKind.Position && b.Keys.Length > 0)
            {
                var p = Sample(b.Keys, (float)t, def.interpolation);
                if (target.Transform.LocalPosition != p) target.Transform.LocalPosition = p;
            }
        }
    }

    /// <summary>
    /// Moves the time on by <paramref name="seconds"/> as playing does, playing or not: delivers the
    /// markers passed, evaluates, and holds, loops or stops at the end.
    /// </summary>
    public void Advance(double seconds)
    {
        EnsureBound();
        if (timeline is null || !(seconds >= 0) || double.IsInfinity(seconds)) return;
        var stamp = changeCount;
        var duration = Duration;
        var from = time;
        var to = from + seconds;
        if (to < duration)
        {
            time = to;
            if (!Deliver(from, to, includeEnd: false, stamp)) return;
            Evaluate();
            return;
        }
        switch (wrapMode)
        {
            case TimelineWrapMode.Loop when duration > 0:
                for (var loops = 0; to >= duration && loops < MaxLoops; loops++)
                {
                    time = duration;
                    if (!Deliver(from, duration, includeEnd: true, stamp)) return;
                    from = 0;
                    to -= duration;
                }
                if (to >= duration) to %= duration;
                time = to;
                if (!Deliver(0, to, includeEnd: false, stamp)) return;
                Evaluate();
                break;
            case TimelineWrapMode.None:
                time = duration;
                if (from < duration && !Deliver(from, duration, includeEnd: true, stamp)) return;
                Evaluate();
                if (stamp != changeCount) return;
                IsPlaying = false;
                time = 0;
                changeCount++;
                break;
            default:
                time = duration;
                if (from < duration && !Deliver(from, duration, includeEnd: true, stamp)) return;
                Evaluate();
                break;
        }
    }

    /// <summary>Pushes one marker of a track to that track's object (its receivers and its operation).</summary>
    public void DeliverMarker(int trackIndex, TimelineMarker marker)
    {
        EnsureBound();
        if ((uint)trackIndex >= (uint)tracks.Length || marker is null) return;
        var b = tracks[trackIndex];
        Send(b, marker, FindCall(b, marker));
    }

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || updateMode == TimelineUpdateMode.Manual) return;
        Advance(updateMode == TimelineUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private bool Deliver(double from, double to, bool includeEnd, int stamp)
    {
        foreach (var m in markersInTimeOrder)
        {
            var at = (double)m.Marker.time;
            if (at < from) continue;
            if (at > to || (at == to && !includeEnd)) break;
            Send(m.Track, m.Marker, m.Call);
            if (stamp != changeCount || IsDestroyed) return false;
        }
        return true;
    }

    private void Send(TrackBinding track, TimelineMarker marker, OperationCall? call)
    {
        var target = Target(track);
        if (target is null) return;
        var components = target.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not ITimelineMarkerReceiver receiver || components[i].IsDestroyed) continue;
            try
            {
                receiver.OnMarker(this, marker);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Timeline] Marker '{marker.name}' on {components[i].GetType().Name} of '{target.Name}'");
            }
        }
        if (call is not null && call.InvokeOn(target, "[Timeline] Marker") == 0)
            Log.Warning($"[Timeline] Marker '{marker.name}' of '{SceneObject.Name}': nothing on '{target.Name}' has '{marker.operation}'.");
    }

    private OperationCall? FindCall(TrackBinding track, TimelineMarker marker)
    {
        foreach (var m in markersInTimeOrder)
            if (ReferenceEquals(m.Marker, marker) && ReferenceEquals(m.Track, track)) return m.Call;
        return string.IsNullOrEmpty(marker.operation) ? null : new OperationCall(marker.operation, marker.stringArgument, marker.intArgument, marker.floatArgument, marker);
    }

    private SceneObject? Target(TrackBinding b)
    {
        if (!b.Resolved)
        {
            b.Resolved = true;
            var path = b.Definition.path;
            b.Target = string.IsNullOrEmpty(path) ? SceneObject : SceneObject.Find(path) ?? Scene?.Find(path);
            if (b.Target is null && !b.Warned)
            {
                b.Warned = true;
                Log.Warning($"[Timeline] '{SceneObject.Name}': track '{b.Definition.name}' finds no object '{path}'.");
            }
        }
        return b.Target is { IsDestroyed: false } t ? t : null;
    }

    private static bool IsActiveAt(TimelineTrack track, double t, bool atEnd)
    {
        if (track.intervals is not { } intervals) return false;
        foreach (var i in intervals)
        {
            if (t < i.start) continue;
            // At the very end of a held timeline, an interval that runs to the end stays on.
            if (t < i.end || (atEnd && t >= i.end && t <= i.end + 1e-6)) return true;
        }
        return false;
    }

    private static Vector3 Sample(PositionKey[] keys, float t, PositionInterpolation mode)
    {
        if (t <= keys[0].time) return keys[0].position;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t >= b.time) continue;
            var a = keys[i - 1];
            if (mode == PositionInterpolation.Step) return a.position;
            var span = b.time - a.time;
            var s = span <= 0 ? 1f : (t - a.time) / span;
            if (mode == PositionInterpolation.Smooth) s = s * s * (3 - 2 * s);
            return Vector3.Lerp(a.position, b.position, s);
        }
        return keys[^1].position;
    }

    private void EnsureBound()
    {
        if (isBound && ReferenceEquals(bound, timeline)) return;
        isBound = true;
        bound = timeline;
        changeCount++;
        var defs = timeline?.tracks;
        var list = new List<TrackBinding>();
        var markers = new List<MarkerEntry>();
        if (defs is not null)
        {
            foreach (var d in defs)
            {
                if (d is null) continue;
                var binding = new TrackBinding(d);
                list.Add(binding);
                foreach (var m in d.markers ?? new List<TimelineMarker>())
                {
                    if (m is null) continue;
                    var call = string.IsNullOrEmpty(m.operation) ? null : new OperationCall(m.operation, m.stringArgument ?? "", m.intArgument, m.floatArgument, m);
                    markers.Add(new MarkerEntry(binding, m, call, markers.Count));
                }
            }
        }
        // Time order; markers at the same time keep their track and list order.
        markers.Sort(static (a, b) => a.Marker.time != b.Marker.time ? a.Marker.time.CompareTo(b.Marker.time) : a.Order.CompareTo(b.Order));
        tracks = list.ToArray();
        markersInTimeOrder = markers.ToArray();
    }

    private sealed class TrackBinding
    {
        public readonly TimelineTrack Definition;

        // A sorted copy: content may list keys out of order, and the definition is never changed.
        public readonly PositionKey[] Keys;

        public TrackBinding(TimelineTrack definition)
        {
            Definition = definition;
            Keys = definition.keys?.ToArray() ?? Array.Empty<PositionKey>();
            Array.Sort(Keys, static (a, b) => a.time.CompareTo(b.time));
        }

        public bool Resolved;
        public bool Warned;
        public SceneObject? Target;
    }

    private sealed record MarkerEntry(TrackBinding Track, TimelineMarker Marker, OperationCall? Call, int Order);
}
