using System.Numerics;

namespace Lumora.Engine.Physics;

/// <summary>
/// Exact overlap tests of the collider shapes: points, circles and convex polygons (a box is a
/// polygon of four corners). Touching counts as overlapping. Polygons may wind either way, so a
/// mirrored collider tests the same as an unmirrored one.
/// </summary>
internal static class Geometry2D
{
    public static bool CirclesOverlap(Vector2 centerA, float radiusA, Vector2 centerB, float radiusB)
    {
        var r = radiusA + radiusB;
        return Vector2.DistanceSquared(centerA, centerB) <= r * r;
    }

    /// <summary>True when the point lies inside or on the edge of a convex polygon.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var n = polygon.Length;
        if (n < 3) return false;
        var sawPositive = false;
        var sawNegative = false;
        var previous = polygon[n - 1];
        for (var i = 0; i < n; i++)
        {
            var current = polygon[i];
            var cross = Cross(current - previous, point - previous);
            if (cross > 0) sawPositive = true;
            else if (cross < 0) sawNegative = true;
            if (sawPositive && sawNegative) return false;
            previous = current;
        }
        return true;
    }

    /// <summary>Closest-point test of a circle against a convex polygon.</summary>
    public static bool CirclePolygonOverlap(Vector2 center, float radius, ReadOnlySpan<Vector2> polygon)
    {
        if (PolygonContains(polygon, center)) return true;
        var n = polygon.Length;
        if (n < 3) return false;
        var radiusSquared = radius * radius;
        var previous = polygon[n - 1];
        for (var i = 0; i < n; i++)
        {
            var current = polygon[i];
            if (SegmentDistanceSquared(previous, current, center) <= radiusSquared) return true;
            previous = current;
        }
        return false;
    }

    /// <summary>Separating-axis test of two convex polygons.</summary>
    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length < 3 || b.Length < 3) return false;
        return !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);
    }

    /// <summary>
    /// The convex hull of <paramref name="points"/>, counter-clockwise, without repeated or
    /// collinear points (Andrew's monotone chain). Fewer than three points come back when every
    /// point lies on one line.
    /// </summary>
    public static Vector2[] ConvexHull(ReadOnlySpan<Vector2> points)
    {
        var sorted = points.ToArray();
        Array.Sort(sorted, static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var n = sorted.Length;
        if (n < 3) return Dedupe(sorted);
        var hull = new Vector2[2 * n];
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        // The last point repeats the first.
        var count = k - 1;
        return count >= 3 ? hull.AsSpan(0, count).ToArray() : Dedupe(sorted);
    }

    private static Vector2[] Dedupe(Vector2[] sorted)
    {
        var list = new List<Vector2>(sorted.Length);
        foreach (var p in sorted)
            if (list.Count == 0 || list[^1] != p) list.Add(p);
        // Collinear input: keep only the two ends, which is all a degenerate hull can say.
        if (list.Count > 2) return new[] { list[0], list[^1] };
        return list.ToArray();
    }

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        var previous = edges[^1];
        for (var i = 0; i < edges.Length; i++)
        {
            var current = edges[i];
            var edge = current - previous;
            var axis = new Vector2(-edge.Y, edge.X);
            previous = current;
            if (axis == Vector2.Zero) continue;
            Project(edges, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> polygon, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(polygon[0], axis);
        for (var i = 1; i < polygon.Length; i++)
        {
            var d = Vector2.Dot(polygon[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }

    private static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, p);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
