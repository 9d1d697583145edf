using System.Numerics;

namespace Lumora.Engine.Scenes;

/// <summary>
/// Position, rotation about the view axis (degrees, counter-clockwise) and scale of a scene object,
/// local to its parent. World values are computed lazily and cached; a change marks the whole
/// subtree dirty. Non-uniform scale under a rotated parent is composed as translate-rotate-scale
/// without shear, which is all a 2D game needs.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 worldScale = Vector3.One;
    // The sine and cosine of the world rotation, kept with it: every UI vertex and hit test turns through them.
    private float worldSin;
    private float worldCos = 1f;
    private bool dirty = true;

    /// <summary>Set once a UI rectangle sits on this transform, so its moves count as the UI's (<see cref="Scene.UiTransformChangeCount"/>).</summary>
    internal bool FeedsUi;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Grows every time the world values of this transform may have changed.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation about the view axis, in degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>
    /// World rotation about the view axis, in degrees. With <see cref="LossyScale"/> it describes the
    /// world placement as scale-then-rotate; under a mirrored parent a local rotation therefore turns
    /// the other way in the world.
    /// </summary>
    public float Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent is { } p ? (p.IsMirrored ? p.Rotation - value : value - p.Rotation) : value;
    }

    /// <summary>The world scale: the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    /// <summary>−1 when the object is mirrored horizontally in the world, otherwise 1.</summary>
    public int WorldScaleXSign => LossyScale.X < 0 ? -1 : 1;

    public Vector2 Position2D => new(Position.X, Position.Y);

    // Exactly one of the view-plane axes is flipped in the world.
    private bool IsMirrored => LossyScale.X * LossyScale.Y < 0;

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Converts a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return Compose(worldPosition, worldSin, worldCos, worldScale, local);
    }

    /// <summary>Converts a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = world - worldPosition;
        // Turning back by the world rotation: sin(−a) = −sin a, cos(−a) = cos a.
        var x = d.X * worldCos + d.Y * worldSin;
        var y = -d.X * worldSin + d.Y * worldCos;
        return new Vector3(
            worldScale.X == 0 ? 0 : x / worldScale.X,
            worldScale.Y == 0 ? 0 : y / worldScale.Y,
            worldScale.Z == 0 ? 0 : d.Z / worldScale.Z);
    }

    /// <summary>Rotates and scales a direction from local to world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        return Compose(Vector3.Zero, worldSin, worldCos, worldScale, local);
    }

    internal void MarkDirty()
    {
        Version++;
        if (SceneObject.Scene is { } scene)
        {
            scene.TransformChangeCount++;
            if (FeedsUi) scene.UiTransformChangeCount++;
        }
        if (dirty) return;
        dirty = true;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        if (Parent is { } p)
        {
            worldPosition = p.TransformPoint(localPosition);
            // A mirror (one axis of the parent's scale negative) turns the child's rotation the other
            // way: scale(-1, 1) then rotate(a) is the same as rotate(-a) then scale(-1, 1).
            worldRotation = p.IsMirrored ? p.Rotation - localRotation : p.Rotation + localRotation;
            worldScale = p.LossyScale * localScale;
        }
        else
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        (worldSin, worldCos) = SinCos(worldRotation);
        dirty = false;
    }

    private static Vector3 Compose(Vector3 origin, float sin, float cos, Vector3 scale, Vector3 local)
    {
        var sx = local.X * scale.X;
        var sy = local.Y * scale.Y;
        return new Vector3(origin.X + sx * cos - sy * sin, origin.Y + sx * sin + sy * cos, origin.Z + local.Z * scale.Z);
    }

    private static (float Sin, float Cos) SinCos(float degrees)
    {
        if (degrees == 0) return (0, 1);
        var radians = degrees * (MathF.PI / 180f);
        return MathF.SinCos(radians);
    }
}
