using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Navigation;

// The route search. Every simple waypoint route between the two snap waypoints is a candidate and
// the shortest walking list wins, the first found (in adjacency order) on ties. Enumerating them
// all is exponential, so the enumeration is pruned: a route prefix whose shortest possible
// completion is already longer than the best known route cannot win, nor tie, and is skipped.
// Graph distances to the end (one Dijkstra pass) make that bound tight, and the route along the
// Dijkstra tree is a real candidate that bounds the search from its first step. The winner is the
// same one the full enumeration finds; a graph with too many equally short routes is still cut off.
public sealed partial class NavigationMesh
{
    private const float OnSegmentTolerance = 0.1f;
    private const float ClosePointDistance = 0.05f;
    private const float TurnBackCross = 0.05f;

    private readonly List<SceneObject> waypoints = new();
    private readonly Dictionary<SceneObject, int> indexOf = new(ReferenceEqualityComparer.Instance);
    private int[][] adjacency = Array.Empty<int[]>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private float[] distanceToEnd = Array.Empty<float>();
    private int[] towardEnd = Array.Empty<int>();
    private bool[] settled = Array.Empty<bool>();
    private bool[] onRoute = Array.Empty<bool>();
    private int[] route = Array.Empty<int>();
    private float[] prefixLength = Array.Empty<float>();
    private int[] bestRoute = Array.Empty<int>();
    private int[] treeRoute = Array.Empty<int>();
    private bool built;
    private bool warnedCutOff;
    private bool warnedEmpty;

    // Per-query state of the enumeration.
    private int searchEnd;
    private Vector3 snappedFrom;
    private Vector3 snappedTo;
    private float bestLength;
    private int bestCount;
    private float pruneLimit;
    private int steps;
    private bool cutOff;

    /// <summary>Route steps one query may take before it settles for the best route found so far.</summary>
    internal int SearchStepLimit { get; set; } = 50_000;

    /// <summary>
    /// The walking route from <paramref name="from"/> to <paramref name="to"/>: the start snapped
    /// onto the graph, the waypoints between, and the destination snapped onto the graph (the
    /// walker adds the exact destination itself). Ends on parts of the graph that are not
    /// connected give the one-point list [snapped start]; a graph without waypoints gives the
    /// straight line [from, to].
    /// </summary>
    public List<Vector3> Path(Vector3 from, Vector3 to)
    {
        var result = new List<Vector3>();
        Path(from, to, result);
        return result;
    }

    /// <summary>The same route as <see cref="Path(Vector3, Vector3)"/>, written into <paramref name="result"/> (cleared first); allocates nothing once the graph is built.</summary>
    public void Path(Vector3 from, Vector3 to, List<Vector3> result)
    {
        result.Clear();
        if (log)
        {
            CustomDebug.LogError("Find path");
            CustomDebug.LogError("From " + from);
            CustomDebug.LogError("To " + to);
        }
        if (!built) RebuildTree();

        if (!ClosestPoint(from, out var sFrom, out var wFrom) | !ClosestPoint(to, out var sTo, out var wTo))
        {
            if (!warnedEmpty)
            {
                warnedEmpty = true;
                Log.Warning($"[NavMesh] {Name} has no waypoints: characters walk in a straight line");
            }
            path.Clear();
            result.Add(from);
            result.Add(to);
            Clean(result);
            return;
        }

        path.Clear();
        if (!indexOf.TryGetValue(wFrom!, out var start) || !indexOf.TryGetValue(wTo!, out var end))
        {
            // The polylines changed since the table was built; the next rebuild picks the change up.
            result.Add(sFrom);
            return;
        }

        for (var i = 0; i < waypoints.Count; i++) positions[i] = waypoints[i].Transform.Position;
        snappedFrom = sFrom;
        snappedTo = sTo;

        if (start == end)
        {
            bestRoute[0] = start;
            bestCount = 1;
        }
        else if (!Search(start, end))
        {
            result.Add(sFrom);
            return;
        }

        EmitRoute(bestRoute, bestCount, result);
        for (var i = 0; i < bestCount; i++) path.Add(positions[bestRoute[i]]);
        Clean(result);
    }

    private void BuildIndex()
    {
        waypoints.Clear();
        indexOf.Clear();
        foreach (var key in links.Keys)
        {
            indexOf[key] = waypoints.Count;
            waypoints.Add(key);
        }
        var n = waypoints.Count;
        adjacency = new int[n][];
        for (var i = 0; i < n; i++)
        {
            var neighbours = links[waypoints[i]];
            var row = new int[neighbours.Count];
            for (var k = 0; k < row.Length; k++) row[k] = indexOf[neighbours[k]];
            adjacency[i] = row;
        }
        positions = new Vector3[n];
        distanceToEnd = new float[n];
        towardEnd = new int[n];
        settled = new bool[n];
        onRoute = new bool[n];
        route = new int[n];
        prefixLength = new float[n];
        bestRoute = new int[Math.Max(n, 1)];
        treeRoute = new int[n];
        built = true;
        warnedCutOff = false;
        warnedEmpty = false;
    }

    // Chooses the route into bestRoute; false when the two waypoints are not connected.
    private bool Search(int start, int end)
    {
        ComputeDistancesTo(end);
        if (float.IsPositiveInfinity(distanceToEnd[start])) return false;

        // The route down the Dijkstra tree is one of the candidates: its length bounds the search.
        var treeCount = 0;
        for (var w = start; ; w = towardEnd[w])
        {
            treeRoute[treeCount++] = w;
            if (w == end) break;
        }
        var treeLength = RouteLength(treeRoute, treeCount);

        searchEnd = end;
        bestLength = float.PositiveInfinity;
        bestCount = 0;
        pruneLimit = treeLength + Slack(treeLength);
        steps = 0;
        cutOff = false;
        Array.Clear(onRoute);
        route[0] = start;
        onRoute[start] = true;
        Explore(0);
        onRoute[start] = false;

        if (cutOff)
        {
            WarnCutOff(waypoints[start], waypoints[end]);
            if (bestCount == 0 || treeLength < bestLength)
            {
                Array.Copy(treeRoute, bestRoute, treeCount);
                bestCount = treeCount;
            }
        }
        return true;
    }

    private void Explore(int depth)
    {
        if (++steps > SearchStepLimit)
        {
            cutOff = true;
            return;
        }
        var node = route[depth];
        if (node == searchEnd)
        {
            var length = RouteLength(route, depth + 1);
            if (length < bestLength)
            {
                bestLength = length;
                bestCount = depth + 1;
                Array.Copy(route, bestRoute, bestCount);
                pruneLimit = MathF.Min(pruneLimit, length + Slack(length));
            }
            return;
        }

        var endPosition = positions[searchEnd];
        var toEnd = Vector3.Distance(snappedTo, endPosition);
        foreach (var w in adjacency[node])
        {
            if (onRoute[w] || float.IsPositiveInfinity(distanceToEnd[w])) continue;
            float prefix;
            if (depth == 0)
            {
                var origin = positions[node];
                prefix = OnSegment(origin, positions[w], snappedFrom)
                    ? Vector3.Distance(snappedFrom, positions[w])
                    : Vector3.Distance(snappedFrom, origin) + Vector3.Distance(origin, positions[w]);
            }
            else prefix = prefixLength[depth] + Vector3.Distance(positions[node], positions[w]);

            // Every waypoint of a route but the last is walked through, so the rest of the walk
            // from w is at least the straight line to the destination, and at least the graph
            // distance to the last waypoint less the part of it the walk may cut short.
            if (w != searchEnd)
            {
                var rest = MathF.Max(Vector3.Distance(positions[w], snappedTo), distanceToEnd[w] - toEnd);
                if (prefix + rest > pruneLimit) continue;
            }
            route[depth + 1] = w;
            prefixLength[depth + 1] = prefix;
            onRoute[w] = true;
            Explore(depth + 1);
            onRoute[w] = false;
            if (cutOff) return;
        }
    }

    // Dijkstra from the end waypoint over the (symmetric) adjacency table, by straight distances.
    private void ComputeDistancesTo(int end)
    {
        var n = waypoints.Count;
        for (var i = 0; i < n; i++)
        {
            distanceToEnd[i] = float.PositiveInfinity;
            towardEnd[i] = -1;
            settled[i] = false;
        }
        distanceToEnd[end] = 0;
        towardEnd[end] = end;
        while (true)
        {
            var u = -1;
            var best = float.PositiveInfinity;
            for (var i = 0; i < n; i++)
            {
                if (settled[i] || distanceToEnd[i] >= best) continue;
                best = distanceToEnd[i];
                u = i;
            }
            if (u < 0) return;
            settled[u] = true;
            foreach (var w in adjacency[u])
            {
                if (settled[w]) continue;
                var d = best + Vector3.Distance(positions[u], positions[w]);
                if (d < distanceToEnd[w])
                {
                    distanceToEnd[w] = d;
                    towardEnd[w] = u;
                }
            }
        }
    }

    // Room for rounding between the bound and the summed route: pruning must never drop a route
    // that could be as short as the best, or the first of two equal routes could be lost.
    private static float Slack(float length) => 1e-4f * (1f + length);

    private float RouteLength(int[] waypointRoute, int count) => EmitRoute(waypointRoute, count, null);

    // The walking list of a waypoint route and its length (3D), the list appended to `into` when given.
    private float EmitRoute(int[] waypointRoute, int count, List<Vector3>? into)
    {
        var sFrom = snappedFrom;
        var sTo = snappedTo;
        if (count == 1)
        {
            var n = positions[waypointRoute[0]];
            var fromN = Vector3.Distance(sFrom, n);
            var toN = Vector3.Distance(sTo, n);
            var between = Vector3.Distance(sFrom, sTo);
            // The waypoint is left out when the walk would only go there and come back.
            var skip = Approximately(fromN, toN + between) || Approximately(toN, fromN + between);
            into?.Add(sFrom);
            if (skip)
            {
                into?.Add(sTo);
                return between;
            }
            into?.Add(n);
            into?.Add(sTo);
            return fromN + toN;
        }

        var first = OnSegment(positions[waypointRoute[0]], positions[waypointRoute[1]], sFrom) ? 1 : 0;
        var last = OnSegment(positions[waypointRoute[count - 2]], positions[waypointRoute[count - 1]], sTo) ? count - 1 : count;
        var length = 0f;
        var previous = sFrom;
        into?.Add(sFrom);
        for (var k = first; k < last; k++)
        {
            var p = positions[waypointRoute[k]];
            length += Vector3.Distance(previous, p);
            into?.Add(p);
            previous = p;
        }
        length += Vector3.Distance(previous, sTo);
        into?.Add(sTo);
        return length;
    }

    private static bool OnSegment(Vector3 a, Vector3 b, Vector3 p) =>
        MathF.Abs(Vector3.Distance(a, p) + Vector3.Distance(b, p) - Vector3.Distance(a, b)) < OnSegmentTolerance;

    /// <summary>
    /// Drops points closer than 0.05 (in x and y) to the point before them, and points where the
    /// route turns straight back on itself. The destination is never the one dropped: of a close
    /// pair that ends the list, the point before the destination goes.
    /// </summary>
    internal static void Clean(List<Vector3> points)
    {
        var i = 0;
        while (i + 1 < points.Count)
        {
            if (DistanceXY(points[i], points[i + 1]) >= ClosePointDistance)
            {
                i++;
                continue;
            }
            if (i + 1 == points.Count - 1)
            {
                points.RemoveAt(i);
                if (i > 0) i--;
            }
            else points.RemoveAt(i + 1);
        }

        var j = 0;
        while (j + 2 < points.Count)
        {
            var u = DirectionXY(points[j], points[j + 1]);
            var v = DirectionXY(points[j + 1], points[j + 2]);
            var dot = u.X * v.X + u.Y * v.Y;
            var cross = u.X * v.Y - u.Y * v.X;
            if (dot < 0 && MathF.Abs(cross) < TurnBackCross) points.RemoveAt(j + 1);
            else j++;
        }
    }

    // Normalised in 3D, then read in x and y only.
    private static Vector2 DirectionXY(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 0 ? new Vector2(d.X / length, d.Y / length) : Vector2.Zero;
    }

    private static float DistanceXY(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();

    private void WarnCutOff(SceneObject from, SceneObject to)
    {
        if (warnedCutOff) return;
        warnedCutOff = true;
        Log.Warning($"[NavMesh] {Name}: the route search from '{from.Name}' to '{to.Name}' stopped after {SearchStepLimit} steps; the graph has too many routes, the shortest found is used");
    }
}
