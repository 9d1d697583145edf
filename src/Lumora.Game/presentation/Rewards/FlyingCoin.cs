using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Rewards;

/// <summary>
/// One flying reward icon. It appears (growing from <see cref="_center"/> to
/// <see cref="_startPoint"/> while its scale eases towards <see cref="_scale"/>), waits
/// <see cref="delay"/> seconds, then flies along <see cref="trajectory"/> to <see cref="target"/>,
/// whose position is read every frame, so a moving target is followed. On arrival it raises
/// <see cref="onDone"/> once and destroys itself. It runs on the engine's scaled time: while the
/// engine's time scale is 0 it stands still. Positions are world positions.
/// </summary>
public sealed class FlyingCoin : Component
{
    public float scaleSpeed = 2f;
    public float moveSpeed = 5f;
    public float delay = 0.2f;

    [NonSerialized] public Vector2 _center;
    [NonSerialized] public Vector2 _startPoint;
    [NonSerialized] public Vector2 _scale;

    /// <summary>Where the icon flies to.</summary>
    public SceneObject? target;

    [NonSerialized] public float _moveProgress;

    /// <summary>Start invisible (scale 0) and grow.</summary>
    public bool preScale;

    /// <summary>The path of the flight: start, finish and progress (0..1) give the point; linear when none is set.</summary>
    [NonSerialized] public Func<Vector2, Vector2, float, Vector2>? trajectory;

    /// <summary>Traces each flight step.</summary>
    public bool log;

    private bool done;
    private Vector2 lastFinish;

    /// <summary>Raised once, when the icon arrives.</summary>
    public event Action? onDone;

    /// <summary>Appear progress, 0..1.</summary>
    public float posFactor { get; set; }

    /// <summary>The straight path, with the progress clamped to 0..1.</summary>
    public static Vector2 Linear(Vector2 start, Vector2 finish, float t) => Vector2.Lerp(start, finish, Math.Clamp(t, 0f, 1f));

    /// <summary>Stores where the icon shows up, where its flight starts, where it goes and the scale it grows to, and places it at <paramref name="center"/>.</summary>
    public void SetPositions(Vector2 center, Vector2 start, SceneObject? target, Vector2 scale)
    {
        _center = center;
        _startPoint = start;
        this.target = target;
        _scale = scale;
        lastFinish = target.IsAlive() ? target!.Transform.Position2D : start;
        Transform.Position = new Vector3(center, 0f);
    }

    protected override void Start()
    {
        trajectory ??= Linear;
        if (preScale) Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (done) return;
        var dt = Time.DeltaTime;
        if (posFactor < 1f)
        {
            posFactor += scaleSpeed * dt;
            var f = Math.Clamp(posFactor, 0f, 1f);
            var scale = Transform.LocalScale;
            Transform.LocalScale = scale + (new Vector3(_scale, 0f) - scale) * f;
            Transform.Position = new Vector3(_center + (_startPoint - _center) * f, 0f);
            return;
        }
        if (delay > 0f)
        {
            delay -= dt;
            return;
        }
        _moveProgress += moveSpeed * dt;
        if (log) Log.Info("[FC] " + _moveProgress + " " + moveSpeed);
        // A target destroyed on the way leaves the icon heading for where it was last seen.
        if (target.IsAlive()) lastFinish = target!.Transform.Position2D;
        Transform.Position = new Vector3((trajectory ?? Linear)(_startPoint, lastFinish, _moveProgress), 0f);
        if (_moveProgress <= 1f) return;
        done = true;
        onDone?.Invoke();
        Scene?.Destroy(SceneObject);
    }
}
