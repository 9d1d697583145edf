using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Navigation;

/// <summary>
/// The scene's waypoint graph: authored polylines of waypoint objects (<see cref="submeshes"/>)
/// plus explicit <see cref="Link"/>s between waypoints, turned into an adjacency table by
/// <see cref="RebuildTree"/>, and the one question it answers, <see cref="Path(Vector3, Vector3)"/>.
/// <para>
/// The graph holds waypoint objects, not coordinates: every query reads their current positions,
/// so moving a waypoint object moves the graph. Only the adjacency table is kept between queries;
/// it changes only at the next <see cref="RebuildTree"/>. A waypoint that occurs in several
/// polylines is one junction. Main thread only; it is used through the navigator module.
/// </para>
/// </summary>
public sealed partial class NavigationMesh : Component
{
    // The sign ≈ of the graph: relative to the larger magnitude, with a tiny floor near zero.
    private const float RelativeTolerance = 0.000001f;
    private const float AbsoluteTolerance = 1e-6f;

    /// <summary>The authored polylines, in order; the order fixes which snap candidate wins ties.</summary>
    public List<SubMesh> submeshes = new();

    /// <summary>Editor debug drawing of the polylines, the links and the last answer.</summary>
    public bool draw;

    /// <summary>Traces each query (through the game's trace wrapper).</summary>
    public bool log;

    /// <summary>One node per point of each polyline, rebuilt by <see cref="RebuildTree"/>.</summary>
    public readonly List<Node> allNodes = new();

    /// <summary>
    /// The adjacency table: each waypoint with its neighbours in the order routes are tried.
    /// Rebuilt by <see cref="RebuildTree"/>; read-only to everyone else.
    /// </summary>
    public readonly Dictionary<SceneObject, List<SceneObject>> links = new();

    /// <summary>The waypoint route of the last answer, as positions (empty when no route was found).</summary>
    public readonly List<Vector3> path = new(128);

    /// <summary>
    /// Builds <see cref="allNodes"/> and <see cref="links"/> from <see cref="submeshes"/>. The
    /// neighbours of a waypoint are, in this order: the previous and the next point of each
    /// polyline it is in, then the other ends of the links touching it, each once. Missing
    /// waypoints in the authored lists are left out with one warning.
    /// </summary>
    public void RebuildTree()
    {
        allNodes.Clear();
        links.Clear();
        var missing = 0;
        var linked = new Dictionary<SceneObject, List<SceneObject>>();
        var linkOnly = new List<SceneObject>();
        foreach (var submesh in submeshes)
        {
            if (submesh is null) continue;
            foreach (var link in submesh.links)
            {
                if (link is null || !link.point1.IsAlive() || !link.point2.IsAlive())
                {
                    missing++;
                    continue;
                }
                AddOnce(linked, link.point1, link.point2, linkOnly);
                AddOnce(linked, link.point2, link.point1, linkOnly);
            }
        }

        var points = new List<SceneObject>();
        foreach (var submesh in submeshes)
        {
            if (submesh is null) continue;
            points.Clear();
            foreach (var p in submesh.points)
            {
                if (p.IsAlive()) points.Add(p);
                else missing++;
            }
            for (var j = 0; j < points.Count; j++)
            {
                var node = new Node { node = points[j] };
                if (j > 0) AddOnce(node.links, points[j - 1]);
                if (j < points.Count - 1) AddOnce(node.links, points[j + 1]);
                if (linked.TryGetValue(points[j], out var extra))
                    foreach (var w in extra) AddOnce(node.links, w);
                allNodes.Add(node);
            }
        }

        foreach (var node in allNodes)
        {
            if (!links.TryGetValue(node.node!, out var list)) links[node.node!] = list = new List<SceneObject>();
            foreach (var w in node.links) AddOnce(list, w);
        }
        // A link may end at a waypoint that lies on no polyline; it still joins the links that meet there.
        foreach (var w in linkOnly)
            if (!links.ContainsKey(w)) links[w] = new List<SceneObject>(linked[w]);

        if (missing > 0) Log.Warning($"[NavMesh] {Name}: {missing} waypoint reference(s) missing from the graph; they are left out");
        BuildIndex();
    }

    /// <summary>
    /// Snaps a position onto the graph. First straight above or below it (same x and z) on the
    /// polylines, the nearest such point winning; failing that, the nearest point of any segment.
    /// </summary>
    /// <param name="point">The position to snap.</param>
    /// <param name="snapped">The snapped position; <paramref name="point"/> itself when the graph has no waypoint.</param>
    /// <param name="waypoint">The waypoint next to the snapped position (an end of its segment).</param>
    /// <returns>False only when no polyline has a point.</returns>
    public bool ClosestPoint(Vector3 point, out Vector3 snapped, out SceneObject? waypoint)
    {
        snapped = point;
        waypoint = null;
        var bestDistance = float.PositiveInfinity;

        // Pass 1: the graph directly above or below the position.
        foreach (var submesh in submeshes)
        {
            if (submesh is null) continue;
            SceneObject? a = null;
            foreach (var b in submesh.points)
            {
                if (!b.IsAlive()) continue;
                // The first point alone is the polyline's first (zero-length) segment.
                var from = a ?? b;
                a = b;
                var pa = from.Transform.Position;
                var pb = b.Transform.Position;
                Vector3 candidate;
                SceneObject end;
                if (Approximately(pa.X, pb.X))
                {
                    if (!Approximately(pa.X, point.X)) continue;
                    var aNearer = MathF.Abs(pa.Y - point.Y) < MathF.Abs(pb.Y - point.Y);
                    candidate = new Vector3(point.X, aNearer ? pa.Y : pb.Y, point.Z);
                    end = aNearer ? from : b;
                }
                else if (MathF.Min(pa.X, pb.X) <= point.X && point.X <= MathF.Max(pa.X, pb.X))
                {
                    candidate = new Vector3(point.X, pa.Y + (point.X - pa.X) * (pb.Y - pa.Y) / (pb.X - pa.X), point.Z);
                    end = MathF.Abs(pa.X - point.X) < MathF.Abs(pb.X - point.X) ? from : b;
                }
                else continue;
                var distance = Vector3.Distance(candidate, point);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    snapped = candidate;
                    waypoint = end;
                }
            }
        }
        if (waypoint is not null) return true;

        // Pass 2: the nearest point of any segment.
        SceneObject? lonePoint = null;
        var loneDistance = float.PositiveInfinity;
        foreach (var submesh in submeshes)
        {
            if (submesh is null) continue;
            SceneObject? a = null;
            foreach (var b in submesh.points)
            {
                if (!b.IsAlive()) continue;
                var pb = b.Transform.Position;
                if (a is null)
                {
                    a = b;
                    var d = Vector3.Distance(pb, point);
                    if (d < loneDistance) { loneDistance = d; lonePoint = b; }
                    continue;
                }
                var pa = a.Transform.Position;
                var previous = a;
                a = b;
                if (pa == pb) continue;
                var candidate = ClosestPointOnLineSegment(pa, pb, point);
                var distance = Vector3.Distance(candidate, point);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    snapped = candidate;
                    waypoint = Vector3.Distance(pa, point) < Vector3.Distance(pb, point) ? previous : b;
                }
            }
        }
        if (waypoint is not null) return true;

        // Only lone points (polylines of one point, or of points on one spot): the nearest of them.
        if (lonePoint is null) return false;
        snapped = lonePoint.Transform.Position;
        waypoint = lonePoint;
        return true;
    }

    /// <summary>The point of the segment from <paramref name="start"/> to <paramref name="end"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPointOnLineSegment(Vector3 start, Vector3 end, Vector3 point)
    {
        var segment = end - start;
        var lengthSquared = segment.LengthSquared();
        if (lengthSquared == 0) return start;
        var t = Math.Clamp(Vector3.Dot(point - start, segment) / lengthSquared, 0f, 1f);
        return start + t * segment;
    }

    /// <summary>
    /// Appends to <paramref name="results"/> every simple waypoint route from <paramref name="from"/>
    /// to <paramref name="to"/> (depth first, neighbours in table order), each as a new list. A
    /// graph with too many routes is cut off after the search limit with one warning.
    /// </summary>
    public void FindWay(SceneObject from, SceneObject to, List<SceneObject> route, List<List<SceneObject>> results)
    {
        var steps = 0;
        if (!Enumerate(from, to, route, results, ref steps)) WarnCutOff(from, to);
    }

    /// <summary>
    /// Destroys, at once, the object of every waypoint of every polyline and of both ends of every
    /// link, then empties the graph (a house-prototyping tool starts over with it).
    /// </summary>
    public void Clear()
    {
        var scene = Scene;
        foreach (var submesh in submeshes)
        {
            if (submesh is null) continue;
            foreach (var p in submesh.points) DestroyNow(scene, p);
            foreach (var link in submesh.links)
            {
                if (link is null) continue;
                DestroyNow(scene, link.point1);
                DestroyNow(scene, link.point2);
            }
        }
        submeshes.Clear();
        RebuildTree();
    }

    private bool Enumerate(SceneObject from, SceneObject to, List<SceneObject> route, List<List<SceneObject>> results, ref int steps)
    {
        if (++steps > SearchStepLimit) return false;
        route.Add(from);
        try
        {
            if (ReferenceEquals(from, to))
            {
                results.Add(new List<SceneObject>(route));
                return true;
            }
            if (!links.TryGetValue(from, out var neighbours)) return true;
            foreach (var w in neighbours)
            {
                if (route.Contains(w)) continue;
                if (!Enumerate(w, to, route, results, ref steps)) return false;
            }
            return true;
        }
        finally
        {
            route.RemoveAt(route.Count - 1);
        }
    }

    private static void DestroyNow(Scene? scene, SceneObject? o)
    {
        if (!o.IsAlive()) return;
        if (scene is not null) scene.DestroyImmediate(o);
        else o.Scene?.DestroyImmediate(o);
    }

    private static void AddOnce(Dictionary<SceneObject, List<SceneObject>> table, SceneObject key, SceneObject value, List<SceneObject> order)
    {
        if (!table.TryGetValue(key, out var list))
        {
            table[key] = list = new List<SceneObject>();
            order.Add(key);
        }
        AddOnce(list, value);
    }

    private static void AddOnce(List<SceneObject> list, SceneObject value)
    {
        if (!list.Contains(value)) list.Add(value);
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(RelativeTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), AbsoluteTolerance);

    /// <summary>One authored polyline: consecutive points are connected both ways.</summary>
    [Serializable]
    public sealed class SubMesh
    {
        public string name = "";

        public List<SceneObject> points = new();

        public List<Link> links = new();
    }

    /// <summary>An authored edge between two waypoints, usable both ways; it may join two polylines.</summary>
    [Serializable]
    public sealed class Link
    {
        public SceneObject? point1;

        public SceneObject? point2;
    }

    /// <summary>A point of a polyline with its neighbours, built by <see cref="RebuildTree"/>.</summary>
    public sealed class Node
    {
        public SceneObject? node;

        public List<SceneObject> links = new();
    }
}
