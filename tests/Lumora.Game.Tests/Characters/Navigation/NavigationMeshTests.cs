/*
 * Checks how a NavigationMesh snaps positions, picks routes, cleans them and keeps its adjacency
 * table, on small graphs built by coordinates in a headless scene. Waypoints are made before the
 * polylines and links that look them up by name. The adjacency table must then be rebuilt: the
 * fixture's Path does so before it queries, while tests that query the mesh directly call
 * RebuildTree themselves. A query returns the points to walk, snapped ends included, and leaves
 * the waypoints of the chosen route in the mesh's own path list. The last test checks the search
 * against a reference that measures the routes FindWay lists one by one.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;

namespace Lumora.Game.Tests.Characters.Navigation;

public class NavigationMeshTests
{
    /// <summary>
    /// Compares X and Y to three decimals and ignores Z. The count is checked first, so a list that
    /// is too short fails there instead of on an index.
    /// </summary>
    private static void AssertPoints(List<Vector3> actual, params (float X, float Y)[] expected)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, actual[i].X, 3);
            Assert.Equal(expected[i].Y, actual[i].Y, 3);
        }
    }

    [Fact]
    public void Start_and_end_on_one_segment_walk_straight_between_the_snapped_ends()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 10, 0);
        f.Polyline("a", "b");

        // Both positions drop from y = 1 onto the segment. The snapped ends replace a and b in the
        // walked points, yet the mesh's path still holds those two waypoints, hence the count of
        // 2.
        AssertPoints(f.Path(2, 1, 6, 1), (2, 0), (6, 0));
        Assert.Equal(2, f.Mesh.path.Count);
    }

    [Fact]
    public void Ends_on_parts_that_are_not_connected_give_only_the_snapped_start()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 4, 0);
        f.Waypoint("c", 0, 5);
        f.Waypoint("d", 4, 5);
        f.Polyline("a", "b");
        f.Polyline("c", "d");

        // The start snaps to the lower line and the end to the upper one. With no route between
        // them the answer is a single point, not an empty list, and only the mesh's path is empty.
        // Callers can tell a failed query by that lone point.
        AssertPoints(f.Path(1, 0.5f, 3, 5.5f), (1, 0));
        Assert.Empty(f.Mesh.path);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Of_two_routes_of_equal_length_the_first_in_adjacency_order_wins(bool lowerLineFirst, float expectedY)
    {
        using var f = new NavigationFixture();
        f.Waypoint("s", 0, 0);
        f.Waypoint("up", 1, 1);
        f.Waypoint("down", 1, -1);
        f.Waypoint("e", 2, 0);
        // Both routes measure twice the square root of 2, so length cannot decide. The polyline
        // added first puts its waypoint first among the neighbours of s, and that route is kept.
        if (lowerLineFirst) f.Polyline("s", "down", "e");
        f.Polyline("s", "up", "e");
        if (!lowerLineFirst) f.Polyline("s", "down", "e");

        AssertPoints(f.Path(0, 0, 2, 0), (0, 0), (1, expectedY), (2, 0));
    }

    [Fact]
    public void A_route_point_closer_than_five_hundredths_to_the_one_before_is_dropped()
    {
        using var f = new NavigationFixture();
        f.Waypoint("p0", 0, 0);
        f.Waypoint("p1", 2, 0);
        f.Waypoint("p2", 2.03f, 0.03f);
        f.Waypoint("p3", 4, 2);
        f.Polyline("p0", "p1", "p2", "p3");

        // p1 and p2 are about 0.042 apart, under the 0.05 limit, so p2 goes. The next point, p3,
        // is then far enough from p1 to stay.
        AssertPoints(f.Path(0, 0, 4, 2), (0, 0), (2, 0), (4, 2));
    }

    [Fact]
    public void Cleaning_never_drops_the_destination_and_removes_turns_back()
    {
        // The last gap is 0.04, but the last point is the destination, so the point before it is
        // removed instead.
        var closeAtEnd = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1.04f, 0, 0) };
        NavigationMesh.Clean(closeAtEnd);
        AssertPoints(closeAtEnd, (0, 0), (1.04f, 0));

        // With only two points the same rule removes the start and leaves the destination alone.
        var closePair = new List<Vector3> { new(0, 0, 0), new(0.04f, 0, 0) };
        NavigationMesh.Clean(closePair);
        AssertPoints(closePair, (0.04f, 0));

        // Going to x = 3 and then back to x = 1 is a turn back, so the point at the turn is
        // removed and the walk leads straight to (1, 0.01).
        var turnBack = new List<Vector3> { new(0, 0, 0), new(3, 0, 0), new(1, 0.01f, 0), new(1, 4, 0) };
        NavigationMesh.Clean(turnBack);
        AssertPoints(turnBack, (0, 0), (1, 0.01f), (1, 4));
    }

    [Fact]
    public void Snapping_drops_straight_down_first_and_takes_the_nearest_segment_point_beyond_every_segment()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 2, 2);
        f.Polyline("a", "b");
        f.Mesh.RebuildTree();

        // Straight below (0, 5) the segment is met at a. By plain distance the nearest point would
        // have been b at (2, 2), so this shows that the vertical drop comes first.
        Assert.True(f.Mesh.ClosestPoint(new Vector3(0, 5, 0), out var above, out var aboveWaypoint));
        Assert.Equal(new Vector3(0, 0, 0), above);
        Assert.Same(f["a"], aboveWaypoint);

        // No part of the segment has x = 3, so the nearest point is used: (3, 0) projects onto the
        // line y = x at (1.5, 1.5). The waypoint returned is the nearer end, b, about 0.71 away.
        Assert.True(f.Mesh.ClosestPoint(new Vector3(3, 0, 0), out var beyond, out var beyondWaypoint));
        Assert.Equal(1.5f, beyond.X, 4);
        Assert.Equal(1.5f, beyond.Y, 4);
        Assert.Same(f["b"], beyondWaypoint);
    }

    [Fact]
    public void Of_two_floors_the_nearer_one_above_or_below_catches_the_position_and_its_depth_is_kept()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 4, 0);
        f.Floor(0, 4, 3);
        f.Mesh.RebuildTree();

        // From y = 2 the upper floor is 1 away and the lower one 2 away, so the snap goes up to 3.
        // Z stays 7 although the waypoints lie at 0.
        Assert.True(f.Mesh.ClosestPoint(new Vector3(1.5f, 2, 7), out var snapped, out _));
        Assert.Equal(new Vector3(1.5f, 3, 7), snapped);
    }

    [Theory]
    [InlineData(-0.5f, 0.5f, true)]
    [InlineData(-1f, -0.5f, false)]
    public void Ends_snapped_to_one_waypoint_keep_it_only_when_it_lies_between_them(float fromX, float toX, bool throughWaypoint)
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", -4, 0);
        f.Waypoint("n", 0, 0);
        f.Waypoint("b", 4, 0);
        f.Polyline("a", "n", "b");

        // In both cases n is the nearest waypoint of both ends, so the route is that one waypoint.
        // From -0.5 to 0.5 it lies between the ends and is kept. From -1 to -0.5 it lies beyond
        // the destination, and keeping it would make the walker overshoot and come back.
        var path = f.Path(fromX, 0, toX, 0);

        if (throughWaypoint) AssertPoints(path, (fromX, 0), (0, 0), (toX, 0));
        else AssertPoints(path, (fromX, 0), (toX, 0));
    }

    [Fact]
    public void A_waypoint_listed_in_two_polylines_joins_them()
    {
        using var f = new NavigationFixture();
        f.Waypoint("p", 0, 0);
        f.Waypoint("j", 2, 0);
        f.Waypoint("q", 4, 1);
        f.Polyline("p", "j");
        // j is the same scene object in both polylines, which is enough to connect them without a
        // link.
        f.Polyline("j", "q");

        AssertPoints(f.Path(0, 0, 4, 1), (0, 0), (2, 0), (4, 1));
    }

    [Fact]
    public void Neighbours_are_the_polyline_neighbours_then_the_linked_waypoints()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 1, 0);
        f.Waypoint("c", 2, 0);
        f.Waypoint("x", 1, 3);
        f.Waypoint("y", 2, 3);
        var lower = f.Polyline("a", "b", "c");
        f.Polyline("x", "y");
        f.Link("b", "x", lower);
        // The same link is added twice, yet x must appear only once among the neighbours of b.
        f.Link("b", "x", lower);

        f.Mesh.RebuildTree();

        Assert.Equal(new[] { f["a"], f["c"], f["x"] }, f.Mesh.links[f["b"]]);
        // The link was given from b to x but works both ways: x lists its polyline neighbour y
        // first, then b.
        Assert.Equal(new[] { f["y"], f["b"] }, f.Mesh.links[f["x"]]);
        Assert.Equal(5, f.Mesh.allNodes.Count);
    }

    [Fact]
    public void A_graph_with_too_many_routes_is_cut_off_with_one_warning_and_still_answers_a_shortest_route()
    {
        using var f = new NavigationFixture();
        const int size = 12;
        for (var r = 0; r < size; r++)
            for (var c = 0; c < size; c++)
                f.Waypoint($"g{r}_{c}", c, r * 1.001f);
        // Rows and columns share their waypoints, so the lines form a grid. Every route that only
        // goes right and up has the same length, and there are 705,432 of them from corner to
        // corner.
        for (var r = 0; r < size; r++) f.Polyline(Enumerable.Range(0, size).Select(c => $"g{r}_{c}").ToArray());
        for (var c = 0; c < size; c++) f.Polyline(Enumerable.Range(0, size).Select(r => $"g{r}_{c}").ToArray());
        using var log = new LogCapture();

        var first = f.Path(0, 0, size - 1, (size - 1) * 1.001f);
        // This query runs on the same table without a rebuild, so the single warning asserted
        // below has to cover both queries.
        var second = f.Mesh.Path(new Vector3(0, 0, 0), new Vector3(size - 1, (size - 1) * 1.001f, 0));

        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("stopped after"));
        foreach (var path in new[] { first, second })
        {
            Assert.Equal(new Vector3(0, 0, 0), path[0]);
            Assert.Equal(new Vector3(size - 1, (size - 1) * 1.001f, 0), path[^1]);
            // Eleven steps right of 1 and eleven up of 1.001 give 22.011, the shortest length
            // possible here. The cut-off may limit the search but not the quality of this answer.
            Assert.Equal((size - 1) * 2.001f, Length(path), 2);
        }
    }

    [Fact]
    public void A_graph_without_waypoints_answers_the_straight_line()
    {
        using var f = new NavigationFixture();
        using var log = new LogCapture();

        // With nothing to snap to, the two positions come back unchanged. The rebuild and the
        // query together log one warning.
        AssertPoints(f.Path(0, 0, 3, 1), (0, 0), (3, 1));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Moving_a_waypoint_object_moves_the_route()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 2, 0);
        f.Waypoint("c", 2, 3);
        f.Polyline("a", "b", "c");
        f.Mesh.RebuildTree();

        // The table is not rebuilt after the move. The route must still pass through (1, 1), so
        // positions are read from the waypoint objects at query time and only the connections are
        // stored.
        f["b"].Transform.Position = new Vector3(1, 1, 0);

        var path = f.Mesh.Path(new Vector3(0, 0, 0), new Vector3(2, 3, 0));
        Assert.Contains(new Vector3(1, 1, 0), path);
    }

    [Fact]
    public void Missing_waypoints_are_left_out_with_one_warning()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 2, 0);
        var line = f.Polyline("a", "b");
        // One hole is a null between a and b, the other a link whose second end is unset. The null
        // must not split the line: a and b become neighbours, and the two faults share one
        // warning.
        line.points.Insert(1, null!);
        line.links.Add(new NavigationMesh.Link { point1 = f["a"] });
        using var log = new LogCapture();

        AssertPoints(f.Path(0.5f, 0, 1.5f, 0), (0.5f, 0), (1.5f, 0));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Clear_destroys_every_waypoint_object_and_empties_the_graph()
    {
        using var f = new NavigationFixture();
        f.Waypoint("a", 0, 0);
        f.Waypoint("b", 2, 0);
        // x belongs to no polyline and is known to the mesh only through the link, so Clear has to
        // follow links as well as polylines to destroy it.
        f.Waypoint("x", 5, 5);
        var line = f.Polyline("a", "b");
        f.Link("b", "x", line);
        f.Mesh.RebuildTree();

        f.Mesh.Clear();

        Assert.All(new[] { "a", "b", "x" }, n => Assert.True(f[n].IsDestroyed));
        Assert.Empty(f.Mesh.submeshes);
        Assert.Empty(f.Mesh.links);
    }

    // The pruned search must choose exactly the route that trying every simple route chooses.
    [Fact]
    public void The_pruned_search_chooses_the_same_route_as_trying_every_route()
    {
        // The fixed seed repeats the same sequence of graphs and queries, so a failure can be
        // reproduced. Adding or reordering a random call changes all the cases after it.
        var random = new Random(1234);
        for (var graph = 0; graph < 40; graph++)
        {
            using var f = new NavigationFixture();
            var names = new List<string>();
            for (var i = 0; i < 9; i++)
            {
                names.Add("w" + i);
                // Coarse coordinates make equal route lengths, and so ties, common.
                f.Waypoint("w" + i, random.Next(0, 5), random.Next(0, 3) * 2);
            }
            // The upper bound of Next is exclusive, so a line takes two to five different
            // waypoints in shuffled order. Some waypoints may end up in no line at all.
            for (var line = 0; line < 3; line++)
                f.Polyline(names.OrderBy(_ => random.Next()).Take(random.Next(2, 6)).ToArray());
            // Both ends are drawn independently, so a link may repeat a pair or join a waypoint to
            // itself.
            for (var link = 0; link < 3; link++)
                f.Link(names[random.Next(9)], names[random.Next(9)], f.Mesh.submeshes[random.Next(3)]);
            f.Mesh.RebuildTree();

            for (var query = 0; query < 10; query++)
            {
                // X runs from -1 to 5.5 in half steps while waypoints lie between 0 and 4, so
                // queries also start and end beyond the graph.
                var from = new Vector3(random.Next(-1, 6) + 0.5f * random.Next(2), random.Next(0, 5), 0);
                var to = new Vector3(random.Next(-1, 6) + 0.5f * random.Next(2), random.Next(0, 5), 0);
                f.Mesh.Path(from, to);
                // Compares the waypoints of the route, not the points walked, so a different
                // choice between equally long routes also fails.
                Assert.Equal(ReferenceRoute(f.Mesh, from, to), f.Mesh.path);
            }
        }
    }

    /// <summary>
    /// Finds the expected route by brute force: snaps both ends, lets FindWay list the routes
    /// between their nearest waypoints, and measures each as it would be walked. Returns an empty
    /// list when there is no route.
    /// </summary>
    private static List<Vector3> ReferenceRoute(NavigationMesh mesh, Vector3 from, Vector3 to)
    {
        mesh.ClosestPoint(from, out var sFrom, out var wFrom);
        mesh.ClosestPoint(to, out var sTo, out var wTo);
        var routes = new List<List<SceneObject>>();
        mesh.FindWay(wFrom!, wTo!, new List<SceneObject>(), routes);
        List<SceneObject>? best = null;
        var bestLength = float.PositiveInfinity;
        foreach (var route in routes)
        {
            // The length includes the snapped ends, because the way onto and off the route can
            // decide which one is shortest.
            var length = Length(WalkingList(route.Select(w => w.Transform.Position).ToList(), sFrom, sTo));
            // The strict comparison keeps the first of equally long routes, the same tie rule the
            // mesh has to follow.
            if (length < bestLength)
            {
                bestLength = length;
                best = route;
            }
        }
        return best?.Select(w => w.Transform.Position).ToList() ?? new List<Vector3>();
    }

    /// <summary>
    /// Turns a route's waypoints into the points walked between the snapped ends, before any
    /// cleaning. The route must hold at least one waypoint.
    /// </summary>
    private static List<Vector3> WalkingList(List<Vector3> r, Vector3 sFrom, Vector3 sTo)
    {
        if (r.Count == 1)
        {
            var n = r[0];
            // The lone waypoint is skipped when one snapped end lies between it and the other end,
            // that is, when the longer distance equals the sum of the other two.
            var skip = NavigationMesh.Approximately(Vector3.Distance(sFrom, n), Vector3.Distance(sTo, n) + Vector3.Distance(sFrom, sTo))
                || NavigationMesh.Approximately(Vector3.Distance(sTo, n), Vector3.Distance(sFrom, n) + Vector3.Distance(sFrom, sTo));
            return skip ? new List<Vector3> { sFrom, sTo } : new List<Vector3> { sFrom, n, sTo };
        }
        // A point counts as on a segment when the detour through it is less than 0.1 longer than
        // the segment.
        static bool On(Vector3 a, Vector3 b, Vector3 p) => MathF.Abs(Vector3.Distance(a, p) + Vector3.Distance(b, p) - Vector3.Distance(a, b)) < 0.1f;
        // An end already on the first or last segment makes that segment's outer waypoint a step
        // backwards, so it is left out. With a at 0, b at 10 and ends at 2 and 6, s and e are both
        // 1 and no waypoint remains.
        var s = On(r[0], r[1], sFrom) ? 1 : 0;
        var e = On(r[^2], r[^1], sTo) ? r.Count - 1 : r.Count;
        var list = new List<Vector3> { sFrom };
        for (var k = s; k < e; k++) list.Add(r[k]);
        list.Add(sTo);
        return list;
    }

    /// <summary>
    /// Sums the distances between successive points; a list with fewer than two points has length
    /// 0.
    /// </summary>
    private static float Length(List<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }
}
