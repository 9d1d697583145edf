using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters.Navigation;

/// <summary>
/// Moves one character along the navigator's routes: each frame (engine scaled time; the game
/// loop's time scale does not stop it) it walks towards the next route point at
/// <see cref="speed"/> × <see cref="speedMult"/>, turns the body to face the way it goes, keeps
/// following a moving target, and reports arrival through the walk's callback and
/// <see cref="onTargetReached"/>.
/// <para>
/// The destination itself is never walked to: the agent stops on the last point of the route,
/// the destination snapped onto the graph (same x, at the floor's height). An agent without a
/// <see cref="navigator"/> ignores walk orders (no walk, no callback). Walking allocates nothing.
/// </para>
/// </summary>
public class Agent : Component
{
    private const float TurnThreshold = 0.01f;
    private const float FollowMoveThreshold = 0.1f;
    private const float FollowNearDistance = 0.2f;

    /// <summary>Given by the character registry once the bus provides "NavigatorModule".</summary>
    [NonSerialized]
    public INavigator? navigator;

    /// <summary>The points still to visit after <see cref="nextTargetPoint"/>; the last one is the destination, which is not walked to.</summary>
    // Sized for the longest route through a house up front, so planning a longer walk than any
    // before never grows the buffers mid-game.
    public readonly List<Vector3> path = new(RouteCapacity);

    /// <summary>The point the agent walks to now.</summary>
    [NonSerialized]
    public Vector3 nextTargetPoint;

    /// <summary>Walking speed in units per second.</summary>
    public float speed = 2f;

    /// <summary>The animated body whose horizontal scale is flipped to face the walking direction; none: nothing turns.</summary>
    public SkeletalAnimator? anim;

    /// <summary>The target being followed (planned again when it moves), or none.</summary>
    [NonSerialized]
    public SceneObject? target;

    /// <summary>Where <see cref="target"/> was when the route was last planned.</summary>
    [NonSerialized]
    public Vector3 prevTargetPos;

    /// <summary>The body's scale when the agent was created (it faces left).</summary>
    [NonSerialized]
    public Vector3 nativeScale = Vector3.One;

    /// <summary>Traces the agent's walks, and its navigator's queries for them.</summary>
    public bool log;

    /// <summary>What the agent is doing; the character switches its idle and walk clips on it.</summary>
    [NonSerialized]
    public State state;

    /// <summary>The one-shot arrival callback of the current walk.</summary>
    [NonSerialized]
    public Action? onReached;

    /// <summary>Editor debug drawing of <see cref="path2"/>.</summary>
    public bool draw;

    /// <summary>The last route from the navigator, for debug drawing.</summary>
    public readonly List<Vector3> path2 = new(RouteCapacity);

    private readonly List<Vector3> scratch = new(RouteCapacity);

    private const int RouteCapacity = 128;
    private bool nativeScaleKnown;

    /// <summary>The agent's walking state. <see cref="Run"/> is never set by the agent itself.</summary>
    public enum State
    {
        Idle = 0,
        Walk = 1,
        Run = 2,
    }

    /// <summary>Raised on arrival with the target that was being approached (none when the destination was a point).</summary>
    public event Action<SceneObject?>? onTargetReached;

    /// <summary>Multiplier on <see cref="speed"/> (a tired mother walks slower).</summary>
    public float speedMult { get; set; } = 1f;

    /// <summary>The last point of the walk when one is left, else the followed target's next point, else where the agent stands.</summary>
    public Vector3 targetPoint
    {
        get
        {
            if (path.Count > 0) return path[^1];
            if (target is not null) return nextTargetPoint;
            return Transform.Position;
        }
    }

    /// <summary>True while a target is followed or points remain.</summary>
    public bool IsMoving() => target is not null || path.Count > 0;

    /// <summary>Walks to a point and forgets any followed target.</summary>
    public virtual void SetDestination(Vector3 p, Action? onReached)
    {
        DoSetDestination(p, onReached);
        target = null;
    }

    /// <summary>Plans the walk to a point along the navigator's route; nothing happens without a navigator.</summary>
    public virtual void DoSetDestination(Vector3 p, Action? onReached)
    {
        if (navigator is null) return;
        this.onReached = onReached;
        var navigatorLog = navigator.log;
        if (log) navigator.log = true;
        navigator.FindPath(Transform.Position, p, path);
        if (log) navigator.log = navigatorLog;
        path2.Clear();
        path2.AddRange(path);
        path.Add(p);
        nextTargetPoint = path[0];
        path.RemoveAt(0);
        if (log) CustomDebug.LogError("[Agent] Calc " + Transform.Position * 100 + " " + nextTargetPoint * 100 + " " + p * 100 + " " + (onReached is not null));
    }

    /// <summary>
    /// Walks to the best stand point of <paramref name="target"/> (see <see cref="GetTargetStandPoint"/>),
    /// following it while it moves when <paramref name="followTarget"/> is set. With no target the
    /// arrival is reported at once.
    /// </summary>
    public virtual void SetDestination(SceneObject? target, Action? onReached, bool followTarget)
    {
        if (log) CustomDebug.LogError("[Agent] Set destination " + target);
        this.target = followTarget && target.IsAlive() ? target : null;
        if (target.IsAlive())
        {
            prevTargetPos = target.Transform.Position;
            DoSetDestination(GetTargetStandPoint(target), onReached);
            return;
        }
        onReached?.Invoke();
        onTargetReached?.Invoke(null);
        this.onReached = null;
    }

    /// <summary>Places the agent at once and stops it, without calling the arrival callback.</summary>
    public void SetPosition(Vector3 position)
    {
        nextTargetPoint = position;
        Transform.Position = position;
        path.Clear();
        state = State.Idle;
        target = null;
        onReached = null;
        if (log) CustomDebug.LogError("[Agent] Set " + state + " " + (anim.IsAlive() && anim.busy));
    }

    /// <summary>The navigator's route from the agent to <paramref name="p"/>, without moving (empty without a navigator).</summary>
    public List<Vector3> CalcPathTo(Vector3 p)
    {
        var result = new List<Vector3>();
        navigator?.FindPath(Transform.Position, p, result);
        return result;
    }

    /// <summary>The length (3D) of the route <see cref="CalcPathTo"/> would give; 0 without a navigator. Allocates nothing.</summary>
    public float CalcPathLength(Vector3 p) => RouteLength(p, planar: false);

    /// <summary>
    /// Where to stand at a target: of the active points of the <see cref="StandPoints"/> on the
    /// target or its children, the one with the shortest route (in x and y; the first listed on
    /// ties), else the target's own position; the origin without a target.
    /// </summary>
    public Vector3 GetTargetStandPoint(SceneObject? target)
    {
        if (!target.IsAlive()) return Vector3.Zero;
        var standPoints = target.GetComponentInChildren<StandPoints>();
        if (standPoints is not null)
        {
            SceneObject? best = null;
            var bestLength = float.PositiveInfinity;
            foreach (var point in standPoints.points)
            {
                if (!point.IsAlive() || !point.ActiveInHierarchy) continue;
                var length = RouteLength(point.Transform.Position, planar: true);
                if (length < bestLength)
                {
                    bestLength = length;
                    best = point;
                }
            }
            if (best is not null) return best.Transform.Position;
        }
        return target.Transform.Position;
    }

    /// <summary>True when the followed target has moved more than 0.1 since the last plan and is more than 0.2 away (both in x and y).</summary>
    public bool TargetMoved()
    {
        if (target is null) return false;
        if (!target.IsAlive())
        {
            // A followed object that is gone leaves the walk to end where it was planned.
            target = null;
            return false;
        }
        var targetPosition = target.Transform.Position;
        return DistanceXY(targetPosition, prevTargetPos) > FollowMoveThreshold && DistanceXY(targetPosition, Transform.Position) > FollowNearDistance;
    }

    protected override void Awake() => RecordNativeScale();

    protected override void Update()
    {
        if (TargetMoved())
        {
            var followed = target!;
            DoSetDestination(GetTargetStandPoint(followed), onReached);
            prevTargetPos = followed.Transform.Position;
        }
        if (path.Count == 0) return;
        Step(speed * speedMult * Time.DeltaTime);
    }

    private void Step(float step)
    {
        var position = Transform.Position;
        var here = new Vector2(position.X, position.Y);
        var d = new Vector2(nextTargetPoint.X, nextTargetPoint.Y) - here;
        var distance = d.Length();
        if (distance > step)
        {
            here += d / distance * step;
            Transform.Position = new Vector3(here, position.Z);
            if (d.X > TurnThreshold) Face(right: true);
            else if (d.X < -TurnThreshold) Face(right: false);
            state = State.Walk;
            return;
        }

        // The point is reached within this frame; the rest of the step carries on along the route,
        // past as many close points as it covers.
        var remaining = step - distance;
        here = new Vector2(nextTargetPoint.X, nextTargetPoint.Y);
        while (true)
        {
            nextTargetPoint = path[0];
            path.RemoveAt(0);
            if (path.Count == 0)
            {
                Transform.Position = new Vector3(here, position.Z);
                Arrive();
                return;
            }
            var d2 = new Vector2(nextTargetPoint.X, nextTargetPoint.Y) - here;
            var distance2 = d2.Length();
            if (distance2 > remaining)
            {
                here += d2 / distance2 * remaining;
                Transform.Position = new Vector3(here, position.Z);
                // The same dead band as a full step: a walk up a stair that drifts a hair sideways
                // must not flip the body, also on the frame it sets off from its first point.
                if (d2.X > TurnThreshold) Face(right: true);
                else if (d2.X < -TurnThreshold) Face(right: false);
                state = State.Walk;
                return;
            }
            remaining -= distance2;
            here = new Vector2(nextTargetPoint.X, nextTargetPoint.Y);
        }
    }

    private void Arrive()
    {
        var reached = target;
        target = null;
        // Idle before the callbacks, so a walk they order starts from a stopped agent.
        state = State.Idle;
        onReached?.Invoke();
        onTargetReached?.Invoke(reached);
    }

    private void Face(bool right)
    {
        if (!anim.IsAlive()) return;
        if (!nativeScaleKnown) RecordNativeScale();
        // The body faces left at its authored scale; the sign of that scale is not trusted.
        var x = MathF.Abs(nativeScale.X);
        anim.Transform.LocalScale = new Vector3(right ? -x : x, nativeScale.Y, 1f);
    }

    private void RecordNativeScale()
    {
        if (!anim.IsAlive()) return;
        nativeScale = anim.Transform.LocalScale;
        nativeScaleKnown = true;
    }

    private float RouteLength(Vector3 p, bool planar)
    {
        if (navigator is null) return 0f;
        navigator.FindPath(Transform.Position, p, scratch);
        var length = 0f;
        for (var i = 1; i < scratch.Count; i++)
            length += planar ? DistanceXY(scratch[i - 1], scratch[i]) : Vector3.Distance(scratch[i - 1], scratch[i]);
        return length;
    }

    private static float DistanceXY(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();
}
