using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// A body hanging on springs: each fixed step it sums the pulls of its springs (growing with the
/// square of the stretch; a compressed spring pushes) and the push of its handle, less a dead zone
/// of 0.1; each frame it moves by that force, at most 1000 units a second, damped by
/// <see cref="demp"/>. While its handle is held (<see cref="disable"/>) it stands still.
/// </summary>
public sealed class Springs : Component
{
    private const float DeadZone = 0.1f;
    private const float MaxSpeed = 1000f;

    public List<Spring> springs = new();

    /// <summary>Damping per frame, 0 to 1.</summary>
    public float demp = 0.1f;

    /// <summary>Take each spring's rest length from the start position (0.9 of the distance).</summary>
    public bool initializeLengthes;

    /// <summary>The body stands still (its handle is held).</summary>
    public bool disable;

    /// <summary>The push of a handle, written by it.</summary>
    public Vector3 addForce;

    public Vector3 velocity { get; set; }

    public Vector3 force { get; private set; }

    protected override void Start()
    {
        if (!initializeLengthes) return;
        foreach (var spring in springs)
            if (spring.mountPoint.IsAlive()) spring.length = 0.9f * Vector3.Distance(Transform.Position, spring.mountPoint.Transform.Position);
    }

    protected override void FixedUpdate() => force = Force();

    /// <summary>The force on the body where it stands now.</summary>
    public Vector3 Force()
    {
        var total = Vector3.Zero;
        var p = Transform.Position;
        foreach (var spring in springs)
        {
            if (!spring.mountPoint.IsAlive()) continue;
            var d = spring.mountPoint.Transform.Position - p;
            var distance = d.Length();
            if (distance <= 0f) continue;
            var x = distance - spring.length;
            total += d / distance * MathF.Sign(x) * spring.k * x * x;
        }
        total.Z = 0f;
        total.X += addForce.X;
        total.Y += addForce.Y;
        var size = total.Length();
        if (size > DeadZone) total = total / size * (size - DeadZone);
        return total;
    }

    protected override void Update()
    {
        if (disable) return;
        var dt = Time.DeltaTime;
        var v = velocity + force * dt;
        if (v.Length() > MaxSpeed) v = Vector3.Normalize(v) * MaxSpeed;
        Transform.Position += v * dt;
        velocity = v * (1f - Math.Clamp(demp, 0f, 1f));
    }

    /// <summary>One spring: where it hangs, its rest length and its stiffness.</summary>
    [Serializable]
    public sealed class Spring
    {
        public SceneObject? mountPoint;

        public float length;

        public float k;
    }
}
