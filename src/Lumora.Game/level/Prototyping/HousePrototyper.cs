using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Levels.Prototyping;

/// <summary>
/// An editing tool on a house layout: it places the mother's spawn point, clears a layout back to
/// two linked waypoints, and links or unlinks waypoints of two sub-meshes of the waypoint graph.
/// Its operations are editor commands; in a running game its object switches itself off at once.
/// </summary>
public sealed class HousePrototyper : Component
{
    public House? house;

    /// <summary>The container of the layout's scenery.</summary>
    public SceneObject? houseElements;

    /// <summary>The container of the layout's interactive objects.</summary>
    public SceneObject? interactableObjects;

    public SceneObject? mother;

    public NavigationMesh? navmesh;

    protected override void Awake() => SceneObject.SetActive(false);

    /// <summary>Puts the spawn point marked "Mother" (made when there is none among the children) where the mother stands.</summary>
    public void Save()
    {
        var point = GetComponentInChildren<SpawnPoint>(includeInactive: true);
        if (point is null)
        {
            var made = (Scene ?? throw new InvalidOperationException("The prototyper is not in a scene.")).CreateObject("SpawnPoint", SceneObject);
            point = made.AddComponent<SpawnPoint>();
        }
        point.SceneObject.SetActive(true);
        point.mark = "Mother";
        if (mother is not null) point.Transform.Position = mother.Transform.Position;
    }

    /// <summary>Clears the layout: its scenery and objects go, the mother stands at the origin, and the graph is two linked waypoints at x = ±3.</summary>
    public void Clear()
    {
        var scene = Scene ?? throw new InvalidOperationException("The prototyper is not in a scene.");
        var doomed = new List<SceneObject>();
        foreach (var container in new[] { houseElements, interactableObjects })
            if (container is not null)
                foreach (var child in container.Children)
                    if (!doomed.Contains(child)) doomed.Add(child);
        foreach (var child in doomed) scene.DestroyImmediate(child);
        if (mother is not null) mother.Transform.Position = mother.Transform.Position with { X = 0, Y = 0 };
        if (navmesh is not null)
        {
            navmesh.Clear();
            var first = Waypoint(scene, "WP1", -3);
            var second = Waypoint(scene, "WP2", 3);
            navmesh.submeshes = new List<NavigationMesh.SubMesh> { new() { links = new(), points = new() { first, second } } };
            navmesh.draw = true;
        }
        GetComponentInChildren<CameraController>(includeInactive: true)?.ApplySettings();
    }

    /// <summary>Links two waypoints of two different sub-meshes, once in each sub-mesh's links.</summary>
    public void LinkWaypoints(Waypoint[] selected)
    {
        var waypoints = Objects(selected);
        if (!SubMeshesOf(waypoints, out var first, out var second)) return;
        if (!Linked(first, waypoints[0], waypoints[1])) first.links.Add(new NavigationMesh.Link { point1 = waypoints[0], point2 = waypoints[1] });
        if (!Linked(second, waypoints[0], waypoints[1])) second.links.Add(new NavigationMesh.Link { point1 = waypoints[1], point2 = waypoints[0] });
    }

    /// <summary>Removes every link between two waypoints of two different sub-meshes, both ways, from both sub-meshes.</summary>
    public void UnlinkWaypoints(Waypoint[] selected)
    {
        var waypoints = Objects(selected);
        if (!SubMeshesOf(waypoints, out var first, out var second)) return;
        first.links.RemoveAll(l => Joins(l, waypoints[0], waypoints[1]));
        second.links.RemoveAll(l => Joins(l, waypoints[0], waypoints[1]));
    }

    private static SceneObject[] Objects(Waypoint[]? selected) => selected?.Select(w => w.SceneObject).ToArray() ?? Array.Empty<SceneObject>();

    private SceneObject Waypoint(Scene scene, string name, float x)
    {
        var point = scene.CreateObject(name, navmesh!.SceneObject);
        point.Transform.Position = new Vector3(x, 0, 0);
        point.AddComponent<Waypoint>();
        return point;
    }

    private bool SubMeshesOf(SceneObject[] waypoints, out NavigationMesh.SubMesh first, out NavigationMesh.SubMesh second)
    {
        first = second = null!;
        var count = waypoints.Length;
        if (count != 2)
        {
            CustomDebug.Log("Most be 2 waypoints. You select " + count + " waypoints");
            return false;
        }
        CustomDebug.Log("Link " + waypoints[0].Name);
        CustomDebug.Log("With " + waypoints[1].Name);
        NavigationMesh.SubMesh? a = null, b = null;
        foreach (var submesh in navmesh?.submeshes ?? new List<NavigationMesh.SubMesh>())
        {
            if (submesh is null) continue;
            if (submesh.points.Contains(waypoints[0])) a = submesh;
            if (submesh.points.Contains(waypoints[1])) b = submesh;
        }
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            CustomDebug.Log("Select waypoints from two different submeshes");
            return false;
        }
        first = a;
        second = b;
        return true;
    }

    private static bool Joins(NavigationMesh.Link? link, SceneObject x, SceneObject y) =>
        link is not null && ((ReferenceEquals(link.point1, x) && ReferenceEquals(link.point2, y)) || (ReferenceEquals(link.point1, y) && ReferenceEquals(link.point2, x)));

    private static bool Linked(NavigationMesh.SubMesh submesh, SceneObject x, SceneObject y) => submesh.links.Exists(l => Joins(l, x, y));
}
