using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// A rectangle of <see cref="Size"/> (local units) centred on the offset. It turns with its
/// object's world rotation and stretches with its world scale; a mirrored object gives the same
/// rectangle.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    [EditorField] private Vector2 size = Vector2.One;

    private readonly Vector2[] corners = new Vector2[4];
    private Vector2 center;
    private Vector2 axisX = Vector2.UnitX;
    private Vector2 axisY = Vector2.UnitY;
    private float halfWidth;
    private float halfHeight;

    /// <summary>Width and height in the object's local units; negative values read as their size.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeChanged();
        }
    }

    internal override ReadOnlySpan<Vector2> WorldPolygon => corners;

    internal override bool ContainsPoint(Vector2 point)
    {
        var d = point - center;
        return MathF.Abs(Vector2.Dot(d, axisX)) <= halfWidth && MathF.Abs(Vector2.Dot(d, axisY)) <= halfHeight;
    }

    internal override bool IntersectsCircle(Vector2 circleCenter, float radius)
    {
        var d = circleCenter - center;
        var x = Vector2.Dot(d, axisX);
        var y = Vector2.Dot(d, axisY);
        var dx = x - Math.Clamp(x, -halfWidth, halfWidth);
        var dy = y - Math.Clamp(y, -halfHeight, halfHeight);
        return dx * dx + dy * dy <= radius * radius;
    }

    private protected override bool ComputeWorldShape(in WorldPose pose, out RectF worldBounds)
    {
        center = pose.Apply(Offset);
        axisX = new Vector2(pose.Cos, pose.Sin);
        axisY = new Vector2(-pose.Sin, pose.Cos);
        halfWidth = MathF.Abs(size.X * pose.Scale.X) / 2;
        halfHeight = MathF.Abs(size.Y * pose.Scale.Y) / 2;
        var hx = axisX * halfWidth;
        var hy = axisY * halfHeight;
        corners[0] = center - hx - hy;
        corners[1] = center + hx - hy;
        corners[2] = center + hx + hy;
        corners[3] = center - hx + hy;
        var extentX = MathF.Abs(hx.X) + MathF.Abs(hy.X);
        var extentY = MathF.Abs(hx.Y) + MathF.Abs(hy.Y);
        worldBounds = new RectF(center.X - extentX, center.Y - extentY, 2 * extentX, 2 * extentY);
        return float.IsFinite(extentX) && float.IsFinite(extentY) && float.IsFinite(center.X) && float.IsFinite(center.Y);
    }
}
