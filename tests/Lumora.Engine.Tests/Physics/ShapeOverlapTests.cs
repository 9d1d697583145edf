/*
 * Checks the 2D colliders' point, circle and pair overlap queries against cases worked out by
 * hand. Make puts one collider on a new object with a given transform, and the test then sets the
 * shape's own properties and asks the query directly. No host is stepped here, so an answer has to
 * follow from the transform and shape as they stand at the time of the call. MakeShape builds on
 * Make for the tables that choose a shape by ShapeKind. Many points lie just inside or outside an
 * edge, so changing a number by a few hundredths can turn a case round.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// The transform is set before the collider is added, while callers set size, offset, radius or
    /// points afterwards, so queries must honour both. Rotation is in degrees: 90 is a quarter
    /// turn.
    /// </summary>
    private static T Make<T>(float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1) where T : Collider2D, new()
    {
        var o = new SceneObject("Shape");
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        return o.AddComponent<T>();
    }

    // Box of size 4 × 1 under various transforms: (rotation, scale x, scale y, offset x, offset y, point, hit).
    public static TheoryData<float, float, float, float, float, float, float, bool> BoxCases => new()
    {
        { 0, 1, 1, 0, 0, 1.9f, 0.4f, true },
        { 0, 1, 1, 0, 0, 1.9f, 0.6f, false },
        { 0, 1, 1, 0, 0, 2f, 0.5f, true },          // the corner itself: touching counts
        { 90, 1, 1, 0, 0, 0.4f, 1.9f, true },       // turned upright
        { 90, 1, 1, 0, 0, 1.9f, 0.4f, false },
        { 45, 1, 1, 0, 0, 1.3f, 1.3f, true },       // along the turned long axis
        { 45, 1, 1, 0, 0, 1.3f, -1.3f, false },     // inside the unturned box's bounds, outside the shape
        { 0, 2, 1, 0, 0, 3.9f, 0.4f, true },        // stretched to 8 wide
        { 0, 1, 3, 0, 0, 0, 1.4f, true },           // stretched to 3 high
        { 0, 1, 1, 3, 0, 4.9f, 0, true },           // offset to the right
        { 0, -1, 1, 3, 0, -4.9f, 0, true },         // mirrored: the offset goes left
        { 0, -1, 1, 3, 0, 4.9f, 0, false },
        { 90, 1, 1, 3, 0, 0, 4.9f, true },          // the offset turns with the object
        { 0, 0, 1, 0, 0, 0, 0.2f, true },           // squashed flat still holds its centre line
        { 0, 0, 1, 0, 0, 0.1f, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void PointInBox(float rotation, float scaleX, float scaleY, float offsetX, float offsetY, float px, float py, bool hit)
    {
        // Offset is scaled and turned together with the box. With rotation 90 and offset (3, 0)
        // the centre lands on (0, 3) and the long side covers y from 1 to 5, so (0, 4.9) hits. At
        // 45 degrees (1.3, 1.3) lies 1.84 along the long axis, within its half length of 2, while
        // (1.3, -1.3) lies 1.84 across it, far past the half height of 0.5.
        var box = Make<BoxCollider2D>(rotation: rotation, scaleX: scaleX, scaleY: scaleY);
        box.Size = new Vector2(4, 1);
        box.Offset = new Vector2(offsetX, offsetY);
        Assert.Equal(hit, box.OverlapPoint(new Vector2(px, py)));
    }

    [Theory]
    [InlineData(1, 1, 0.99f, 0, true)]
    [InlineData(1, 1, 0.72f, 0.72f, false)]   // inside the bounds, outside the circle
    [InlineData(1, 3, 2.9f, 0, true)]         // the larger scale wins on both axes
    [InlineData(1, 3, 0, 2.9f, true)]
    [InlineData(-2, 1, 1.9f, 0, true)]        // absolute scale
    [InlineData(1, 3, 3.1f, 0, false)]
    public void PointInCircle(float scaleX, float scaleY, float px, float py, bool hit)
    {
        // The world radius is the radius times the larger absolute scale, which keeps the shape a
        // circle. Scales 1 and 3 give radius 3, so 2.9 hits on either axis and 3.1 misses.
        var circle = Make<CircleCollider2D>(scaleX: scaleX, scaleY: scaleY);
        circle.Radius = 1;
        Assert.Equal(hit, circle.OverlapPoint(new Vector2(px, py)));
    }

    [Theory]
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(1.9f, 0.05f, true)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void PointInTriangle(float px, float py, bool hit)
    {
        var polygon = Make<PolygonCollider2D>();
        // The slanted side is x + y = 2. (1.9, 0.05) sums to 1.95 and is inside; (1.5, 1.5) sums
        // to 3 and is outside, although the bounds contain it.
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 2) };
        Assert.Equal(hit, polygon.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void ConcavePolygonActsAsItsHullAndWindingDoesNotMatter()
    {
        // An L shape, wound clockwise; its notch at (1.5, 1.5) is inside the hull.
        var polygon = Make<PolygonCollider2D>();
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0) };
        Assert.True(polygon.OverlapPoint(new Vector2(0.5f, 1.5f)));
        // This point lies in the notch, outside the L itself. The hull closes the notch with the
        // line x + y = 3 from (1, 2) to (2, 1), and 2.8 is within it, while the 3.8 of the next
        // point is not.
        Assert.True(polygon.OverlapPoint(new Vector2(1.4f, 1.4f)));
        Assert.False(polygon.OverlapPoint(new Vector2(1.9f, 1.9f)));
    }

    [Fact]
    public void PolygonFollowsRotationScaleAndMirroring()
    {
        // The world corners become (10, 0), (10, -2) and (9, 0), since local (0, 1) turns to (-1,
        // 0). At y = -1.5 the triangle covers x from 9.75 to 10, which is why 9.9 hits.
        var polygon = Make<PolygonCollider2D>(x: 10, rotation: 90, scaleX: -2);
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        // Local (1, 0) → mirrored and doubled (−2, 0) → turned a quarter (0, −2) → moved (10, −2).
        Assert.True(polygon.OverlapPoint(new Vector2(9.9f, -1.5f)));
        // Would hit if the mirroring were lost, as the long corner would then be at (10, 2).
        Assert.False(polygon.OverlapPoint(new Vector2(9.9f, 1.5f)));
        // Would hit if both the turn and the mirroring were lost.
        Assert.False(polygon.OverlapPoint(new Vector2(10.5f, 0.5f)));
        var bounds = polygon.Bounds;
        // Four decimals leave room for the rounding of a quarter turn computed in floats.
        Assert.Equal(9, bounds.X, 4);
        Assert.Equal(-2, bounds.Y, 4);
        Assert.Equal(10, bounds.XMax, 4);
        Assert.Equal(0, bounds.YMax, 4);
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 1, 2, 2 })]
    [InlineData(new float[] { 0, 0, 1, 1 })]
    [InlineData(new float[] { 3, 3, 3, 3, 3, 3 })]
    [InlineData(new float[0])]
    public void PolygonWithoutAreaIsLoggedOnceAndNeverHit(float[] coordinates)
    {
        using var capture = new LogCapture();
        var polygon = Make<PolygonCollider2D>();
        // Coordinates come as x, y pairs in a flat array because attribute arguments must be
        // constants, which Vector2 values cannot be. The cases are three points in a line, two
        // points, one point repeated and no points.
        var points = new Vector2[coordinates.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(coordinates[2 * i], coordinates[2 * i + 1]);
        polygon.Points = points;
        // (1, 1) lies exactly on the line of the first two cases, so a polygon treated as a
        // segment would wrongly count as touched.
        Assert.False(polygon.OverlapPoint(new Vector2(1, 1)));
        Assert.False(polygon.OverlapCircle(new Vector2(1, 1), 5));
        // Moving the object makes the next query face a new transform. (1.5, 1) is the earlier
        // point moved along with it, and neither the move nor the repeated queries may add a
        // second warning.
        polygon.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        Assert.False(polygon.OverlapPoint(new Vector2(1.5f, 1)));
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Public because the signatures of public test methods use it.
    /// </summary>
    public enum ShapeKind { Box, Circle, Triangle }

    // Two shapes: kind, x, y, rotation of each; whether they overlap.
    public static TheoryData<ShapeKind, float, float, float, ShapeKind, float, float, float, bool> PairCases => new()
    {
        // Unit boxes (size 1) and circles (radius 0.5), triangle (0,0) (1,0) (0,1).
        { ShapeKind.Box, 0, 0, 0, ShapeKind.Box, 0.9f, 0.9f, 0, true },
        { ShapeKind.Box, 0, 0, 0, ShapeKind.Box, 1.1f, 0, 0, false },
        { ShapeKind.Box, 0, 0, 0, ShapeKind.Box, 1, 0, 0, true },                  // touching edges
        { ShapeKind.Box, 0, 0, 45, ShapeKind.Box, 1.15f, 0, 0, true },            // the turned corner reaches 0.707
        { ShapeKind.Box, 0, 0, 45, ShapeKind.Box, 1.0f, 1.0f, 45, false },       // bounds overlap, SAT separates
        { ShapeKind.Circle, 0, 0, 0, ShapeKind.Circle, 0.99f, 0, 0, true },
        { ShapeKind.Circle, 0, 0, 0, ShapeKind.Circle, 0.75f, 0.75f, 0, false },
        { ShapeKind.Circle, 0, 0, 0, ShapeKind.Box, 0.95f, 0.95f, 0, false },     // past the box's corner
        { ShapeKind.Circle, 0, 0, 0, ShapeKind.Box, 0.95f, 0.3f, 0, true },       // against the box's side
        { ShapeKind.Box, 0.95f, 0.95f, 0, ShapeKind.Circle, 0, 0, 0, false },     // the same, either order
        { ShapeKind.Circle, 0, 0, 0, ShapeKind.Box, 1.1f, 0, 45, true },          // the turned box's corner points at it
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Circle, 0.8f, 0.8f, 0, true },   // the hypotenuse is 0.42 away
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Circle, 0.9f, 0.9f, 0, false },  // 0.57 away
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Circle, 1.2f, 1.2f, 0, false },
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Circle, 0.2f, 0.2f, 0, true },   // the centre inside
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Box, 1.1f, 1.1f, 0, false },     // bounds overlap past the hypotenuse
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Box, 0.9f, 0.9f, 0, true },
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Triangle, 0.95f, 0.95f, 180, true }, // hypotenuses cross
        { ShapeKind.Triangle, 0, 0, 0, ShapeKind.Triangle, 1.1f, 1.1f, 180, false },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void ShapesOverlapEachOther(ShapeKind kindA, float xa, float ya, float ra, ShapeKind kindB, float xb, float yb, float rb, bool overlap)
    {
        var a = MakeShape(kindA, xa, ya, ra);
        var b = MakeShape(kindB, xb, yb, rb);
        // Overlap must not depend on which shape is asked, so each row is tested both ways. For
        // the two boxes turned by 45 degrees, the centres are 1.41 apart along a shared box axis
        // and the half sizes add up to only 1, so they are separate. For the triangle turned by
        // 180 degrees at 0.95, its slanted side is x + y = 0.9, which is inside the other's x + y
        // = 1; at 1.1 it is 1.2 and they are apart.
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Theory]
    [InlineData(ShapeKind.Box, 0.5f + 0.29f, 0.5f + 0.29f, 0.4f, false)]   // just past the corner
    [InlineData(ShapeKind.Box, 0.5f + 0.27f, 0.5f + 0.27f, 0.4f, true)]
    [InlineData(ShapeKind.Box, 0, 0, 0.01f, true)]
    [InlineData(ShapeKind.Circle, 0.9f, 0, 0.41f, true)]
    [InlineData(ShapeKind.Circle, 0.9f, 0, 0.39f, false)]
    [InlineData(ShapeKind.Triangle, -0.5f, 0.5f, 0.49f, false)]
    [InlineData(ShapeKind.Triangle, -0.5f, 0.5f, 0.51f, true)]
    public void CircleQueryAgainstShape(ShapeKind kind, float cx, float cy, float radius, bool hit)
    {
        // The expected result flips where the radius equals the distance to the shape. From the
        // box corner, 0.29 on both axes is 0.410 away and misses at radius 0.4, while 0.27 is
        // 0.382 and hits. A centre inside the shape hits even when the radius is too small to
        // reach an edge.
        Assert.Equal(hit, MakeShape(kind, 0, 0, 0).OverlapCircle(new Vector2(cx, cy), radius));
    }

    /// <summary>
    /// Boxes and circles keep their default dimensions, so the numbers in PairCases and
    /// CircleQueryAgainstShape depend on a default size of 1 and a default radius of 0.5.
    /// </summary>
    private static Collider2D MakeShape(ShapeKind kind, float x, float y, float rotation)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                return Make<BoxCollider2D>(x, y, rotation);
            case ShapeKind.Circle:
                return Make<CircleCollider2D>(x, y, rotation);
            default:
                var t = Make<PolygonCollider2D>(x, y, rotation);
                // The right-angled corner sits on the object's origin, so the triangle turns about
                // that corner and not about its middle. Turned by 180 degrees, it extends left and
                // down from its position.
                t.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
                return t;
        }
    }
}
