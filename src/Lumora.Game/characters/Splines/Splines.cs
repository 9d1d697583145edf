using System.Numerics;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Characters.Splines;

/// <summary>
/// Curve helpers: cubic Bezier points, centripetal Catmull-Rom points and curvature, sampling a
/// spline through control points, and resampling a polyline into pieces of equal length.
/// </summary>
public static class Splines
{
    private const float DegenerateInterval = 0.0001f;

    /// <summary>Sampling carries the curve parameter over from one segment to the next.</summary>
    public static readonly bool m_continuous = true;

    /// <summary>The cubic Bezier from <paramref name="anchor1"/> to <paramref name="anchor2"/>; note the argument order.</summary>
    public static Vector2 GetBezierPoint(Vector2 anchor1, Vector2 control1, Vector2 anchor2, Vector2 control2, float t)
    {
        var c = 3f * (control1 - anchor1);
        var b = 3f * (control2 - control1) - c;
        var a = anchor2 - anchor1 - c - b;
        return anchor1 + c * t + b * (t * t) + a * (t * t * t);
    }

    /// <summary>The 3D form of <see cref="GetBezierPoint"/>.</summary>
    public static Vector3 GetBezierPoint3D(Vector3 anchor1, Vector3 control1, Vector3 anchor2, Vector3 control2, float t)
    {
        var c = 3f * (control1 - anchor1);
        var b = 3f * (control2 - control1) - c;
        var a = anchor2 - anchor1 - c - b;
        return anchor1 + c * t + b * (t * t) + a * (t * t * t);
    }

    /// <summary>The centripetal Catmull-Rom point between <paramref name="p1"/> (t = 0) and <paramref name="p2"/> (t = 1).</summary>
    public static Vector2 GetSplinePoint(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        Intervals(VectorDistanceSquared(p0, p1), VectorDistanceSquared(p1, p2), VectorDistanceSquared(p2, p3),
            out var dt0, out var dt1, out var dt2);
        var t1 = ((p1 - p0) / dt0 - (p2 - p0) / (dt0 + dt1) + (p2 - p1) / dt1) * dt1;
        var t2 = ((p2 - p1) / dt1 - (p3 - p1) / (dt1 + dt2) + (p3 - p2) / dt2) * dt1;
        var c2 = 3f * p2 - 3f * p1 - 2f * t1 - t2;
        var c3 = 2f * p1 - 2f * p2 + t1 + t2;
        return p1 + t1 * t + c2 * (t * t) + c3 * (t * t * t);
    }

    /// <summary>The 3D form of <see cref="GetSplinePoint"/>.</summary>
    public static Vector3 GetSplinePoint3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        Coefficients3D(p0, p1, p2, p3, out var c1, out var c2, out var c3);
        return p1 + c1 * t + c2 * (t * t) + c3 * (t * t * t);
    }

    /// <summary>The signed curvature of the curve's x-z projection at <paramref name="t"/>.</summary>
    public static float GetCurvature3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        Coefficients3D(p0, p1, p2, p3, out var c1, out var c2, out var c3);
        var d = c1 + 2f * c2 * t + 3f * c3 * (t * t);
        var e = 2f * c2 + 6f * c3 * t;
        var speedSquared = d.X * d.X + d.Z * d.Z;
        return (d.X * e.Z - d.Z * e.X) / MathF.Pow(speedSquared, 1.5f);
    }

    /// <summary>The cubic coefficients of one coordinate of a Catmull-Rom segment with the given knot intervals.</summary>
    public static void InitNonuniformCatmullRom(float x0, float x1, float x2, float x3, float dt0, float dt1, float dt2,
        out float c0, out float c1, out float c2, out float c3)
    {
        var t1 = ((x1 - x0) / dt0 - (x2 - x0) / (dt0 + dt1) + (x2 - x1) / dt1) * dt1;
        var t2 = ((x2 - x1) / dt1 - (x3 - x1) / (dt1 + dt2) + (x3 - x2) / dt2) * dt1;
        c0 = x1;
        c1 = t1;
        c2 = 3f * x2 - 3f * x1 - 2f * t1 - t2;
        c3 = 2f * x1 - 2f * x2 + t1 + t2;
    }

    /// <summary>c0 + c1·t + c2·t² + c3·t³.</summary>
    public static float EvalCubicPoly(float c0, float c1, float c2, float c3, float t) =>
        c0 + c1 * t + c2 * t * t + c3 * t * t * t;

    /// <summary>The squared distance between two points.</summary>
    public static float VectorDistanceSquared(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    /// <summary>The squared distance between two points.</summary>
    public static float VectorDistanceSquared(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    /// <summary>
    /// Samples an open or looped spline through <paramref name="points"/> into exactly
    /// <paramref name="segments"/> + 1 points spread evenly by curve parameter. The result is null
    /// for null input or fewer than two points.
    /// </summary>
    public static void MakeSpline(out Vector2[]? result, IReadOnlyList<Vector2>? points, int segments, bool loop)
    {
        result = null;
        if (!CanSample(points, segments, out var curveSegments, loop)) return;
        result = new Vector2[segments + 1];
        var n = points!.Count;
        for (var k = 0; k <= segments; k++)
        {
            Locate(k, segments, curveSegments, out var i, out var t);
            ControlIndices(i, n, loop, out var i0, out var i2, out var i3);
            result[k] = GetSplinePoint(points[i0], points[i], points[i2], points[i3], t);
        }
    }

    /// <summary>The 3D form of <see cref="MakeSpline(out Vector2[], IReadOnlyList{Vector2}, int, bool)"/>.</summary>
    public static void MakeSpline(out Vector3[]? result, IReadOnlyList<Vector3>? points, int segments, bool loop)
    {
        result = null;
        if (!CanSample(points, segments, out var curveSegments, loop)) return;
        result = new Vector3[segments + 1];
        var n = points!.Count;
        for (var k = 0; k <= segments; k++)
        {
            Locate(k, segments, curveSegments, out var i, out var t);
            ControlIndices(i, n, loop, out var i0, out var i2, out var i3);
            result[k] = GetSplinePoint3D(points[i0], points[i], points[i2], points[i3], t);
        }
    }

    /// <summary>Samples <see cref="GetCurvature3D"/> along the spline the way <c>MakeSpline</c> samples points.</summary>
    public static void MakeCurvature(out float[]? result, IReadOnlyList<Vector3>? points, int segments, bool loop)
    {
        result = null;
        if (!CanSample(points, segments, out var curveSegments, loop)) return;
        result = new float[segments + 1];
        var n = points!.Count;
        for (var k = 0; k <= segments; k++)
        {
            Locate(k, segments, curveSegments, out var i, out var t);
            ControlIndices(i, n, loop, out var i0, out var i2, out var i3);
            result[k] = GetCurvature3D(points[i0], points[i], points[i2], points[i3], t);
        }
    }

    /// <summary>Resamples a polyline into pieces no longer than <paramref name="segmentLength"/> (at least two pieces).</summary>
    public static Vector3[] NormalizeSegmentLength(IReadOnlyList<Vector3> points, float segmentLength)
    {
        var length = TotalLength(points);
        var pieces = (int)MathF.Floor(length / MathF.Max(segmentLength, 0.001f)) + 1;
        return Resample(points, length, Math.Max(pieces, 2));
    }

    /// <summary>Resamples a polyline into <paramref name="segments"/> pieces of equal length (2 when fewer than 3 are asked).</summary>
    public static Vector3[] NormalizeSegmentNum(IReadOnlyList<Vector3> points, int segments)
    {
        var length = TotalLength(points);
        var pieces = segments < 3 ? 2 : segments;
        Log.Info("Full length " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("Segment length " + (length / pieces).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Resample(points, length, pieces);
    }

    private static void Intervals(float d01, float d12, float d23, out float dt0, out float dt1, out float dt2)
    {
        dt0 = MathF.Pow(d01, 0.25f);
        dt1 = MathF.Pow(d12, 0.25f);
        dt2 = MathF.Pow(d23, 0.25f);
        if (dt1 < DegenerateInterval) dt1 = 1f;
        if (dt0 < DegenerateInterval) dt0 = dt1;
        if (dt2 < DegenerateInterval) dt2 = dt1;
    }

    private static void Coefficients3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        out Vector3 c1, out Vector3 c2, out Vector3 c3)
    {
        Intervals(VectorDistanceSquared(p0, p1), VectorDistanceSquared(p1, p2), VectorDistanceSquared(p2, p3),
            out var dt0, out var dt1, out var dt2);
        var t1 = ((p1 - p0) / dt0 - (p2 - p0) / (dt0 + dt1) + (p2 - p1) / dt1) * dt1;
        var t2 = ((p2 - p1) / dt1 - (p3 - p1) / (dt1 + dt2) + (p3 - p2) / dt2) * dt1;
        c1 = t1;
        c2 = 3f * p2 - 3f * p1 - 2f * t1 - t2;
        c3 = 2f * p1 - 2f * p2 + t1 + t2;
    }

    private static bool CanSample<T>(IReadOnlyList<T>? points, int segments, out int curveSegments, bool loop)
    {
        curveSegments = 0;
        if (points == null) return false;
        if (points.Count < 2)
        {
            Log.Error("MakeSpline needs at least 2 spline points");
            return false;
        }
        if (segments < 1)
        {
            Log.Warning("MakeSpline needs at least 1 segment, got " + segments.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }
        curveSegments = loop ? points.Count : points.Count - 1;
        return true;
    }

    // Computing u from k rather than accumulating a step keeps the last sample exactly at the end.
    private static void Locate(int k, int segments, int curveSegments, out int segment, out float t)
    {
        if (k == segments)
        {
            segment = curveSegments - 1;
            t = 1f;
            return;
        }
        var u = (double)k * curveSegments / segments;
        segment = Math.Min((int)Math.Floor(u), curveSegments - 1);
        t = (float)(u - segment);
    }

    private static void ControlIndices(int i, int n, bool loop, out int i0, out int i2, out int i3)
    {
        if (loop)
        {
            i0 = (i - 1 + n) % n;
            i2 = (i + 1) % n;
            i3 = (i + 2) % n;
        }
        else
        {
            i0 = i == 0 ? 0 : i - 1;
            i2 = Math.Min(i + 1, n - 1);
            i3 = Math.Min(i + 2, n - 1);
        }
    }

    private static float TotalLength(IReadOnlyList<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    // A polyline with no length or fewer than two points has nothing to walk: every result point is
    // the first point (or the origin when there are none), so callers still get n + 1 points.
    private static Vector3[] Resample(IReadOnlyList<Vector3> points, float length, int pieces)
    {
        var result = new Vector3[pieces + 1];
        if (points.Count == 0) return result;
        result[0] = points[0];
        result[pieces] = points[points.Count - 1];
        if (points.Count < 2 || length <= 0f)
        {
            for (var k = 1; k < pieces; k++) result[k] = points[0];
            return result;
        }
        var step = length / pieces;
        var vertex = 1;
        var from = points[0];
        for (var k = 1; k < pieces; k++)
        {
            var remaining = step;
            while (vertex < points.Count)
            {
                var to = points[vertex];
                var span = Vector3.Distance(from, to);
                if (span >= remaining && span > 0f)
                {
                    from = Vector3.Lerp(from, to, remaining / span);
                    break;
                }
                remaining -= span;
                from = to;
                vertex++;
            }
            result[k] = from;
        }
        return result;
    }
}
