using System.Diagnostics;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;

namespace Lumora.Bench;

/// <summary>
/// House 1 with its whole cast wandering, headless: the house and every character template copied
/// into a scene, the game loop and the navigator on one bus, every character's wandering started. Measures the frame (the world also sorted into a draw list through the
/// camera, as the window does), the bytes a steady frame allocates, and route queries over the
/// real house's graph.
/// </summary>
internal static class HouseBench
{
    public const string HousePath = "House1/House.prefab";

    /// <summary>The content group of the house's cast: every character template.</summary>
    public const string CastGroup = "House1/Characters";

    public static void Run(bool smoke, List<(string, string, string)> report)
    {
        var content = ContentRoot.Find();
        if (content is null)
        {
            report.Add(("house 1 with its cast", "no content/ folder", ""));
            return;
        }
        // The same strolls and idles every run, so runs compare.
        PointOfInterest.RandomSource = new Random(1);
        Lumora.Game.Characters.Character.RandomSource = new Random(1);
        using var host = Program.NewHost();
        var cast = Start(host, content);
        // The frame the window runs: the world is also sorted into a draw list, through a view of
        // the whole house.
        var world = new WorldRenderer();
        var drawList = new DrawList();
        var view = new WorldView(new Vector2(0f, 4.6f), 6.6f, new Vector2(host.App.ScreenWidth, host.App.ScreenHeight));
        host.App.Renderer = app =>
        {
            drawList.Clear();
            world.Render(app.Scene, view, drawList);
        };
        // Long enough that every walker has walked and rested several times over (rests last up to
        // 5 s), so the measured frames see arrivals, new picks and starts, not one long stroll.
        var warmup = smoke ? 60 : 3000;
        var measured = smoke ? 90 : 9000;
        host.Step(warmup);

        var samples = new List<double>(measured);
        var startPositions = Positions(cast);
        var arrivals = 0;
        foreach (var agent in cast) agent.onTargetReached += _ => arrivals++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;
        var moved = 0;
        var endPositions = Positions(cast);
        for (var i = 0; i < cast.Count; i++)
            if (Vector3.Distance(startPositions[i], endPositions[i]) > 0.01f) moved++;

        report.Add(($"house 1, {cast.Count} characters wandering, arrivals", arrivals.ToString(System.Globalization.CultureInfo.InvariantCulture), "many"));
        report.Add(("house 1 sprites drawn per frame", world.DrawnCount.ToString(System.Globalization.CultureInfo.InvariantCulture), ""));
        report.Add(("house 1 frame cost, mean (ms)", EngineBench.F(samples.Average() / 1000), "<= 1"));
        report.Add(("house 1 frame cost, p99 (ms)", EngineBench.F(Program.Percentile(samples, 0.99) / 1000), "<= 1"));
        report.Add(("house 1 bytes allocated per steady frame", EngineBench.F(perFrame), "0"));
        report.Add(("house 1 characters moved while measured", moved.ToString(System.Globalization.CultureInfo.InvariantCulture), cast.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        RouteQueries(host, smoke, report);
    }

    /// <summary>
    /// Copies the house and every template of its cast (the content group) into
    /// <paramref name="host"/>'s scene, each character on the spawn point of its name (the house's
    /// "Anyone" point without one), brings up the loop and the navigator, and starts every wandering.
    /// </summary>
    public static List<Agent> Start(HeadlessHost host, string content)
    {
        var database = ContentServices.Attach(host.App, content).Database;
        database.BeginSceneLoad();
        var house = host.Scene.Instantiate(database.Load<SceneObject>(HousePath));
        var spawns = house.GetComponentsInChildren<SpawnPoint>();
        var anyone = Array.Find(spawns, s => s.mark == "Anyone");
        foreach (var template in database.LoadAll<SceneObject>(CastGroup))
        {
            var spawn = Array.Find(spawns, s => s.mark == template.Name) ?? anyone;
            var copy = host.Scene.Instantiate(template);
            if (spawn is not null) copy.Transform.Position = spawn.Transform.Position;
        }
        host.Step();

        var bus = new DataBus();
        var loop = host.Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>();
        loop.Connect(bus);
        loop.Initialize();
        var navigator = host.Scene.CreateObject("NavigatorModule").AddComponent<NavigatorModule>();
        navigator.Connect(bus);
        navigator.Initialize();
        if (!host.StepUntil(() => navigator.Ready, 120)) throw new InvalidOperationException("The navigator found no graph in " + HousePath);
        bus.Signal(GameActions.AllModulesInitialized);

        // What the characters module does once the bus provides the navigator.
        var cast = new List<Agent>(host.Scene.FindAll<Agent>());
        foreach (var agent in cast) agent.navigator = navigator;
        foreach (var walk in host.Scene.FindAll<RandomWalk>()) walk.Walk();
        return cast;
    }

    private static void RouteQueries(HeadlessHost host, bool smoke, List<(string, string, string)> report)
    {
        // Between the places the cast really walks to, as the wandering asks.
        var mesh = host.Scene.FindFirst<NavigationMesh>()!;
        var places = host.Scene.FindAll<PointOfInterest>();
        var ends = new Vector3[places.Length];
        for (var i = 0; i < ends.Length; i++) ends[i] = places[i].Transform.Position;
        var route = new List<Vector3>(128);
        for (var i = 0; i < 200; i++) mesh.Path(ends[i % ends.Length], ends[i * 7 % ends.Length], route);

        var queries = smoke ? 200 : 20_000;
        var samples = new List<double>(queries);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < queries; i++)
        {
            var from = ends[i % ends.Length];
            var to = ends[(i * 7 + 3) % ends.Length];
            var t0 = Stopwatch.GetTimestamp();
            mesh.Path(from, to, route);
            samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)queries;
        report.Add(($"house 1 route query ({mesh.allNodes.Count} waypoints), mean (us)", EngineBench.F(samples.Average()), "<= 200"));
        report.Add(("house 1 route query, p99 (us)", EngineBench.F(Program.Percentile(samples, 0.99)), "<= 200"));
        report.Add(("house 1 route query into a buffer, bytes each", EngineBench.F(bytes), "0"));
    }

    private static Vector3[] Positions(List<Agent> cast)
    {
        var positions = new Vector3[cast.Count];
        for (var i = 0; i < cast.Count; i++) positions[i] = cast[i].Transform.Position;
        return positions;
    }
}
