using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Scenes;

/// <summary>
/// The base of every behaviour attached to a <see cref="SceneObject"/>.
/// <para>The lifecycle, in this order, and only while the object is live (in a scene):</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy. When a scene
/// document or a template copy is created, every component of the new tree is awoken before any
/// of them is enabled, and all of that happens before any of them starts.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/>: once, at the beginning of the first frame after the component was
/// first enabled, before any fixed step or update of that frame.</item>
/// <item>Each frame: fixed steps (<see cref="FixedUpdate"/>, then trigger callbacks), then
/// <see cref="Update"/>, then delayed calls and routines, then <see cref="LateUpdate"/> (after
/// every update), then drawing, then end-of-frame routines, then deferred destruction and scene
/// loads.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled, its object deactivated, or
/// before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed, if it was awoken.</item>
/// </list>
/// <para>
/// <see cref="OnApplicationQuit"/>, <see cref="OnApplicationFocus"/> and
/// <see cref="OnApplicationPause"/> reach every live component. Per-frame callbacks are opt-in: a
/// component is ticked only if its class overrides <see cref="Update"/>, <see cref="LateUpdate"/>
/// or <see cref="FixedUpdate"/>. Exceptions thrown by a callback are logged and the frame goes on.
/// </para>
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private SceneObject? owner;

    internal bool awoken;
    internal bool started;
    internal bool enabledState;
    internal bool startPending;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal Lumora.Engine.UI.UIRole uiRole;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public Scene? Scene => owner?.Scene;

    /// <summary>The application this component runs in; null while detached.</summary>
    public Application? Application => owner?.Scene?.Application;

    /// <summary>The engine clock of the application (throws while detached).</summary>
    public EngineTime Time => Application?.Time ?? throw new InvalidOperationException($"'{GetType().Name}' is not in a running scene.");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Scene?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Tells the scene's UI that a setting deciding which element takes a pointer hit changed (<see cref="Scene.UiStateChangeCount"/>).</summary>
    protected internal void NoteUiStateChange()
    {
        if (owner?.Scene is { } scene) scene.UiStateChangeCount++;
    }

    /// <summary>Enabled, on a live object active in the hierarchy (never true on a template).</summary>
    public bool IsActiveAndEnabled => enabled && owner is { Scene: not null, ActiveInHierarchy: true } && !IsDestroyed;

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal void Bind(SceneObject sceneObject)
    {
        owner = sceneObject;
        TypeInfo = ComponentTypeInfo.Get(GetType());
    }

    internal void SetEnabledQuietly(bool value) => enabled = value;

    // Look-ups forwarded to the object, so behaviours read like their designs.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component's object; its first step runs now.</summary>
    public RoutineHandle StartRoutine(IEnumerator<object?> routine) => RequireScene().Routines.Start(routine, this);

    /// <summary>Starts a routine written as a non-generic iterator.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => RequireScene().Routines.Start(routine, this);

    public void StopRoutine(RoutineHandle handle) => Scene?.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scene?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="operation"/> on this component after <paramref name="delay"/> seconds of scaled engine time.</summary>
    public void Invoke(string operation, float delay) => RequireScene().DelayedCalls.Add(this, operation, delay);

    /// <summary>Cancels the pending delayed calls of <paramref name="operation"/> on this component.</summary>
    public void CancelInvoke(string operation) => Scene?.DelayedCalls.Cancel(this, operation);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Scene?.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string operation) => Scene?.DelayedCalls.IsPending(this, operation) ?? false;

    private Scene RequireScene() => Scene ?? throw new InvalidOperationException($"'{GetType().Name}' on '{owner?.Name}' is not in a running scene.");

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    public override string ToString() => $"{owner?.Name} ({GetType().Name})";
}
