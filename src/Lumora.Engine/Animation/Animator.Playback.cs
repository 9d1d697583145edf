/*
 * Turns a shared controller definition into this animator's own runtime tables and plays them.
 * Bind validates the definition and resolves state and parameter names to array indexes, so later
 * code works with indexes only. Step then loops: it takes condition transitions, finds the
 * earliest end transition within the frame, fires the events up to that point, and either hands
 * the left-over time to the next state or stops and applies the tracks. Event handlers and
 * activation callbacks can re-enter the animator, so Step passes a stamp of changeCount down, and
 * FireEvents and ApplyTracks return false once it no longer matches.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation;

public sealed partial class Animator
{
    // A frame may hand time on through at most this many transitions, so that a cycle of
    // zero-length states cannot spin; the rest of the frame is dropped.
    private const int MaxHops = 8;

    // One frame fires the events of at most this many passes of a looping state (the latest ones).
    private const int MaxPasses = 64;

    private AnimatorController? bound;
    /// <summary>
    /// Needed beside bound because a null controller is a valid binding too: without the flag, null
    /// would look the same before and after Bind.
    /// </summary>
    private bool isBound;
    private StateRuntime[] states = Array.Empty<StateRuntime>();
    private TransitionRuntime[] anyTransitions = Array.Empty<TransitionRuntime>();
    private ParameterRuntime[] parameters = Array.Empty<ParameterRuntime>();
    private readonly Dictionary<int, int> stateByHash = new();
    private readonly Dictionary<int, int> parameterByHash = new();
    private int defaultState = -1;
    private int current = -1;
    /// <summary>
    /// Seconds since the state's start, not wrapped for loops: 2.5 in a looping state of length 1
    /// means half-way through the third pass. FireEvents and FindEndTransition rely on this.
    /// </summary>
    private double time;
    /// <summary>
    /// Set by Enter and cleared once events have been handled. While it is set, an event lying
    /// exactly at the starting time still counts as due.
    /// </summary>
    private bool entering;

    // Grows whenever something outside the step (Play, a disable, a new definition) changes the
    // playback, so a step interrupted by an event handler stops instead of going on with stale state.
    private int changeCount;

    /// <summary>Advances the animator by <paramref name="seconds"/> and applies the current state.</summary>
    internal void Step(float seconds)
    {
        EnsureBound();
        if (current < 0) return;
        // Read after EnsureBound, because Bind raises changeCount itself and an earlier stamp
        // would be stale at once.
        var stamp = changeCount;
        // A negative, zero or non-finite step moves no time, but condition transitions and tracks
        // are still handled.
        double remaining = seconds > 0 && float.IsFinite(seconds) ? seconds : 0;
        var hops = 0;
        while (true)
        {
            if (hops < MaxHops && FindConditionTransition() is { } taken)
            {
                // Costs no time: remaining stays whole, and the new state's conditions are checked
                // before any of it is spent.
                Take(taken);
                hops++;
                continue;
            }
            var s = states[current];
            var from = time;
            var to = from + remaining;
            var end = to;
            var exit = hops < MaxHops ? FindEndTransition(s, from, to, out end) : null;
            // With no time moved, a state with length keeps entering set, so its events at the
            // starting time wait for a step that does move. A zero-length state fires at once,
            // since it may be left in this same pass.
            if (end > from || (entering && s.Length <= 0))
            {
                // Returns before time is written: after a Play from a handler, time already
                // belongs to the newly entered state and must not be overwritten.
                if (!FireEvents(s, from, end, entering, stamp)) return;
                entering = false;
            }
            time = end;
            if (exit is null) break;
            // The state being left shows its values at the moment it ends before the next one starts.
            if (!ApplyTracks(s, stamp)) return;
            // Example: length 1, time 0.9 and a step of 0.25 give to = 1.15 and end = 1, so 0.15
            // seconds go on in the next state.
            remaining = to - end;
            Take(exit);
            hops++;
        }
        ApplyTracks(states[current], stamp);
    }

    private void EnsureBound()
    {
        // Compares references only, so edits inside an already bound definition are not picked up;
        // assigning another controller object is.
        if (isBound && ReferenceEquals(bound, controller)) return;
        Bind();
    }

    private void Bind()
    {
        isBound = true;
        bound = controller;
        changeCount++;
        stateByHash.Clear();
        parameterByHash.Clear();
        current = -1;
        defaultState = -1;
        time = 0;
        if (controller is not { } c)
        {
            states = Array.Empty<StateRuntime>();
            anyTransitions = Array.Empty<TransitionRuntime>();
            parameters = Array.Empty<ParameterRuntime>();
            return;
        }

        var ps = new List<ParameterRuntime>();
        foreach (var p in c.parameters ?? new List<AnimatorParameter>())
        {
            if (p is null) continue;
            var hash = StringToHash(p.name);
            // The index is stored before the item is added, so ps.Count is exactly the slot it
            // will get. Skipped entries leave no gap.
            if (!parameterByHash.TryAdd(hash, ps.Count))
            {
                Log.Warning($"[Animator] Definition '{c.name}' lists parameter '{p.name}' twice; the first one is used.");
                continue;
            }
            ps.Add(new ParameterRuntime(p.name, p.kind, p.defaultBool));
        }
        parameters = ps.ToArray();

        var defs = new List<AnimatorState>();
        foreach (var s in c.states ?? new List<AnimatorState>())
        {
            if (s is null) continue;
            if (!stateByHash.TryAdd(StringToHash(s.name), defs.Count))
            {
                Log.Warning($"[Animator] Definition '{c.name}' lists state '{s.name}' twice; the first one is used.");
                continue;
            }
            defs.Add(s);
        }
        states = new StateRuntime[defs.Count];
        // Runs after both hash tables are complete, because a transition may lead to a state
        // listed further down.
        for (var i = 0; i < defs.Count; i++) states[i] = BuildState(c, defs[i]);
        anyTransitions = BuildTransitions(c, "any state", c.anyStateTransitions);

        if (states.Length > 0)
        {
            defaultState = 0;
            if (!string.IsNullOrEmpty(c.defaultState))
            {
                if (stateByHash.TryGetValue(StringToHash(c.defaultState), out var d)) defaultState = d;
                else Log.Warning($"[Animator] Definition '{c.name}' has no default state '{c.defaultState}'; its first state is used.");
            }
        }
        ResetToDefault();
    }

    private StateRuntime BuildState(AnimatorController c, AnimatorState s)
    {
        var length = float.IsFinite(s.length) ? Math.Max(0, s.length) : 0;
        var tracks = new List<TrackBinding>();
        foreach (var t in s.tracks ?? new List<AnimationTrack>())
            if (t is not null) tracks.Add(new TrackBinding(t));
        var events = new List<AnimationEvent>();
        foreach (var e in s.events ?? new List<AnimationEventKey>())
            if (e is not null) events.Add(new AnimationEvent(this, s.name, e));
        // FireEvents stops at the first event past its window, which is only right when events are
        // in time order.
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return new StateRuntime(s.name, StringToHash(s.name), length, s.loop, tracks.ToArray(), events.ToArray(), BuildTransitions(c, s.name, s.transitions));
    }

    private TransitionRuntime[] BuildTransitions(AnimatorController c, string from, List<AnimatorTransition>? list)
    {
        if (list is null || list.Count == 0) return Array.Empty<TransitionRuntime>();
        var result = new List<TransitionRuntime>();
        foreach (var t in list)
        {
            if (t is null) continue;
            if (!stateByHash.TryGetValue(StringToHash(t.to), out var to))
            {
                Log.Warning($"[Animator] Definition '{c.name}': a transition from '{from}' leads to unknown state '{t.to}'; it is left out.");
                continue;
            }
            var conditions = new List<ConditionRuntime>();
            var valid = true;
            foreach (var cond in t.conditions ?? new List<AnimatorCondition>())
            {
                if (cond is null) continue;
                if (!parameterByHash.TryGetValue(StringToHash(cond.parameter), out var p))
                {
                    Log.Warning($"[Animator] Definition '{c.name}': a transition from '{from}' to '{t.to}' needs unknown parameter '{cond.parameter}'; it is left out.");
                    // One unknown parameter drops the whole transition; dropping just the
                    // condition would let it be taken more easily than defined.
                    valid = false;
                    break;
                }
                conditions.Add(new ConditionRuntime(p, cond.mode));
            }
            if (!valid) continue;
            // An empty condition list holds at every check, so without this the transition would
            // be taken the moment its state starts.
            var onEnd = t.onEnd || conditions.Count == 0;
            result.Add(new TransitionRuntime(to, onEnd, float.IsFinite(t.exitTime) ? Math.Max(0, t.exitTime) : 1f, t.canTransitionToSelf, conditions.ToArray()));
        }
        return result.ToArray();
    }

    private void ResetToDefault()
    {
        for (var i = 0; i < parameters.Length; i++)
            parameters[i].Value = parameters[i].Kind == AnimatorParameterKind.Bool && parameters[i].DefaultBool;
        // Leaves changeCount alone; Bind and OnDisable raise it themselves.
        if (defaultState >= 0) Enter(defaultState, 0);
        else current = -1;
    }

    /// <summary>
    /// Must not raise changeCount: Step gets here through Take, and its stamp would then no longer
    /// match, ending the step at the next event.
    /// </summary>
    private void Enter(int index, double startTime)
    {
        current = index;
        time = startTime;
        entering = true;
        // Objects that were missing or destroyed get one more look-up each time their state starts.
        foreach (var b in states[index].Tracks)
            if (b.Resolved && !b.IsLive) b.Resolved = false;
    }

    private void Take(TransitionRuntime t)
    {
        // Uses up only the triggers this transition names. Other set triggers keep waiting, and
        // bools keep their values.
        foreach (var c in t.Conditions)
            if (c.Mode == AnimatorConditionMode.Trigger) parameters[c.Parameter].Value = false;
        Enter(t.To, 0);
    }

    private TransitionRuntime? FindConditionTransition()
    {
        foreach (var t in anyTransitions)
        {
            // With CanTransitionToSelf false, a bool that stays true does not restart the state it
            // leads to at each check. A state's own transitions are not held to this flag.
            if (t.OnEnd || (!t.CanTransitionToSelf && t.To == current)) continue;
            if (ConditionsHold(t)) return t;
        }
        foreach (var t in states[current].Transitions)
            if (!t.OnEnd && ConditionsHold(t)) return t;
        return null;
    }

    /// <summary>
    /// Picks the end transition reached first between from and to; on a tie the one listed first
    /// wins. Without a match it returns null and at equals to.
    /// </summary>
    private TransitionRuntime? FindEndTransition(StateRuntime s, double from, double to, out double at)
    {
        TransitionRuntime? best = null;
        at = to;
        foreach (var t in s.Transitions)
        {
            if (!t.OnEnd) continue;
            // Length 2 and ExitTime 0.5 give 1 second. If the state is already at 1.5 when the
            // conditions come to hold, from wins and the transition is taken there, so time never
            // runs backwards.
            var threshold = Math.Max(from, s.Length > 0 ? t.ExitTime * (double)s.Length : 0);
            if (threshold > to || (best is not null && threshold >= at) || !ConditionsHold(t)) continue;
            best = t;
            at = threshold;
        }
        return best;
    }

    private bool ConditionsHold(TransitionRuntime t)
    {
        foreach (var c in t.Conditions)
        {
            var value = parameters[c.Parameter].Value;
            // Trigger and IsTrue both need a set value; they differ only in Take, which clears
            // triggers.
            var holds = c.Mode == AnimatorConditionMode.IsFalse ? !value : value;
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>Fires the events of <paramref name="s"/> between two times; false when a handler changed the playback.</summary>
    private bool FireEvents(StateRuntime s, double from, double to, bool includeFrom, int stamp)
    {
        var events = s.Events;
        if (events.Length == 0) return true;
        if (s.Length <= 0)
        {
            // A state without length fires its events once, when it starts, however long it is held.
            if (!includeFrom) return true;
            foreach (var e in events)
                if (!Fire(e, stamp)) return false;
            return true;
        }
        if (!s.Loop)
        {
            // Events beyond the length do not fire in a single-shot state, and once it is held
            // past its end the window is empty.
            var last = Math.Min(to, s.Length);
            foreach (var e in events)
            {
                if (e.Time > last) break;
                // The start is left out by default because an event exactly there fired in the
                // step that ended at that time.
                if (e.Time > from || (includeFrom && e.Time >= from))
                    if (!Fire(e, stamp)) return false;
            }
            return true;
        }
        var length = (double)s.Length;
        // Example: length 1, from 0.9 to 2.3 covers passes 0 to 2. An event at 0.2 fires at 1.2
        // and 2.2; one at 0.5 fires only at 1.5.
        var firstPass = (long)Math.Floor(from / length);
        var lastPass = (long)Math.Floor(to / length);
        if (lastPass - firstPass >= MaxPasses) firstPass = lastPass - MaxPasses + 1;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var passStart = pass * length;
            foreach (var e in events)
            {
                var at = passStart + e.Time;
                if (at > to) break;
                if (at > from || (includeFrom && at >= from))
                    if (!Fire(e, stamp)) return false;
            }
        }
        return true;
    }

    private bool Fire(AnimationEvent e, int stamp)
    {
        var receivers = e.Call.InvokeOn(SceneObject, "[Animator] Animation event");
        if (receivers == 0 && !e.WarnedNoReceiver)
        {
            e.WarnedNoReceiver = true;
            Log.Warning($"[Animator] Animation event '{e.FunctionName}' of state '{e.StateName}' on '{ObjectName}' has no receiver.");
        }
        return stamp == changeCount && !IsDestroyed;
    }

    private bool ApplyTracks(StateRuntime s, int stamp)
    {
        var tracks = s.Tracks;
        if (tracks.Length == 0) return true;
        float t;
        // At time 2.5 with length 1, a looping state reads its curves at 0.5 and a single-shot
        // state at 1.
        if (s.Length <= 0) t = 0;
        else if (s.Loop) t = (float)(time % s.Length);
        else t = (float)Math.Min(time, s.Length);
        foreach (var b in tracks)
        {
            if (!b.Resolved) Resolve(b);
            if (!b.IsLive) continue;
            var v = b.Definition.curve?.Evaluate(t) ?? 0;
            var target = b.Target!;
            switch (b.Definition.kind)
            {
                case AnimationTrackKind.Active:
                    target.SetActive(v >= 0.5f);
                    // Switching an object can run code that changes the playback, even this
                    // animator's own OnDisable; the remaining tracks would then belong to a state
                    // that is no longer current.
                    if (stamp != changeCount) return false;
                    break;
                case AnimationTrackKind.PositionX:
                case AnimationTrackKind.PositionY:
                case AnimationTrackKind.PositionZ:
                {
                    var p = target.Transform.LocalPosition;
                    // The subtraction gives axis 0, 1 or 2 only while the X, Y and Z kinds stay
                    // consecutive in the enum. The other axes are written back as read, so
                    // separate tracks can drive them.
                    if (SetAxis(ref p, b.Definition.kind - AnimationTrackKind.PositionX, v)) target.Transform.LocalPosition = p;
                    break;
                }
                case AnimationTrackKind.ScaleX:
                case AnimationTrackKind.ScaleY:
                case AnimationTrackKind.ScaleZ:
                {
                    var p = target.Transform.LocalScale;
                    if (SetAxis(ref p, b.Definition.kind - AnimationTrackKind.ScaleX, v)) target.Transform.LocalScale = p;
                    break;
                }
                case AnimationTrackKind.Alpha:
                    if (b.Alpha!.Alpha != v) b.Alpha.Alpha = v;
                    break;
                case AnimationTrackKind.Float:
                    b.Field!.Set(b.Component!, v);
                    break;
            }
        }
        return true;
    }

    private static bool SetAxis(ref System.Numerics.Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                if (v.X == value) return false;
                v.X = value;
                return true;
            case 1:
                if (v.Y == value) return false;
                v.Y = value;
                return true;
            default:
                if (v.Z == value) return false;
                v.Z = value;
                return true;
        }
    }

    private void Resolve(TrackBinding b)
    {
        // Set even if the look-up fails, so a missing object is not searched for in each frame;
        // Enter clears it for another try.
        b.Resolved = true;
        b.Target = null;
        b.Alpha = null;
        b.Component = null;
        var def = b.Definition;
        var target = string.IsNullOrEmpty(def.path) ? SceneObject : SceneObject.Find(def.path);
        if (target is null || target.IsDestroyed)
        {
            WarnOnce(b, $"[Animator] '{ObjectName}' has no object '{def.path}' for its {def.kind} track.");
            return;
        }
        switch (def.kind)
        {
            case AnimationTrackKind.Alpha:
                b.Alpha = target.GetComponent<IAlphaTarget>();
                if (b.Alpha is null)
                {
                    WarnOnce(b, $"[Animator] Object '{target.Name}' under '{ObjectName}' has nothing with an opacity for its Alpha track.");
                    return;
                }
                break;
            case AnimationTrackKind.Float:
                b.Field = FloatField.Find(def.componentType, def.field);
                b.Component = b.Field is null ? null : target.GetComponent(b.Field.ComponentType);
                if (b.Component is null)
                {
                    WarnOnce(b, $"[Animator] Object '{target.Name}' under '{ObjectName}' has no float field '{def.componentType}.{def.field}'.");
                    return;
                }
                break;
        }
        // Assigned last: every failure above leaves Target null, so IsLive is false and
        // ApplyTracks can rely on Alpha, Field and Component.
        b.Target = target;
    }

    private static void WarnOnce(TrackBinding b, string message)
    {
        // Enter does not clear Warned, so repeated look-ups stay quiet until Bind builds new
        // bindings.
        if (b.Warned) return;
        b.Warned = true;
        Log.Warning(message);
    }

    private sealed record StateRuntime(string Name, int Hash, float Length, bool Loop, TrackBinding[] Tracks, AnimationEvent[] Events, TransitionRuntime[] Transitions);

    private sealed record TransitionRuntime(int To, bool OnEnd, float ExitTime, bool CanTransitionToSelf, ConditionRuntime[] Conditions);

    private readonly record struct ConditionRuntime(int Parameter, AnimatorConditionMode Mode);

    /// <summary>
    /// A mutable struct: change Value through the array element, as a local copy would lose the
    /// write.
    /// </summary>
    private struct ParameterRuntime(string name, AnimatorParameterKind kind, bool defaultBool)
    {
        public readonly string Name = name;
        public readonly AnimatorParameterKind Kind = kind;
        public readonly bool DefaultBool = defaultBool;
        public bool Value;
    }

    /// <summary>Where one track of one state writes, looked up on first use and kept.</summary>
    private sealed class TrackBinding(AnimationTrack definition)
    {
        public readonly AnimationTrack Definition = definition;
        public bool Resolved;
        public bool Warned;
        public SceneObject? Target;
        public IAlphaTarget? Alpha;
        public Component? Component;
        public FloatField? Field;

        /// <summary>
        /// An opacity target that is not an EngineObject has no destroyed state to test, so it
        /// counts as live as long as its object does.
        /// </summary>
        public bool IsLive => Target is { IsDestroyed: false } && Definition.kind switch
        {
            AnimationTrackKind.Alpha => Alpha is not EngineObject { IsDestroyed: true },
            AnimationTrackKind.Float => Component is { IsDestroyed: false },
            _ => true,
        };
    }
}
