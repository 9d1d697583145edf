using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// A handle the player can drag: while the pointer holds it (pressed on its collider) it follows
/// the pointer and its body (<see cref="spring"/>) stands still; it turns to face away from its
/// mount points, the nearest weighing most, and pushes the bodies of <see cref="springs"/> that lie
/// across its facing, the first the most.
/// </summary>
public sealed class Handler : Component
{
    public Springs? spring;

    public List<Springs> springs = new();

    public List<SceneObject> mountPoints = new();

    public float addForce = 50f;

    /// <summary>Whether the handle is held.</summary>
    public bool down { get; private set; }

    private Vector3 delta;

    /// <summary>The pointer went down on the handle at <paramref name="pointerWorld"/>.</summary>
    public void OnPointerDown(Vector2 pointerWorld)
    {
        var p = Transform.Position;
        delta = new Vector3(p.X - pointerWorld.X, p.Y - pointerWorld.Y, p.Z);
        down = true;
        if (spring.IsAlive()) spring.disable = true;
    }

    /// <summary>The pointer let go.</summary>
    public void OnPointerUp()
    {
        down = false;
        if (spring.IsAlive()) spring.disable = false;
    }

    protected override void Update()
    {
        FollowPointer();
        var up = Face();
        var dir = new Vector3(-up.X, -up.Y, 0f);
        if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
        for (var j = 0; j < springs.Count; j++)
        {
            var body = springs[j];
            if (!body.IsAlive()) continue;
            var v = body.Transform.Position - Transform.Position;
            v.Z = 0f;
            if (v.LengthSquared() > 0f) v = Vector3.Normalize(v);
            var f = (1f - Vector3.Dot(dir, v)) * 0.5f * addForce;
            body.addForce = dir * f / (j + 1);
        }
    }

    private void FollowPointer()
    {
        var input = Application?.Input;
        var camera = Scene?.MainCamera;
        if (input is null || camera is null) return;
        var world = camera.ScreenToWorldPoint(input.PointerPosition);
        if (!down && input.PointerDown && GetComponent<Collider2D>() is { } area && area.OverlapPoint(world)) OnPointerDown(world);
        else if (down && !input.PointerHeld) OnPointerUp();
        if (down) Transform.Position = new Vector3(world.X + delta.X, world.Y + delta.Y, Transform.Position.Z);
    }

    // The handle turns to point away from its mount points; returns its new up direction.
    private Vector3 Face()
    {
        var p = Transform.Position;
        var nearest = float.MaxValue;
        foreach (var mount in mountPoints)
            if (mount.IsAlive()) nearest = MathF.Min(nearest, Vector3.Distance(p, mount.Transform.Position));
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var mount in mountPoints)
        {
            if (!mount.IsAlive()) continue;
            var distance = Vector3.Distance(p, mount.Transform.Position);
            var weight = distance > 0f ? MathF.Pow(nearest / distance, 1.5f) : 1f;
            sum += Up(mount.Transform.Rotation) * weight;
            count++;
        }
        if (count == 0 || sum.LengthSquared() == 0f) return Up(Transform.Rotation);
        var up = Vector3.Normalize(sum / count);
        Transform.Rotation = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
        return up;
    }

    private static Vector3 Up(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(radians), MathF.Cos(radians), 0f);
    }
}
