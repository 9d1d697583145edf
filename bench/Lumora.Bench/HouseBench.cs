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
/// real house's graph; then the same frame with the cast repeated to <see cref="CrowdSize"/> characters.
/// </summary>
internal static class HouseBench
{
    public const string HousePath = "House1/House.prefab";

    /// <summary>The content group of the house's cast: every character template.</summary>
    public const string CastGroup = "House1/Characters";

    /// <summary>House 1's cast repeated to this many characters: a house far busier than any level's, where the cost per character shows.</summary>
    public const int CrowdSize = 99;

    public static void Run(bool smoke, List<(string, string, string)> report)
    {
        var content = ContentRoot.Find();
        if (content is null)
        {
            report.Add(("house 1 with its cast", "no content/ folder", ""));
            return;
        }
        using (var host = Program.NewHost())
        {
            var cast = Measure(host, content, 0, smoke, out var world, out var samples, out var perFrame, out var arrivals, out var moved);
            report.Add(($"house 1, {cast.Count} characters wandering, arrivals", Count(arrivals), "many"));
            report.Add(("house 1 sprites drawn per frame", Count(world.DrawnCount), ""));
            report.Add(("house 1 frame cost, mean (ms)", EngineBench.F(samples.Average() / 1000), "<= 1"));
            report.Add(("house 1 frame cost, p99 (ms)", EngineBench.F(Program.Percentile(samples, 0.99) / 1000), "<= 1"));
            report.Add(("house 1 bytes allocated per steady frame", EngineBench.F(perFrame), "0"));
            report.Add(("house 1 characters moved while measured", Count(moved), Count(cast.Count)));
            RouteQueries(host, smoke, report);
        }
        using (var host = Program.NewHost())
        {
            var crowd = Measure(host, content, CrowdSize, smoke, out var world, out var samples, out var perFrame, out var arrivals, out var moved);
            report.Add(($"house 1, {crowd.Count} characters wandering, arrivals", Count(arrivals), "many"));
            report.Add(($"house 1, {crowd.Count} characters, sprites drawn per frame", Count(world.DrawnCount), ""));
            report.Add(($"house 1, {crowd.Count} characters, frame cost, mean (ms)", EngineBench.F(samples.Average() / 1000), "<= 0.148"));
            report.Add(($"house 1, {crowd.Count} characters, frame cost, p99 (ms)", EngineBench.F(Program.Percentile(samples, 0.99) / 1000), "<= 1"));
            report.Add(($"house 1, {crowd.Count} characters, bytes per steady frame", EngineBench.F(perFrame), "0"));
            report.Add(($"house 1, {crowd.Count} characters moved while measured", Count(moved), Count(crowd.Count)));
        }
    }

    /// <summary>
    /// Starts the house with <paramref name="characters"/> characters (0: the cast once), lets it
    /// run until every walker has walked and rested several times, then measures steady frames.
    /// </summary>
    private static List<Agent> Measure(HeadlessHost host, string content, int characters, bool smoke,
        out WorldRenderer world, out List<double> samples, out double perFrame, out int arrivals, out int moved)
    {
        // The same strolls and idles every run, so runs compare.
        PointOfInterest.RandomSource = new Random(1);
        Lumora.Game.Characters.Character.RandomSource = new Random(1);
        var cast = Start(host, content, characters);
        // The frame the window runs: the world is also sorted into a draw list, through a view of
        // the whole house.
        var renderer = world = new WorldRenderer();
        var drawList = new DrawList();
        var view = new WorldView(new Vector2(0f, 4.6f), 6.6f, new Vector2(host.App.ScreenWidth, host.App.ScreenHeight));
        host.App.Renderer = app =>
        {
            drawList.Clear();
            renderer.Render(app.Scene, view, drawList);
        };
        // Long enough that every walker has walked and rested several times over (rests last up to
        // 5 s), so the measured frames see arrivals, new picks and starts, not one long stroll.
        var warmup = smoke ? 60 : 3000;
        var measured = smoke ? 90 : 9000;
        host.Step(warmup);

        samples = new List<double>(measured);
        var startPositions = Positions(cast);
        var reached = 0;
        foreach (var agent in cast) agent.onTargetReached += _ => reached++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
        }
        perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;
        arrivals = reached;
        moved = 0;
        var endPositions = Positions(cast);
        for (var i = 0; i < cast.Count; i++)
            if (Vector3.Distance(startPositions[i], endPositions[i]) > 0.01f) moved++;
        return cast;
    }

    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Copies the house and every template of its cast (the content group) into
    /// <paramref name="host"/>'s scene, each character on the spawn point of its name (the house's
    /// "Anyone" point without one), brings up the loop and the navigator, and starts every wandering.
    /// With <paramref name="characters"/> above 0 the cast's templates are copied in turn until that
    /// many characters stand in the house.
    /// </summary>
    public static List<Agent> Start(HeadlessHost host, string content, int characters = 0)
    {
        var database = ContentServices.Attach(host.App, content).Database;
        database.BeginSceneLoad();
        var house = host.Scene.Instantiate(database.Load<SceneObject>(HousePath));
        var spawns = house.GetComponentsInChildren<SpawnPoint>();
        var anyone = Array.Find(spawns, s => s.mark == "Anyone");
        var templates = database.LoadAll<SceneObject>(CastGroup);
        var count = characters > 0 ? characters : templates.Count;
        for (var i = 0; i < count && templates.Count > 0; i++)
        {
            var template = templates[i % templates.Count];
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
