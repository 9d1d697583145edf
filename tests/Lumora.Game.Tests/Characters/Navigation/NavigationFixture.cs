using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Characters.Navigation;

/// <summary>
/// A headless scene with a waypoint graph: waypoints and polylines are added by coordinates, the
/// graph is rebuilt on demand. <see cref="StartServices"/> brings up the game loop and the
/// navigator on one bus, as the assembler would.
/// </summary>
internal sealed class NavigationFixture : IDisposable
{
    private readonly Dictionary<string, SceneObject> named = new();

    public NavigationFixture(float frameTime = 1f / 30f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Mesh = Host.Scene.CreateObject("NavMesh").AddComponent<NavigationMesh>();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public NavigationMesh Mesh { get; }

    public DataBus Bus { get; } = new();

    public UpdaterModule? Loop { get; private set; }

    public NavigatorModule? Navigator { get; private set; }

    /// <summary>The waypoint made with this name.</summary>
    public SceneObject this[string name] => named[name];

    public SceneObject Waypoint(string name, float x, float y)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        named[name] = o;
        return o;
    }

    /// <summary>Adds a polyline through the named waypoints (made earlier).</summary>
    public NavigationMesh.SubMesh Polyline(params string[] names)
    {
        var submesh = new NavigationMesh.SubMesh { name = "Line" + Mesh.submeshes.Count };
        foreach (var n in names) submesh.points.Add(named[n]);
        Mesh.submeshes.Add(submesh);
        return submesh;
    }

    /// <summary>A floor polyline from (x0, y) to (x1, y) through a waypoint every unit.</summary>
    public void Floor(float x0, float x1, float y = 0)
    {
        var names = new List<string>();
        for (var x = x0; x <= x1 + 1e-4f; x += 1f)
        {
            var n = FormattableString.Invariant($"F{y}:{x}");
            Waypoint(n, x, y);
            names.Add(n);
        }
        Polyline(names.ToArray());
    }

    public void Link(string a, string b, NavigationMesh.SubMesh? on = null) =>
        (on ?? Mesh.submeshes[0]).links.Add(new NavigationMesh.Link { point1 = named[a], point2 = named[b] });

    public List<Vector3> Path(float x0, float y0, float x1, float y1)
    {
        Mesh.RebuildTree();
        return Mesh.Path(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0));
    }

    /// <summary>The game loop and the navigator, connected and initialised on <see cref="Bus"/>; the loop ticks from the next frame.</summary>
    public void StartServices()
    {
        Loop = Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>();
        Loop.Connect(Bus);
        Loop.Initialize();
        Navigator = Scene.CreateObject("NavigatorModule").AddComponent<NavigatorModule>();
        Navigator.navMesh = Mesh;
        Navigator.Connect(Bus);
        Navigator.Initialize();
        Host.StepUntil(() => Navigator.Ready, 60);
        Bus.Signal(GameActions.AllModulesInitialized);
    }

    /// <summary>A walker at (x, y) with an agent on the navigator (or the given one) and a body to turn.</summary>
    public Agent Walker(string name, float x, float y, INavigator? navigator = null)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var body = Scene.CreateObject(name + "Body", o);
        var agent = o.AddComponent<Agent>();
        agent.anim = body.AddComponent<SkeletalAnimator>();
        agent.navigator = navigator ?? Navigator ?? (INavigator)new MeshNavigator(Mesh);
        return agent;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A navigator straight over a graph, for walkers that need no module.</summary>
internal sealed class MeshNavigator(NavigationMesh mesh) : INavigator
{
    public bool log { get; set; }

    public int Queries { get; private set; }

    public List<Vector3> FindPath(Vector3 from, Vector3 to)
    {
        Queries++;
        return mesh.Path(from, to);
    }

    public void FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        Queries++;
        mesh.Path(from, to, into);
    }

    public void FindPathAsync(Vector3 from, Vector3 to, Action<List<Vector3>>? onFound) => onFound?.Invoke(FindPath(from, to));
}

/// <summary>A navigator that answers the straight line and counts its queries.</summary>
internal sealed class StraightNavigator : INavigator
{
    public bool log { get; set; }

    public int Queries { get; private set; }

    public List<Vector3> FindPath(Vector3 from, Vector3 to)
    {
        Queries++;
        return new List<Vector3> { from, to };
    }

    public void FindPathAsync(Vector3 from, Vector3 to, Action<List<Vector3>>? onFound) => onFound?.Invoke(FindPath(from, to));
}
