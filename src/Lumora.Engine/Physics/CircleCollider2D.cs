using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// A circle of <see cref="Radius"/> (local units) centred on the offset. It stays round under
/// non-uniform scale: the radius grows with the larger of the object's absolute world scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    [EditorField] private float radius = 0.5f;

    /// <summary>The radius in the object's local units; a negative value reads as its size.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    internal Vector2 WorldCenter { get; private set; }

    internal float WorldRadius { get; private set; }

    internal override ReadOnlySpan<Vector2> WorldPolygon => ReadOnlySpan<Vector2>.Empty;

    internal override bool ContainsPoint(Vector2 point) => Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;

    internal override bool IntersectsCircle(Vector2 center, float otherRadius) => Geometry2D.CirclesOverlap(WorldCenter, WorldRadius, center, otherRadius);

    private protected override bool ComputeWorldShape(in WorldPose pose, out RectF worldBounds)
    {
        var c = pose.Apply(Offset);
        var r = MathF.Abs(radius) * MathF.Max(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y));
        WorldCenter = c;
        WorldRadius = r;
        worldBounds = new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        return float.IsFinite(r) && float.IsFinite(c.X) && float.IsFinite(c.Y);
    }
}
