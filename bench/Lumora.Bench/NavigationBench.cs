using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;

namespace Lumora.Bench;

/// <summary>
/// Route queries over a graph the size of a house: two floors of rooms as polylines joined at
/// doorways, two staircases linked at their feet and heads (so routes between the floors have
/// alternatives), about 60 waypoints. Ends are drawn at random over both floors.
/// </summary>
internal static class NavigationBench
{
    public static void Run(bool smoke, List<(string, string, string)> report)
    {
        using var host = Program.NewHost();
        var mesh = BuildHouse(host.Scene, out var waypoints);
        mesh.RebuildTree();
        host.Step();

        var random = new Random(11);
        var ends = new Vector3[2048];
        for (var i = 0; i < ends.Length; i++)
            ends[i] = new Vector3((float)(random.NextDouble() * 26 - 12), random.Next(2) * 4 + (float)random.NextDouble(), 0);

        var route = new List<Vector3>(64);
        for (var i = 0; i < 500; i++) mesh.Path(ends[i & 2047], ends[(i * 7 + 3) & 2047], route);

        var queries = smoke ? 200 : 20_000;
        var samples = new List<double>(queries);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < queries; i++)
        {
            var from = ends[i & 2047];
            var to = ends[(i * 7 + 3) & 2047];
            var t0 = Stopwatch.GetTimestamp();
            mesh.Path(from, to, route);
            samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)queries;

        report.Add(($"house route query ({waypoints} waypoints), mean (us)", EngineBench.F(samples.Average()), "<= 200"));
        report.Add(("house route query, p99 (us)", EngineBench.F(Program.Percentile(samples, 0.99)), "<= 200"));
        report.Add(("house route query into a buffer, bytes each", EngineBench.F(bytes), "0"));
    }

    private static NavigationMesh BuildHouse(Scene scene, out int count)
    {
        var root = scene.CreateObject("House");
        var mesh = root.AddComponent<NavigationMesh>();
        var made = new Dictionary<string, SceneObject>();
        SceneObject Point(float x, float y)
        {
            var key = string.Create(CultureInfo.InvariantCulture, $"{x}:{y}");
            if (made.TryGetValue(key, out var existing)) return existing;
            var o = scene.CreateObject("W" + key, root);
            o.Transform.Position = new Vector3(x, y, 0);
            return made[key] = o;
        }
        NavigationMesh.SubMesh Line(string name, params (float X, float Y)[] points)
        {
            var line = new NavigationMesh.SubMesh { name = name };
            foreach (var (x, y) in points) line.points.Add(Point(x, y));
            mesh.submeshes.Add(line);
            return line;
        }
        static (float, float)[] Room(float x0, float x1, float y, float step)
        {
            var list = new List<(float, float)>();
            for (var x = x0; x <= x1 + 1e-3f; x += step) list.Add((x, y));
            return list.ToArray();
        }

        // Ground floor: kitchen, hall, living room; the doorway waypoints are shared.
        Line("Kitchen", Room(-12, -4, 0, 1));
        Line("Hall", Room(-4, 4, 0, 1));
        Line("Living", Room(4, 14, 0, 1.25f));
        // Upper floor: bedroom, landing, children's room.
        Line("Bedroom", Room(-12, -5, 4, 1));
        Line("Landing", Room(-5, 5, 4, 1.25f));
        Line("Children", Room(5, 14, 4, 1.5f));
        // Two staircases, each linked to the floors at its foot and its head.
        var west = Line("WestStairs", (-7.5f, 0.8f), (-7, 1.6f), (-6.5f, 2.4f), (-6, 3.2f));
        west.links.Add(new NavigationMesh.Link { point1 = Point(-8, 0), point2 = Point(-7.5f, 0.8f) });
        west.links.Add(new NavigationMesh.Link { point1 = Point(-6, 3.2f), point2 = Point(-6, 4) });
        var east = Line("EastStairs", (8.5f, 0.8f), (9, 1.6f), (9.5f, 2.4f), (10, 3.2f));
        east.links.Add(new NavigationMesh.Link { point1 = Point(7.75f, 0), point2 = Point(8.5f, 0.8f) });
        east.links.Add(new NavigationMesh.Link { point1 = Point(10, 3.2f), point2 = Point(9.5f, 4) });
        // A shortcut across the hall to the upper landing (a ladder), making a third way up.
        mesh.submeshes[1].links.Add(new NavigationMesh.Link { point1 = Point(0, 0), point2 = Point(0, 4) });
        count = made.Count;
        return mesh;
    }
}
