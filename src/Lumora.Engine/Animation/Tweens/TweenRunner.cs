using System.Numerics;
using System.Runtime.CompilerServices;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation.Tweens;

/// <summary>
/// Runs tweens: a position, a local scale or an opacity moving from its current value to a target
/// over a duration, with an easing, on scaled or unscaled engine time. Each tween captures its
/// start value when it is created and is stepped once per frame in this component's update, from
/// the frame after it was created. At the end the target holds the exact end value and the
/// completion callback runs once. A tween whose target object was destroyed ends silently.
/// Records are pooled, so a steady set of tweens allocates nothing per frame.
/// <para>Any component may own a runner; <see cref="Shared"/> gives each scene one of its own.</para>
/// </summary>
public sealed class TweenRunner : Component
{
    private static readonly ConditionalWeakTable<Scene, TweenRunner> shared = new();
    private readonly List<Record> active = new();
    private readonly Stack<Record> pool = new();
    private int passDepth;
    private bool needsCompact;

    /// <summary>Tweens started and not yet ended.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in active) if (r.Active) n++;
            return n;
        }
    }

    /// <summary>The scene's own runner, created on first use (on a root object named "Tweens").</summary>
    public static TweenRunner Shared(Scene scene)
    {
        if (shared.TryGetValue(scene, out var runner) && runner.IsAlive() && runner.SceneObject.IsAlive()) return runner;
        var host = scene.CreateObject("Tweens");
        runner = host.AddComponent<TweenRunner>();
        shared.AddOrUpdate(scene, runner);
        return runner;
    }

    /// <summary>Moves <paramref name="target"/> to the world position <paramref name="to"/>.</summary>
    public TweenHandle Move(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad, TimeMode time = TimeMode.Scaled, Action? onComplete = null) =>
        TransformTween(Kind.Move, target, target?.Position ?? default, to, duration, ease, time, onComplete);

    /// <summary>Moves <paramref name="target"/> to the local position <paramref name="to"/>.</summary>
    public TweenHandle MoveLocal(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad, TimeMode time = TimeMode.Scaled, Action? onComplete = null) =>
        TransformTween(Kind.MoveLocal, target, target?.LocalPosition ?? default, to, duration, ease, time, onComplete);

    /// <summary>Scales <paramref name="target"/> to the local scale <paramref name="to"/>.</summary>
    public TweenHandle Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad, TimeMode time = TimeMode.Scaled, Action? onComplete = null) =>
        TransformTween(Kind.Scale, target, target?.LocalScale ?? default, to, duration, ease, time, onComplete);

    private TweenHandle TransformTween(Kind kind, Transform target, Vector3 from, Vector3 to, float duration, Ease ease, TimeMode time, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = Begin(kind, duration, ease, time, onComplete);
        r.Transform = target;
        r.From = from;
        r.To = to;
        return new TweenHandle(r);
    }

    /// <summary>Fades <paramref name="target"/> to the opacity <paramref name="to"/>.</summary>
    public TweenHandle Fade(IAlphaTarget target, float to, float duration, Ease ease = Ease.OutQuad, TimeMode time = TimeMode.Scaled, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = Begin(Kind.Fade, duration, ease, time, onComplete);
        r.Alpha = target;
        r.From = new Vector3(target.Alpha, 0, 0);
        r.To = new Vector3(to, 0, 0);
        return new TweenHandle(r);
    }

    /// <summary>Kills every tween of <paramref name="target"/> (a <see cref="Transform"/> or an <see cref="IAlphaTarget"/>); returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.Active) continue;
            if (!ReferenceEquals(r.Transform, target) && !ReferenceEquals(r.Alpha, target)) continue;
            End(r, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween of this runner.</summary>
    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Active) End(active[i], complete);
    }

    protected internal override void Update() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected internal override void OnDestroy() => KillAll();

    /// <summary>Advances every tween by the frame's scaled or unscaled time, as each tween asked.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        passDepth++;
        try
        {
            // Tweens started by a completion callback join the next pass.
            var n = active.Count;
            for (var i = 0; i < n; i++)
            {
                var r = active[i];
                if (!r.Active) continue;
                if (TargetGone(r))
                {
                    Retire(r);
                    continue;
                }
                r.Elapsed += r.TimeMode == TimeMode.Unscaled ? unscaledDelta : scaledDelta;
                var t = r.Duration <= 0 ? 1f : Math.Min(1f, r.Elapsed / r.Duration);
                Apply(r, Easing.Evaluate(r.Ease, t));
                if (t >= 1f) Finish(r);
            }
        }
        finally
        {
            passDepth--;
        }
        if (passDepth == 0 && needsCompact) Compact();
    }

    internal void End(Record r, bool complete)
    {
        if (!r.Active) return;
        if (complete && !TargetGone(r))
        {
            Apply(r, 1f);
            Finish(r);
            return;
        }
        Retire(r);
    }

    private Record Begin(Kind kind, float duration, Ease ease, TimeMode time, Action? onComplete)
    {
        if (needsCompact && passDepth == 0) Compact();
        var r = pool.Count > 0 ? pool.Pop() : new Record();
        r.Runner = this;
        r.Kind = kind;
        r.Duration = float.IsNaN(duration) ? 0 : Math.Max(0, duration);
        r.Elapsed = 0;
        r.Ease = ease;
        r.TimeMode = time;
        r.OnComplete = onComplete;
        r.Active = true;
        active.Add(r);
        return r;
    }

    private static bool TargetGone(Record r)
    {
        if (r.Transform is { } t) return t.SceneObject.IsDestroyed;
        return r.Alpha is EngineObject { IsDestroyed: true };
    }

    private static void Apply(Record r, float eased)
    {
        var value = r.From + (r.To - r.From) * eased;
        switch (r.Kind)
        {
            case Kind.Move: r.Transform!.Position = value; break;
            case Kind.MoveLocal: r.Transform!.LocalPosition = value; break;
            case Kind.Scale: r.Transform!.LocalScale = value; break;
            case Kind.Fade: r.Alpha!.Alpha = value.X; break;
        }
    }

    private void Finish(Record r)
    {
        var callback = r.OnComplete;
        Retire(r);
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] Completion callback");
        }
    }

    private void Retire(Record r)
    {
        r.Active = false;
        r.OnComplete = null;
        needsCompact = true;
    }

    private void Compact()
    {
        needsCompact = false;
        var w = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Active) { active[w++] = r; continue; }
            r.Generation++;
            r.Transform = null;
            r.Alpha = null;
            pool.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
    }

    internal enum Kind
    {
        Move,
        MoveLocal,
        Scale,
        Fade,
    }

    internal sealed class Record
    {
        public TweenRunner Runner = null!;
        public int Generation;
        public bool Active;
        public Kind Kind;
        public Transform? Transform;
        public IAlphaTarget? Alpha;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public TimeMode TimeMode;
        public Action? OnComplete;
    }
}
