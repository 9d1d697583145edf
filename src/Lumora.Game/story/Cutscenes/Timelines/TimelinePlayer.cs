using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Story.Cutscenes.Timelines;

/// <summary>
/// Plays a <see cref="CutsceneTimeline"/> over the objects under its own object. While playing it
/// advances by scaled time each frame, unless <see cref="manualUpdate"/> leaves that to the
/// script (<see cref="Advance"/>); every signal whose time lies in [old time, new time) goes to
/// <see cref="Receiver"/> in order, and at the timeline's end it stops. The document is checked
/// once, when it first plays: each problem is logged with the file, and a track whose target is
/// missing or a signal the receiver does not know is left out.
/// </summary>
public sealed class TimelinePlayer : Component
{
    public CutsceneTimeline? timeline;

    /// <summary>When set, only <see cref="Advance"/> moves the time.</summary>
    public bool manualUpdate;

    /// <summary>The script the signals call; set by the script before it plays.</summary>
    [NonSerialized] public ITimelineReceiver? Receiver;

    private readonly List<(CutsceneTimeline.Track track, SceneObject target)> bound = new();
    private readonly List<CutsceneTimeline.Signal> signals = new();
    private bool checkedDocument;

    /// <summary>Seconds from the timeline's start.</summary>
    public float time { get; private set; }

    public bool playing { get; private set; }

    /// <summary>The problems found when the timeline was checked.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Plays from the current time (from 0 the first time).</summary>
    public void Play()
    {
        Check();
        playing = timeline is not null;
        Evaluate();
    }

    public void Stop() => playing = false;

    /// <summary>Jumps to <paramref name="seconds"/> (clamped to the timeline) and shows that moment; no signal fires.</summary>
    public void SetTime(float seconds)
    {
        Check();
        time = Math.Clamp(seconds, 0f, timeline?.length ?? 0f);
        Evaluate();
    }

    /// <summary>Moves the time on by <paramref name="seconds"/>, firing the signals passed, and shows the new moment.</summary>
    public void Advance(float seconds)
    {
        if (!playing || timeline is null || !(seconds > 0)) return;
        var from = time;
        var to = Math.Min(from + seconds, timeline.length);
        time = to;
        foreach (var signal in signals.ToArray())
        {
            if (signal.time < from || signal.time >= to) continue;
            // A signal may end the cutscene; nothing after it plays on a stopped timeline.
            if (!playing) break;
            Receiver?.OnSignal(signal.call, signal.index);
        }
        Evaluate();
        if (time >= timeline.length)
        {
            // The last moment's signals fire too.
            foreach (var signal in signals.ToArray())
                if (playing && signal.time >= timeline.length) Receiver?.OnSignal(signal.call, signal.index);
            playing = false;
        }
    }

    protected override void Update()
    {
        if (playing && !manualUpdate) Advance(Time.DeltaTime);
    }

    private void Check()
    {
        if (checkedDocument || timeline is null) return;
        checkedDocument = true;
        Problems.AddRange(timeline.Problems(Receiver?.Calls ?? []));
        foreach (var track in timeline.tracks)
        {
            if (track?.keys is not { Count: > 0 }) continue;
            var target = string.IsNullOrEmpty(track.target) ? null : SceneObject.Find(track.target);
            if (target is null)
            {
                Problems.Add($"{timeline.ContentPath}: the track's target '{track.target}' is not under '{SceneObject.Name}'; the track is left out.");
                continue;
            }
            bound.Add((track, target));
        }
        foreach (var signal in timeline.signals)
            if (signal is not null && (Receiver?.Calls.Contains(signal.call) ?? false)) signals.Add(signal);
        foreach (var problem in Problems) Log.Error("[Timeline] " + problem);
    }

    private void Evaluate()
    {
        foreach (var (track, target) in bound)
        {
            if (!target.IsAlive()) continue;
            switch (track.property)
            {
                case CutsceneTimeline.Property.Position:
                    SetPosition(target, PositionAt(track.keys, time));
                    break;
                case CutsceneTimeline.Property.Alpha:
                    SetAlpha(target, Math.Clamp(ValueAt(track.keys, time, blend: true), 0f, 1f));
                    break;
                case CutsceneTimeline.Property.Active:
                    var shown = ValueAt(track.keys, time, blend: false) >= 0.5f;
                    if (target.ActiveSelf != shown) target.SetActive(shown);
                    break;
                case CutsceneTimeline.Property.Facing:
                    var scale = target.Transform.LocalScale;
                    var x = MathF.Abs(scale.X) * (ValueAt(track.keys, time, blend: false) < 0 ? -1 : 1);
                    if (x != scale.X) target.Transform.LocalScale = scale with { X = x };
                    break;
            }
        }
    }

    private static void SetPosition(SceneObject target, Vector2 at)
    {
        if (target.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = at;
        else target.Transform.LocalPosition = new Vector3(at.X, at.Y, target.Transform.LocalPosition.Z);
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
        else if (target.GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color with { A = alpha };
        else if (target.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = sprite.Color with { A = alpha };
    }

    // Keys are in time order (the check reports any that are not); before the first and after the last the ends hold.
    private static Vector2 PositionAt(List<CutsceneTimeline.Key> keys, float t)
    {
        var (a, b, share) = Span(keys, t);
        return Vector2.Lerp(a.position, b.position, share);
    }

    private static float ValueAt(List<CutsceneTimeline.Key> keys, float t, bool blend)
    {
        var (a, b, share) = Span(keys, t);
        return blend ? a.value + (b.value - a.value) * share : share >= 1f ? b.value : a.value;
    }

    private static (CutsceneTimeline.Key a, CutsceneTimeline.Key b, float share) Span(List<CutsceneTimeline.Key> keys, float t)
    {
        var first = keys[0];
        if (t <= first.time) return (first, first, 0f);
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t >= b.time) continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            return (a, b, span > 0 ? (t - a.time) / span : 1f);
        }
        var last = keys[^1];
        return (last, last, 1f);
    }
}
