/*
 * Checks how scene objects are ranked by height and how the rank becomes depth or renderer order,
 * along with the small components that scale, flip or describe an object. Place puts a
 * SortingOrder in a scene, a host step runs the sorting, and the tests read myOrder and the
 * transform afterwards. Lower objects get lower ranks, and among nearly level ones the higher
 * priority comes first. The list of sorted elements is reached through Sorter.Instance, which some
 * tests read or call directly.
 */
using Lumora.Engine.Rendering;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Sorting;

namespace Lumora.Game.Tests.Presentation.Sorting;

public class SortingTests
{
    /// <summary>
    /// The starting depth of 5 is far from the depths that these small scenes produce (rank times
    /// 0.1), so a test can tell whether sorting wrote Z or left it alone. Priority and shift are
    /// set after the component is added and must still count at the next step.
    /// </summary>
    private static SortingOrder Place(HeadlessHost host, string name, float y, int priority = 0, Vector3 shift = default)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(0, y, 5);
        var so = o.AddComponent<SortingOrder>();
        so.priority = priority;
        so.shift = shift;
        return so;
    }

    [Fact]
    public void RanksBecomeDepthsFromTheLowestUp()
    {
        using var host = new HeadlessHost();
        var top = Place(host, "top", 1f);
        // The shift is added to the height used for ranking: 0.5 - 0.5 = 0, which is the myPos
        // checked below. Its Z part is taken off the depth: rank 1 gives 0.1, less 0.05.
        var shifted = Place(host, "middle", 0.5f, shift: new Vector3(0, -0.5f, 0.05f));
        var bottom = Place(host, "bottom", -2f);
        host.Step();

        Assert.Equal((0, 1, 2), (bottom.myOrder, shifted.myOrder, top.myOrder));
        Assert.Equal(0f, bottom.Transform.Position.Z, 5);
        Assert.Equal(0.1f - 0.05f, shifted.Transform.Position.Z, 5);
        Assert.Equal(0.2f, top.Transform.Position.Z, 5);
        Assert.Equal(0f, shifted.myPos, 5);
        // x and y stay where they were.
        Assert.Equal(new Vector2(0, 1), top.Transform.Position2D);
    }

    /// <summary>
    /// A gap of 0.003 counts as level and 0.004 does not. At +0.003 the priority of 5 puts "high"
    /// first although it stands higher; at +0.004 height decides and "low" comes first. In the
    /// negative rows "high" is the lower one and leads either way.
    /// </summary>
    [Theory]
    [InlineData(0.003f, "high low")]
    [InlineData(-0.003f, "high low")]
    [InlineData(0.004f, "low high")]
    [InlineData(-0.004f, "high low")]
    public void ObjectsAtPracticallyOneHeightGoByPriority(float highAbove, string expected)
    {
        using var host = new HeadlessHost();
        var low = Place(host, "low", 2f, priority: 1);
        var high = Place(host, "high", 2f + highAbove, priority: 5);
        host.Step();

        var order = new[] { low, high }.OrderBy(s => s.myOrder).Select(s => s.Name);
        Assert.Equal(expected, string.Join(" ", order));
    }

    /// <summary>
    /// Being level does not carry along a chain: 0 and 0.003 are level, so are 0.003 and 0.006, but
    /// 0 and 0.006 are not. A plain comparison built on that is inconsistent, and the ranks could
    /// then change from frame to frame.
    /// </summary>
    [Fact]
    public void AChainOfNearlyLevelObjectsStillRanksTheSameEveryFrame()
    {
        using var host = new HeadlessHost();
        var random = new Random(7);
        var all = new List<SortingOrder>();
        // Heights are multiples of 0.001 from 0 to 0.05, 51 values for 60 objects, so some heights
        // must coincide. The fixed seed gives the same scene on each run.
        for (var i = 0; i < 60; i++) all.Add(Place(host, "o" + i, (float)Math.Round(random.NextDouble() * 0.05, 3), priority: random.Next(3)));
        host.Step();
        var first = all.Select(s => s.myOrder).ToArray();

        for (var frame = 0; frame < 5; frame++)
        {
            host.Step();
            Assert.Equal(first, all.Select(s => s.myOrder).ToArray());
        }
        // The ranks must be 0 to 59 with no gap and no duplicate.
        Assert.Equal(Enumerable.Range(0, 60), first.OrderBy(r => r));
        // Objects further apart than the level band always go by height.
        foreach (var a in all)
            foreach (var b in all)
                if (b.Transform.Position.Y - a.Transform.Position.Y > 0.0032f) Assert.True(a.myOrder < b.myOrder);
    }

    [Fact]
    public void OrderSettersTakeTheRankAndTheObjectKeepsItsDepth()
    {
        using var host = new HeadlessHost();
        // Heights of -10, -9 and -8 take ranks 0 to 2, which leaves rank 3 for the sofa at height
        // 0.
        var others = Enumerable.Range(0, 3).Select(i => Place(host, "o" + i, i - 10f)).ToList();
        var so = Place(host, "sofa", 0f);
        // This setter passes the rank on to its listed renderers with the sign turned: rank 3
        // becomes sorting order -3 on both.
        var setter = so.SceneObject.AddComponent<OrderSetter2>();
        var back = so.SceneObject.AddComponent<SpriteRenderer>();
        var front = host.Scene.CreateObject("cushion", so.SceneObject).AddComponent<SpriteRenderer>();
        setter.renderers.Add(back);
        setter.renderers.Add(front);
        so.setter = setter;
        // This kind of setter moves its own object instead, to the depth of the sofa's rank: 3 *
        // 0.1 = 0.3.
        var plain = host.Scene.CreateObject("marker").AddComponent<OrderSetter>();
        so.setters.Add(plain);
        host.Step();

        Assert.Equal(3, so.myOrder);
        Assert.Equal((-3, -3), (back.SortingOrder, front.SortingOrder));
        // With setters attached, the sofa keeps the depth that Place gave it, where a bare
        // SortingOrder would have been moved to 0.3.
        Assert.Equal(5f, so.Transform.Position.Z);
        Assert.Equal(0.3f, plain.Transform.Position.Z, 5);
        Assert.Equal(3, others.Count);
    }

    [Fact]
    public void DestroyedAndDisabledObjectsLeaveTheSortingAndComeBackWithTheirPriority()
    {
        using var host = new HeadlessHost();
        var a = Place(host, "a", 0f);
        var b = Place(host, "b", 1f);
        var c = Place(host, "c", 2f);
        host.Step();

        host.Scene.DestroyImmediate(a.SceneObject);
        host.Step();
        Assert.Equal((0, 1), (b.myOrder, c.myOrder));
        Assert.Equal(2, Sorter.Instance.elements.Count);

        c.Enabled = false;
        host.Step();
        Assert.Single(Sorter.Instance.elements);

        // Priority and height change while c is out of the list, so both must be read afresh when
        // it returns. At 1.001 it is level with b at 1, and only the priority of 9 puts it first;
        // by height alone it would come second.
        c.priority = 9;
        c.Transform.Position = new Vector3(0, 1.001f, 0);
        c.Enabled = true;
        host.Step();
        Assert.Equal((1, 0), (b.myOrder, c.myOrder));
        Assert.Equal(9, Sorter.Instance.elements.Single(p => p.obj == c).priority);
    }

    [Fact]
    public void AnObjectIsRegisteredOnce()
    {
        using var host = new HeadlessHost();
        var a = Place(host, "a", 0f);
        // The priority given to Add is the one that must be stored, not the 0 the component got
        // from Place. The repeated call adds no second entry and null is ignored.
        Sorter.Instance.Add(a, 4);
        Sorter.Instance.Add(a, 4);
        Sorter.Instance.Add(null!, 1);

        var pair = Assert.Single(Sorter.Instance.elements);
        Assert.Equal(4, pair.priority);
    }

    /// <summary>
    /// NaN compares false with any number, which can upset a sort. The ranks must still be 0 to 3
    /// without duplicates, and the two ordinary heights must keep their order; where the odd ones
    /// land is left open.
    /// </summary>
    [Fact]
    public void AnObjectAtAnImpossibleHeightDoesNotBreakTheSort()
    {
        using var host = new HeadlessHost();
        var all = new[] { Place(host, "a", 0f), Place(host, "nan", float.NaN), Place(host, "b", 1f), Place(host, "inf", float.PositiveInfinity) };
        host.Step();

        Assert.Equal(new[] { 0, 1, 2, 3 }, all.Select(s => s.myOrder).OrderBy(r => r));
        Assert.True(all[0].myOrder < all[2].myOrder);
    }

    [Fact]
    public void TheSortingPassAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var all = Enumerable.Range(0, 40).Select(i => Place(host, "o" + i, i % 7 * 0.001f, priority: i % 3)).ToList();
        // Frames run first so that one-time work, such as growing lists, is over before measuring
        // starts.
        host.Step(3);
        var sorter = Sorter.Instance;

        // A collection now hands back this thread's half-used allocation buffer; one that came
        // during the measurement would otherwise count the unused rest of it as allocated.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Moving one object per pass gives the sort something to do: i = 1 gives 37 % 11 = 4,
            // a height of 0.04. The move is inside the measured stretch, so it may not allocate
            // either.
            all[i % all.Count].Transform.Position = new Vector3(0, (i * 37 % 11) * 0.01f, 0);
            // Called directly, so the rest of a frame's work stays out of the count.
            sorter.SortNow();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The band runs from factor 1 at height 0 to 0.5 at height 10. Height 5 is halfway, giving
    /// 0.75; 20 and -3 lie outside and are held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.75f)]
    [InlineData(20f, 0.5f)]
    [InlineData(-3f, 1f)]
    public void DepthScaleScalesByHeight(float y, float factor)
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("chair");
        o.Transform.Position = new Vector3(0, y, 0);
        var scale = o.AddComponent<DepthScale>();
        scale.baseScale = new Vector3(2, 2, 1);
        scale.settigs = new DepthScale.Band(0, 10, 1, 0.5f);
        scale.disable = false;
        host.Step();

        Assert.Equal(2 * factor, o.Transform.LocalScale.X, 5);
        // Z is scaled as well: its base is 1, so it equals the factor itself.
        Assert.Equal(factor, o.Transform.LocalScale.Z, 5);
    }

    /// <summary>
    /// The local sign makes up for the parent's: under a parent at -1 a local -1 gives +1 in the
    /// world. Direction 0 counts as facing the positive way, like 1.
    /// </summary>
    [Theory]
    [InlineData(1f, -1, -1f)]
    [InlineData(-1f, 0, -1f)]
    [InlineData(1f, 1, 1f)]
    public void KeepDirectionFacesTheWayItIsToldWhateverTheParent(float parentScaleX, int direction, float localScaleX)
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("mother");
        parent.Transform.LocalScale = new Vector3(parentScaleX, 1, 1);
        var child = host.Scene.CreateObject("label", parent);
        child.AddComponent<KeepDirection>().direction = direction;
        host.Step();

        Assert.Equal(localScaleX, child.Transform.LocalScale.X);
        Assert.Equal(direction < 0 ? -1 : 1, child.Transform.WorldScaleXSign);
    }

    [Fact]
    public void DisplaySortingPropsShowsTheRenderersLayerAndOrder()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("lamp");
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingLayerName = "Objects";
        r.SortingOrder = -4;
        var display = o.AddComponent<DisplaySortingProps>();
        host.Step();

        Assert.Equal("Objects -4", display.info);
    }

    [Fact]
    public void DepthScaleSettingsAreWrittenInADocument()
    {
        // The band is written as x, y, z and w, which must arrive in the order of the Band
        // arguments: 0, 10, 1, 0.5. The keys have to match the field names as spelled in the
        // component.
        using var content = new PresentationContent();
        content.Write("Chair.prefab.json", """
            { "objects": [ { "name": "Chair", "components": [
              { "type": "DepthScale", "fields": { "baseScale": [1, 1, 1], "settigs": { "x": 0, "y": 10, "z": 1, "w": 0.5 }, "disable": false } } ] } ] }
            """);
        content.Database.BeginSceneLoad();

        var scale = content.Database.Load<DepthScale>("Chair.prefab");

        Assert.Equal(new DepthScale.Band(0, 10, 1, 0.5f), scale.settigs);
    }
}
