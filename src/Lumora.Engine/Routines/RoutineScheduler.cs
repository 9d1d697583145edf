using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Routines;

/// <summary>
/// Runs routines: iterators that yield wait values (null for the next frame, <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitFrames"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, <see cref="WaitEndOfFrame"/>, a nested iterator or a
/// <see cref="RoutineHandle"/> to wait for). A routine's first step runs when it is started; later
/// steps run once per frame after the updates. A routine waiting for another (a nested iterator
/// or a handle) resumes in the frame the other one ends, right after it; if the other one had
/// already ended when it was yielded, the waiter resumes next frame. Stopping a routine also stops
/// the nested iterator it is running, but not a routine it waits for by handle. A routine owned by
/// a component ends with that component and is paused while its object is inactive: frames and
/// seconds spent inactive do not count towards its wait. Records are pooled, so a steady set of
/// routines allocates nothing per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-5;

    private readonly EngineTime time;
    private readonly List<Record> active = new();
    private readonly Stack<Record> pool = new();
    private int passDepth;
    private int passNumber;
    private bool needsCompact;

    public RoutineScheduler(EngineTime time)
    {
        this.time = time;
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in active) if (r.Running) n++;
            return n;
        }
    }

    public RoutineHandle Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (needsCompact && passDepth == 0) Compact();
        var r = pool.Count > 0 ? pool.Pop() : new Record();
        r.Iterator = routine;
        r.Owner = owner;
        r.Running = true;
        r.Paused = false;
        r.Kind = WaitKind.NextFrame;
        active.Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) End(handle.Record!);
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Running && ReferenceEquals(active[i].Owner, owner)) End(active[i]);
    }

    /// <summary>Stops every routine of this scheduler.</summary>
    public void StopAll()
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Running) End(active[i]);
    }

    /// <summary>Resumes the routines whose wait is over (all waits except end-of-frame).</summary>
    public void RunFramePhase() => RunPass(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFramePhase() => RunPass(endOfFrame: true);

    private void RunPass(bool endOfFrame)
    {
        passDepth++;
        passNumber++;
        try
        {
            var n = active.Count;
            for (var i = 0; i < n; i++)
            {
                var r = active[i];
                if (!r.Running) continue;
                if (!OwnerCanRun(r)) continue;
                // Already resumed in this pass by the end of a routine it waited for.
                if (r.LastPass == passNumber) continue;
                if ((r.Kind == WaitKind.EndOfFrame) != endOfFrame) continue;
                if (r.StartedFrame == time.FrameCount && r.Kind != WaitKind.EndOfFrame) continue;
                if (Ready(r)) Advance(r);
            }
        }
        finally
        {
            passDepth--;
        }
        if (passDepth == 0 && needsCompact) Compact();
    }

    /// <summary>Returns ended records to the pool; called after each frame's passes.</summary>
    internal void Tidy()
    {
        if (passDepth == 0 && needsCompact) Compact();
    }

    private bool OwnerCanRun(Record r)
    {
        if (r.Owner is not { } owner) return true;
        if (owner.IsDestroyed) { End(r); return false; }
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            if (!r.Paused)
            {
                r.Paused = true;
                r.PausedAt = ClockOf(r.Kind);
            }
            return false;
        }
        if (r.Paused)
        {
            // A pause holds the clock of a timed wait: the time spent inactive is added on.
            r.Paused = false;
            r.WakeAt += ClockOf(r.Kind) - r.PausedAt;
        }
        return true;
    }

    private double ClockOf(WaitKind kind) => kind switch
    {
        WaitKind.ScaledTime => time.TimePrecise,
        WaitKind.RealTime => time.RealtimeSinceStartup,
        _ => 0,
    };

    private bool Ready(Record r)
    {
        switch (r.Kind)
        {
            case WaitKind.NextFrame:
            case WaitKind.EndOfFrame:
                return true;
            case WaitKind.Frames:
                return --r.FramesLeft <= 0;
            case WaitKind.ScaledTime:
                return time.TimePrecise + Epsilon >= r.WakeAt;
            case WaitKind.RealTime:
                return time.RealtimeSinceStartup + Epsilon >= r.WakeAt;
            case WaitKind.Until:
                return Evaluate(r, r.Condition!, expected: true);
            case WaitKind.While:
                return Evaluate(r, r.Condition!, expected: false);
            case WaitKind.Routine:
                return !r.WaitingFor.IsRunning;
            default:
                return true;
        }
    }

    private bool Evaluate(Record r, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            Log.Exception(e, "A routine's wait condition failed");
            End(r);
            return false;
        }
    }

    private void Advance(Record r)
    {
        r.LastPass = passNumber;
        bool more;
        try
        {
            more = r.Iterator!.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, r.Owner is { } o ? $"Routine of {o.GetType().Name} on '{o.SceneObject.Name}'" : "Routine");
            more = false;
        }
        if (!r.Running) return;
        if (!more)
        {
            End(r);
            ResumeWaitersOf(r);
            return;
        }
        r.StartedFrame = time.FrameCount;
        Interpret(r, r.Iterator!.Current);
    }

    // Without this, a waiter placed before the awaited routine in the list would see it still
    // running and lose a frame, so a chain of nested iterators would drift a frame per level.
    private void ResumeWaitersOf(Record ended)
    {
        if (ended.Waiters == 0 || passDepth == 0) return;
        ended.Waiters = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var w = active[i];
            if (!w.Running || w.Kind != WaitKind.Routine || w.LastPass == passNumber) continue;
            if (!ReferenceEquals(w.WaitingFor.Record, ended) || w.WaitingFor.Generation != ended.Generation) continue;
            if (OwnerCanRun(w)) Advance(w);
        }
    }

    private void Interpret(Record r, object? wait)
    {
        r.Condition = null;
        r.WaitingFor = default;
        r.OwnsWaitingFor = false;
        switch (wait)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                r.Kind = WaitKind.ScaledTime;
                r.WakeAt = time.TimePrecise + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.Kind = WaitKind.RealTime;
                r.WakeAt = time.RealtimeSinceStartup + s.Seconds;
                break;
            case WaitFrames f:
                r.Kind = WaitKind.Frames;
                r.FramesLeft = f.Frames;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Condition = u.Condition;
                break;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.Condition = w.Condition;
                break;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case RoutineHandle h:
                r.Kind = WaitKind.Routine;
                r.WaitingFor = h;
                if (h.IsRunning) h.Record!.Waiters++;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.WaitingFor = Start(nested, r.Owner);
                r.OwnsWaitingFor = true;
                if (r.WaitingFor.IsRunning) r.WaitingFor.Record!.Waiters++;
                break;
            default:
                Log.Warning($"A routine yielded an unknown wait '{wait.GetType().Name}'; it resumes next frame.");
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }

    // Ended records are compacted later, never while a list walk is in progress.
    private void End(Record r)
    {
        r.Running = false;
        needsCompact = true;
        // A nested iterator is part of its parent; a routine waited for by handle is not.
        if (r.OwnsWaitingFor && r.WaitingFor.IsRunning) End(r.WaitingFor.Record!);
    }

    private void Compact()
    {
        needsCompact = false;
        var w = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Running) { active[w++] = r; continue; }
            r.Generation++;
            r.Iterator = null;
            r.Owner = null;
            r.Condition = null;
            r.WaitingFor = default;
            r.OwnsWaitingFor = false;
            r.Waiters = 0;
            pool.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
    }

    internal enum WaitKind
    {
        NextFrame,
        Frames,
        ScaledTime,
        RealTime,
        Until,
        While,
        EndOfFrame,
        Routine,
    }

    internal sealed class Record
    {
        public IEnumerator? Iterator;
        public Component? Owner;
        public int Generation;
        public bool Running;
        public WaitKind Kind;
        public double WakeAt;
        public int FramesLeft;
        public int StartedFrame;
        public Func<bool>? Condition;
        public RoutineHandle WaitingFor;

        /// <summary><see cref="WaitingFor"/> is a nested iterator this routine started, stopped with it.</summary>
        public bool OwnsWaitingFor;

        /// <summary>How many routines began waiting for this one (a hint: some may have stopped since).</summary>
        public int Waiters;

        /// <summary>The scheduler pass in which this routine last stepped.</summary>
        public int LastPass;

        /// <summary>The owner is inactive; <see cref="PausedAt"/> is the wait's clock when that was noticed.</summary>
        public bool Paused;
        public double PausedAt;
    }
}
