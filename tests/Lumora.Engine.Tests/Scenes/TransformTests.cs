/*
 * Checks the world-space side of `Transform` against a small independent model of the same maths.
 * `LocalToParent` maps a point by one transform's scale, rotation and position, and `LocalToWorld`
 * repeats that up the `Parent` chain; the engine's answers must agree with it within a tolerance.
 * `Pair` builds the parent and child for the theories, which share the rows of `Hierarchies`,
 * mirrored scales included. The remaining tests use hand-computed numbers for lossy scale, changes
 * higher up the tree, reparenting and world-space moves.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Bounds the distance between two points, or the absolute difference of two numbers, and is
    /// exclusive. It absorbs float rounding from sines and cosines, so it is not meant for large
    /// coordinates.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    private static void Near(float expected, float actual)
    {
        Assert.True(MathF.Abs(expected - actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>The same local-to-parent mapping the engine documents: scale, then rotate (degrees, counter-clockwise), then move.</summary>
    private static Vector3 LocalToParent(Transform t, Vector3 p)
    {
        // Scale has to come before rotation, because it acts along the object's own axes. With
        // position (3, -2, 1), rotation 90 and scale 1, the point (1, 2, 0.5) turns into (-2, 1,
        // 0.5) and lands on (1, -1, 1.5). Z is scaled and moved but never rotated.
        var s = p * t.LocalScale;
        var r = t.LocalRotation * MathF.PI / 180f;
        return t.LocalPosition + new Vector3(s.X * MathF.Cos(r) - s.Y * MathF.Sin(r), s.X * MathF.Sin(r) + s.Y * MathF.Cos(r), s.Z);
    }

    private static Vector3 LocalToWorld(Transform t, Vector3 p)
    {
        // Goes from the object itself up to the root, since each step's result is expressed in the
        // space the next parent maps from. The reverse order would give another point as soon as a
        // rotation or scale is involved.
        for (var x = t; x is not null; x = x.Parent) p = LocalToParent(x, p);
        return p;
    }

    /// <summary>
    /// Parents the child before giving it local values, so those values are relative to the parent
    /// whatever `SetParent` does to existing ones. Position is fixed and non-zero on both objects,
    /// so a lost offset shows up in every row.
    /// </summary>
    private static (SceneObject Parent, SceneObject Child) Pair(float parentRotation, float parentScaleX, float parentScaleY, float childRotation, float childScaleX)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(3, -2, 1);
        parent.Transform.LocalRotation = parentRotation;
        parent.Transform.LocalScale = new Vector3(parentScaleX, parentScaleY, 1);
        var child = new SceneObject("Child");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(1, 2, 0.5f);
        child.Transform.LocalRotation = childRotation;
        child.Transform.LocalScale = new Vector3(childScaleX, 1, 1);
        return (parent, child);
    }

    // Uniform scales only: the engine composes without shear, which is exact for these.
    public static TheoryData<float, float, float, float, float> Hierarchies => new()
    {
        { 0, 1, 1, 0, 1 },
        { 90, 1, 1, 0, 1 },
        { 30, 2, 2, 45, 1 },
        { 0, -1, 1, 0, 1 },
        { 0, -1, 1, 90, 1 },
        { 0, -1, 1, 30, -1 },
        { 45, -2, 2, 60, 1 },
        { -120, 1, -1, 15, 1 },
        { 200, -1, -1, 35, -1 },
        { 10, 0.5f, 0.5f, -70, -1 },
    };

    [Theory]
    [MemberData(nameof(Hierarchies))]
    public void TransformPointOfAChildAgreesWithComposingItsParents(float parentRotation, float parentScaleX, float parentScaleY, float childRotation, float childScaleX)
    {
        var (_, child) = Pair(parentRotation, parentScaleX, parentScaleY, childRotation, childScaleX);
        // Zero isolates the offset, the two unit points isolate the axes, and the last point mixes
        // all three coordinates.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(-2.5f, 4, 1) })
            Near(LocalToWorld(child.Transform, p), child.Transform.TransformPoint(p));
        Near(LocalToWorld(child.Transform, Vector3.Zero), child.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Hierarchies))]
    public void InverseTransformPointUndoesTransformPoint(float parentRotation, float parentScaleX, float parentScaleY, float childRotation, float childScaleX)
    {
        var (_, child) = Pair(parentRotation, parentScaleX, parentScaleY, childRotation, childScaleX);
        // Both orders are tried, because each point is read once as local and once as world. The
        // rows contain no zero scale, for which no inverse would exist.
        foreach (var p in new[] { new Vector3(1, 0, 0), new Vector3(-2.5f, 4, 1), new Vector3(7, 7, -3) })
        {
            Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));
            Near(p, child.Transform.TransformPoint(child.Transform.InverseTransformPoint(p)));
        }
    }

    [Theory]
    [MemberData(nameof(Hierarchies))]
    public void WorldPositionAndRotationCanBeSetUnderAnyParent(float parentRotation, float parentScaleX, float parentScaleY, float childRotation, float childScaleX)
    {
        var (_, child) = Pair(parentRotation, parentScaleX, parentScaleY, childRotation, childScaleX);
        var target = new Vector3(-4, 9, 2);

        // Position is set first and checked only after the rotation is set too, so turning the
        // child must leave its world position where it was.
        child.Transform.Position = target;
        child.Transform.Rotation = 25;

        Near(target, child.Transform.Position);
        Near(target, LocalToWorld(child.Transform, Vector3.Zero));
        // Compared after normalizing, so an equivalent angle such as -335 or 385 also counts as
        // 25.
        Near(25, Normalize(child.Transform.Rotation));
        // A point one unit along the child's own x axis lies in the direction of its world rotation
        // (mirrored when the object is mirrored in the world).
        var along = child.Transform.TransformPoint(Vector3.UnitX) - child.Transform.Position;
        // Only the direction of `along` matters here, so its length, which follows the scale,
        // drops out. `Atan2` answers between -180 and 180: a mirrored child at rotation 25 gives
        // -155, which `Normalize` turns into the expected 205.
        var direction = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        var mirrored = child.Transform.WorldScaleXSign < 0;
        Near(Normalize(mirrored ? 25 + 180 : 25), Normalize(direction));
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to 359.99. The remainder keeps the sign of its
    /// operand, so -155 needs 360 added to become 205. Anything above 359.99 becomes 0, otherwise
    /// -0.001 would end up near 360 and fail a comparison with 0.
    /// </summary>
    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d > 359.99f ? 0 : d;
    }

    /// <summary>
    /// The last number in each row is the sign of the product of the first two: two mirrored scales
    /// cancel out, while -2 and 0.5 give -1. Y is 2 times 3 in each row, hence the 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(-1, 1, -1)]
    [InlineData(-1, -1, 1)]
    [InlineData(1, -1, -1)]
    [InlineData(-2, 0.5f, -1)]
    public void LossyScaleIsTheProductUpTheTreeAndTheSignOfItsXIsReported(float parentX, float childX, int expectedSign)
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalScale = new Vector3(parentX, 2, 1);
        var child = new SceneObject("C");
        child.SetParent(parent);
        child.Transform.LocalScale = new Vector3(childX, 3, 1);

        Near(new Vector3(parentX * childX, 6, 1), child.Transform.LossyScale);
        Assert.Equal(expectedSign, child.Transform.WorldScaleXSign);
    }

    [Fact]
    public void WorldValuesFollowChangesAnywhereUpTheTree()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.SetParent(a);
        c.SetParent(b);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position before anything changes matters: a world value remembered from here
        // would have to be renewed for the checks below to pass.
        Near(new Vector3(1, 0, 0), c.Transform.Position);

        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 0), c.Transform.Position);
        b.Transform.LocalRotation = 90;
        // b sits at (10, 0, 0), and its quarter turn carries c's offset from (1, 0, 0) to (0, 1,
        // 0).
        Near(new Vector3(10, 1, 0), c.Transform.Position);
        Near(90, c.Transform.Rotation);
        // Scaling a stretches offsets from a's own origin, so c's offset of (0, 1, 0) doubles
        // while the 10 stays.
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        Near(new Vector3(10, 2, 0), c.Transform.Position);
        // Taken after the position was read, so the version already covers the earlier changes.
        // The rotation of a is 0 before the assignment below, which means that even setting an
        // equal value must raise the version of a grandchild.
        var version = c.Transform.Version;
        a.Transform.LocalRotation = 0;
        Assert.True(c.Transform.Version > version);
    }

    [Fact]
    public void SetParentKeepsTheLocalTransformUnlessAskedToKeepTheWorldPosition()
    {
        using var host = new HeadlessHost();
        var holder = host.Scene.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(5, 5, 0);
        holder.Transform.LocalRotation = 90;
        holder.Transform.LocalScale = new Vector3(-2, 2, 1);
        var item = host.Scene.CreateObject("Item");
        item.Transform.LocalPosition = new Vector3(1, 2, 0);
        item.Transform.LocalRotation = 10;

        // The holder is moved, turned and mirrored, so keeping the world position and rotation
        // forces the item to get different local values.
        item.SetParent(holder, keepWorldPosition: true);
        Near(new Vector3(1, 2, 0), item.Transform.Position);
        Near(10, Normalize(item.Transform.Rotation));

        // Without a parent, local and world space coincide, so the local values must come back to
        // the starting ones.
        item.SetParent(null, keepWorldPosition: true);
        Near(new Vector3(1, 2, 0), item.Transform.Position);
        Near(new Vector3(1, 2, 0), item.Transform.LocalPosition);
        Near(10, Normalize(item.Transform.LocalRotation));

        // Without the flag the local values stay and the world position moves: (1, 2, 0) is scaled
        // to (-2, 4, 0), turned to (-4, -2, 0) and placed at (1, 3, 0).
        item.SetParent(holder);
        Near(new Vector3(1, 2, 0), item.Transform.LocalPosition);
        Near(holder.Transform.TransformPoint(new Vector3(1, 2, 0)), item.Transform.Position);
    }

    [Fact]
    public void TranslateMovesInWorldSpaceAndTransformVectorIgnoresPosition()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalPosition = new Vector3(4, 0, 0);
        var child = new SceneObject("C");
        child.SetParent(parent);

        // The child starts at the parent's origin, (4, 0, 0) in the world. A world step along x
        // becomes (0, -1, 0) locally, because the parent's quarter turn has to be undone.
        child.Transform.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Near(new Vector3(0, -1, 0), child.Transform.LocalPosition);
        // A vector is a direction, so the parent's offset of 4 must not appear in the result.
        Near(new Vector3(0, 1, 0), parent.Transform.TransformVector(new Vector3(1, 0, 0)));
        Assert.Equal(new System.Numerics.Vector2(5, 0), child.Transform.Position2D);
    }
}
