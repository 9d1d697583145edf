using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// A polygon given by its <see cref="Points"/> in the object's local space (plus the offset),
/// following the object's world position, rotation and scale. Shapes are tested as convex: a
/// concave outline acts as its convex hull, which covers the notches too. Points that do not span
/// an area (fewer than three, or all on one line) are logged once and the collider is never hit.
/// The default is a unit square around the object's origin.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [EditorField] private Vector2[] points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    private Vector2[]? hullSource;
    private Vector2[] hull = Array.Empty<Vector2>();
    private Vector2[] worldPoints = Array.Empty<Vector2>();

    /// <summary>The outline in local space, as authored. Setting it copies the points.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points ?? Array.Empty<Vector2>();
        set
        {
            points = value.ToArray();
            MarkShapeChanged();
        }
    }

    internal override ReadOnlySpan<Vector2> WorldPolygon => worldPoints;

    internal override bool ContainsPoint(Vector2 point) => Geometry2D.PolygonContains(worldPoints, point);

    internal override bool IntersectsCircle(Vector2 center, float radius) => Geometry2D.CirclePolygonOverlap(center, radius, worldPoints);

    private protected override bool ComputeWorldShape(in WorldPose pose, out RectF worldBounds)
    {
        // Content sets the point array directly, so the hull is tied to the array it was made from.
        if (!ReferenceEquals(hullSource, points))
        {
            hullSource = points;
            hull = Geometry2D.ConvexHull(points ?? Array.Empty<Vector2>());
            if (hull.Length < 3)
                Log.Warning($"[Physics] The polygon collider on '{Name}' has no area (fewer than three points off one line); it is never hit.");
            if (worldPoints.Length != hull.Length) worldPoints = new Vector2[hull.Length];
        }
        if (hull.Length < 3)
        {
            var at = pose.Apply(Offset);
            worldBounds = new RectF(at.X, at.Y, 0, 0);
            return false;
        }
        var offset = Offset;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < hull.Length; i++)
        {
            var p = pose.Apply(hull[i] + offset);
            worldPoints[i] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        worldBounds = RectF.FromMinMax(min, max);
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y);
    }
}
