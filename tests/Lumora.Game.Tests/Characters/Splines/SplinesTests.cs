/*
 * Checks the spline helpers with inputs whose results can be worked out by hand: sampling a curve
 * through points, Bezier and Catmull-Rom formulas, curvature, and cutting a polyline into equal
 * pieces. The helpers are static and the tests share no state. A count of segments gives one more
 * point than its number, which most of the length checks rest on.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Xunit;
using S = Lumora.Game.Characters.Splines.Splines;

namespace Lumora.Game.Tests.Characters.Splines;

public sealed class SplinesTests
{
    [Fact]
    public void TwoPointsOpenSampleTheStraightLineEndToEnd()
    {
        S.MakeSpline(out Vector2[]? result, new[] { new Vector2(0, 0), new Vector2(4, 8) }, 4, false);

        Assert.NotNull(result);
        Assert.Equal(5, result!.Length);
        Assert.Equal(new Vector2(0, 0), result[0]);
        Assert.Equal(new Vector2(4, 8), result[4]);
        for (var k = 1; k < 4; k++)
        {
            // On the line y = 2x, between the ends.
            Assert.Equal(result[k].X * 2f, result[k].Y, 3);
            Assert.InRange(result[k].X, result[k - 1].X, 4f);
        }
    }

    [Fact]
    public void CoincidentPointsGiveThePointEverywhere()
    {
        // Points without any distance between them would make the spacing zero, and a division by
        // it would give NaN; the exact comparison catches that.
        var p = new Vector3(1, 2, 3);
        S.MakeSpline(out Vector3[]? result, new[] { p, p, p }, 7, false);

        Assert.Equal(8, result!.Length);
        Assert.All(result, point => Assert.Equal(p, point));
    }

    [Fact]
    public void LoopEndsWhereItStarted()
    {
        var points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) };
        // A closed loop of three points has three spans, so nine segments give three to each and
        // sample 3 falls on points[1].
        S.MakeSpline(out Vector2[]? result, points, 9, true);

        Assert.Equal(10, result!.Length);
        Assert.Equal(0f, Vector2.Distance(result[0], points[0]), 4);
        Assert.Equal(0f, Vector2.Distance(result[9], points[0]), 4);
        // One third of the way round is the second control point.
        Assert.Equal(0f, Vector2.Distance(result[3], points[1]), 4);
    }

    [Fact]
    public void TooFewPointsLogAndGiveNone()
    {
        using var capture = new LogCapture();
        S.MakeSpline(out Vector2[]? one, new[] { Vector2.One }, 4, false);
        S.MakeSpline(out Vector2[]? none, null, 4, false);

        // A failure is logged and gives a null result instead of an exception, so callers have to
        // check for null.
        Assert.Null(one);
        Assert.Null(none);
        Assert.True(capture.Contains(LogLevel.Error, "MakeSpline needs at least 2 spline points"));
    }

    [Fact]
    public void BezierFollowsAnchorControlArgumentOrder()
    {
        var a1 = new Vector2(0, 0);
        var c1 = new Vector2(0, 1);
        var a2 = new Vector2(1, 0);
        var c2 = new Vector2(1, 1);

        Assert.Equal(a1, S.GetBezierPoint(a1, c1, a2, c2, 0f));
        Assert.Equal(a2, S.GetBezierPoint(a1, c1, a2, c2, 1f));
        // At 0.5 the weights are 1/8, 3/8, 3/8 and 1/8, so y is 3/8 + 3/8 = 0.75 from the two
        // controls. Swapping a2 and c2 would give 0.5.
        Assert.Equal(new Vector2(0.5f, 0.75f), S.GetBezierPoint(a1, c1, a2, c2, 0.5f));
    }

    [Fact]
    public void CatmullRomCoefficientsMatchThePointFormula()
    {
        var p = new[] { new Vector2(0, 0), new Vector2(1, 2), new Vector2(3, 3), new Vector2(6, 1) };
        // The fourth root of a squared distance is the square root of the distance: for the first
        // pair, 5 to the power 0.25 is about 1.5.
        float Dt(int i) => MathF.Pow(S.VectorDistanceSquared(p[i], p[i + 1]), 0.25f);
        S.InitNonuniformCatmullRom(p[0].X, p[1].X, p[2].X, p[3].X, Dt(0), Dt(1), Dt(2), out var c0, out var c1, out var c2, out var c3);

        Assert.Equal(S.GetSplinePoint(p[0], p[1], p[2], p[3], 0.3f).X, S.EvalCubicPoly(c0, c1, c2, c3, 0.3f), 4);
    }

    [Fact]
    public void CurvatureOfACircleArcIsAboutOneOverItsRadius()
    {
        // Four points on a circle of radius 2 in the x-z plane, counter-clockwise.
        var points = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var angle = i * 0.3f;
            points[i] = new Vector3(2f * MathF.Cos(angle), 5f, 2f * MathF.Sin(angle));
        }

        var k = S.GetCurvature3D(points[0], points[1], points[2], points[3], 0.5f);
        // The spline only approximates the arc, so allow a few per cent.
        Assert.InRange(k, 0.47f, 0.53f);
        S.MakeCurvature(out var sampled, points, 6, false);
        Assert.Equal(7, sampled!.Length);
    }

    [Fact]
    public void NormalizeSegmentLengthCutsTenIntoFourPieces()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(6, 4, 0) };
        // The length is 6 + 4 = 10, and 10 / 3 is rounded up to 4 pieces of 2.5, so none is longer
        // than asked. The point at 7.5 lies past the corner, 1.5 up the second side.
        var result = S.NormalizeSegmentLength(points, 3f);

        Assert.Equal(5, result.Length);
        Assert.Equal(points[0], result[0]);
        Assert.Equal(new Vector3(2.5f, 0, 0), result[1]);
        Assert.Equal(new Vector3(5f, 0, 0), result[2]);
        Assert.Equal(0f, Vector3.Distance(new Vector3(6, 1.5f, 0), result[3]), 4);
        Assert.Equal(points[2], result[4]);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void NormalizeSegmentNumAsksForAtLeastTwoPieces(int asked, int pieces)
    {
        using var capture = new LogCapture();
        var result = S.NormalizeSegmentNum(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, asked);

        Assert.Equal(pieces + 1, result.Length);
        // Asking for 1 gives 2 pieces of 5, while 5 gives 5 pieces of 2.
        Assert.Equal(10f / pieces, result[1].X, 4);
        Assert.True(capture.Contains(LogLevel.Log, "Full length 10"));
    }

    [Fact]
    public void ZeroLengthPolylineRepeatsItsPoint()
    {
        var p = new Vector3(1, 1, 1);
        var result = S.NormalizeSegmentLength(new[] { p, p }, 1f);

        // Even with no length to divide, the minimum of two pieces holds, which makes three equal
        // points.
        Assert.Equal(3, result.Length);
        Assert.All(result, point => Assert.Equal(p, point));
    }
}
