using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters.Places;

/// <summary>
/// A character's wandering: between its needs it strolls among free places marked
/// <see cref="pointsMark"/>, resting up to 5 s at each, and when a place has been scheduled with
/// <see cref="Schedule"/> it sets off in time to arrive: once the time left (<see cref="timer"/>,
/// counted down by the game loop in scaled time) minus the walking time drops below
/// <see cref="timeGap"/> and every guard added with <see cref="AddOnGoingToTarget"/> agrees.
/// <para>
/// One wandering routine runs at a time (engine time: its rests follow the engine's clock, not the
/// game loop's time scale). It ends when it sets off for the scheduled place, on <see cref="Stop"/>,
/// or when the object is deactivated. The component registers with the game loop when it starts
/// and leaves it when destroyed. Wandering allocates nothing per frame.
/// </para>
/// </summary>
public sealed partial class RandomWalk : Component, IUpdatable
{
    /// <summary>The mark of the places idled at by default.</summary>
    public const string IdlePointMark = "IdlePoint";

    private const float MaxRest = 5f;
    private const double RestEpsilon = 1e-5;

    /// <summary>The walker's path follower.</summary>
    public Agent? agent;

    /// <summary>Seconds left until the scheduled place must be reached; the game loop counts it down while it is above 0.</summary>
    [NonSerialized]
    public float timer;

    /// <summary>Safety margin, in seconds, kept before setting off.</summary>
    public float timeGap = 0.5f;

    /// <summary>Start wandering when the component starts.</summary>
    public bool walkOnStart;

    /// <summary>No idle wandering: the walker only waits for its scheduled place.</summary>
    public bool onlyScheduledPoints;

    /// <summary>Authored for the original timing design; not read.</summary>
    public float interruptionGap;

    /// <summary>The walker's character, found on start.</summary>
    [NonSerialized]
    public ICharacterWalker? character;

    /// <summary>Marks places as undesired (true: do not use).</summary>
    [NonSerialized]
    public Func<PointOfInterest, bool>? pointsChecker;

    /// <summary>The mark of the idle places.</summary>
    public string pointsMark = IdlePointMark;

    /// <summary>The wandering mode; every start records mode 1.</summary>
    [NonSerialized]
    public int walkMode = 1;

    /// <summary>Trace switches.</summary>
    public bool log, log2;

    /// <summary>The idle place taken last.</summary>
    [NonSerialized]
    public PointOfInterest? prevPoint;

    /// <summary>The arrival callback given with the schedule.</summary>
    [NonSerialized]
    public Action? onReached;

    private readonly List<Func<RandomWalk, bool>> onGoingToTarget = new();
    private readonly Action<IUpdater> register;
    private readonly Action idleArrival;
    private readonly Action scheduledArrival;
    private RoutineHandle walkRoutine;
    private RoutineHandle scheduleWalkRoutine;
    private IUpdater? updater;
    private bool walkingToIdlePlace;
    private SceneObject? headingTo;

    public RandomWalk()
    {
        register = Register;
        idleArrival = OnIdlePlaceReached;
        scheduledArrival = OnScheduledPointReached;
    }

    /// <summary>Raised on arrival at the scheduled place, with that place.</summary>
    public event Action<SceneObject?>? onTargetReached;

    /// <summary>Raised when the walker sets off for the scheduled place, with that place.</summary>
    public event Action<SceneObject?>? onGoToScheduledPoint;

    /// <summary>Raised when <see cref="Prolongate"/> adds time.</summary>
    public event Action? onProlongate;

    /// <summary>The place to reach in time, or none.</summary>
    public SceneObject? scheduledTargetPoint { get; private set; }

    /// <summary>The frame time of the last game-loop tick.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Ticked by the game loop with scaled time.</summary>
    public UpdateType UpdateType => UpdateType.Normal;

    /// <summary>True while the wandering routine runs.</summary>
    public bool IsWandering => walkRoutine.IsRunning;

    /// <summary>True while a delayed start (<see cref="ScheduleWalk"/>) is pending.</summary>
    public bool IsWalkScheduled => scheduleWalkRoutine.IsRunning;

    /// <summary>Adds a guard asked before setting off for the scheduled place (kept once).</summary>
    public void AddOnGoingToTarget(Func<RandomWalk, bool> guard)
    {
        if (guard is not null && !onGoingToTarget.Contains(guard)) onGoingToTarget.Add(guard);
    }

    public void RemoveOnGoingToTarget(Func<RandomWalk, bool> guard) => onGoingToTarget.Remove(guard);

    /// <summary>Counts <see cref="timer"/> down while it is above 0.</summary>
    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        if (timer > 0) timer -= deltaTime;
    }

    /// <summary>
    /// Starts wandering, after cancelling a pending delayed start, unless the routine runs already
    /// or a scheduled place is pending. Every mode is recorded as mode 1.
    /// </summary>
    public void Walk(int mode = 1)
    {
        StopRoutine(scheduleWalkRoutine);
        scheduleWalkRoutine = default;
        walkMode = 1;
        if (walkRoutine.IsRunning || scheduledTargetPoint.IsAlive()) return;
        walkRoutine = StartRoutine(Wander());
    }

    /// <summary>Replaces any pending delayed start by one that waits <paramref name="delay"/> seconds, then while the character's animator is busy, then calls <see cref="Walk"/>.</summary>
    public void ScheduleWalk(float delay)
    {
        StopRoutine(scheduleWalkRoutine);
        scheduleWalkRoutine = StartRoutine(DelayedWalk(delay));
    }

    /// <summary>
    /// Schedules the walk to <paramref name="targetPoint"/>, to be reached within
    /// <paramref name="time"/> seconds (negative counts as 0), and starts wandering until then. A
    /// call repeating the place already scheduled changes nothing, neither the time nor the callback.
    /// </summary>
    public void Schedule(SceneObject? targetPoint, float time, Action? onReached)
    {
        if (time < 0) time = 0;
        if (scheduledTargetPoint is not null && ReferenceEquals(scheduledTargetPoint, targetPoint)) return;
        this.onReached = onReached;
        scheduledTargetPoint = targetPoint;
        headingTo = null;
        walkMode = 1;
        timer = time;
        if (!walkRoutine.IsRunning) walkRoutine = StartRoutine(Wander());
    }

    /// <summary>Stops the wandering and any delayed start, and stops the agent where the walker stands.</summary>
    public void Stop()
    {
        StopRoutine(walkRoutine);
        StopRoutine(scheduleWalkRoutine);
        walkRoutine = default;
        scheduleWalkRoutine = default;
        walkingToIdlePlace = false;
        if (agent.IsAlive()) agent.SetPosition(agent.Transform.Position);
    }

    /// <summary>Adds <paramref name="seconds"/> to <see cref="timer"/> and raises <see cref="onProlongate"/>.</summary>
    public void Prolongate(float seconds)
    {
        timer += seconds;
        onProlongate?.Invoke();
    }

    /// <summary>The walking time to the scheduled place (route length ÷ speed), or minus the largest float without one; 0 for a walker without an agent.</summary>
    public float CheckSchedule()
    {
        if (!scheduledTargetPoint.IsAlive()) return -float.MaxValue;
        // No agent, no route: like an empty route, the place counts as no walk away.
        if (!agent.IsAlive()) return 0f;
        var length = agent.CalcPathLength(scheduledTargetPoint.Transform.Position);
        var speed = agent.speed * agent.speedMult;
        if (speed <= 0) return length > 0 ? float.PositiveInfinity : 0f;
        return length / speed;
    }

    /// <summary>
    /// True when the time left minus the walking time is below <see cref="timeGap"/> and every
    /// guard agrees. The guards are asked only then (they may reserve the place or add time),
    /// and all of them are asked.
    /// </summary>
    public bool ShouldBreak()
    {
        if (timer - CheckSchedule() >= timeGap) return false;
        var agreed = true;
        for (var i = 0; i < onGoingToTarget.Count; i++)
            agreed &= onGoingToTarget[i](this);
        return agreed;
    }

    protected override void Start()
    {
        character = GetComponent<ICharacterWalker>();
        if (!agent.IsAlive()) Log.Warning($"[RW] {Name} has no agent: it cannot walk, and reaches its scheduled places where it stands");
        ControllerBase<IUpdater>.OnInit += register;
        if (walkOnStart) Walk(1);
    }

    protected override void OnDisable()
    {
        // A deactivated object's routines are over for good: a later Walk starts afresh.
        if (SceneObject.ActiveInHierarchy) return;
        StopRoutine(walkRoutine);
        StopRoutine(scheduleWalkRoutine);
        walkRoutine = default;
        scheduleWalkRoutine = default;
        walkingToIdlePlace = false;
    }

    protected override void OnDestroy()
    {
        ControllerBase<IUpdater>.OnInit -= register;
        updater?.RemoveUpdatable(this);
        updater = null;
    }

    private void Register(IUpdater loop)
    {
        if (IsDestroyed) return;
        updater = loop;
        loop.AddUpdatable(this);
    }

    private void OnIdlePlaceReached()
    {
        walkingToIdlePlace = false;
        if (log) CustomDebug.Log("[RW] " + Name + " reached");
    }

    private void OnScheduledPointReached()
    {
        var place = scheduledTargetPoint;
        // An older walk that arrives after a new schedule was made is not this one.
        if (place is null || !ReferenceEquals(place, headingTo)) return;
        if (log) CustomDebug.Log("[RW] " + Name + " Reached " + timer);
        // Cleared first, so the callbacks may schedule the next place.
        scheduledTargetPoint = null;
        headingTo = null;
        onReached?.Invoke();
        onTargetReached?.Invoke(place);
    }
}
