/*
 * Loads House 1's prefab from the repository, instantiates it in a headless scene and queries the
 * copy's components. Each test takes its own host and house from CopyHouse, so nothing moved or
 * rebuilt in one house reaches another. The first two tests compare names with the marks found,
 * the third follows object references, and the last walks the navigation mesh. Most findings are
 * gathered in lists before asserting, so one failure names several missing or misplaced things
 * together.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// House 1 as the levels, the story and the tutorials expect to find it: a copy of the shipped
/// template, started in a headless scene.
/// </summary>
public class HouseOneLayoutTests
{
    /// <summary>
    /// World height of the upper floor: the daughter's spawn must lie above 4.7, and the route to
    /// her must end at 4.8 to two decimals.
    /// </summary>
    private const float UpperFloor = 4.8f;

    /// <summary>
    /// The host is returned with the house because the house lives in its scene; the caller owns
    /// the host and disposes it when the test ends.
    /// </summary>
    private static (HeadlessHost host, SceneObject house) CopyHouse()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var database = new ContentDatabase(root!);
        database.BeginSceneLoad();
        var template = database.Load<SceneObject>("House1/House.prefab");
        var host = new HeadlessHost();
        var house = host.Scene.Instantiate(template);
        host.Step();
        return (host, house);
    }

    [Fact]
    public void EverySpotTheStoryAndTutorialsNameExists()
    {
        var (host, house) = CopyHouse();
        using var _ = host;
        var names = new[]
        {
            "CourierSpawn", "VespaStart", "VespaStand", "VespaExit", "ChildrenRoom", "ChildrenRoom3", "DoorOpen2",
            "KitchenRoom1", "Launge1", "Bear", "Book", "repair_pacifier",
        };
        var marks = house.GetComponentsInChildren<SpecialPoint>().Select(p => p.mark).ToList();
        AssertNone(names.Where(n => !marks.Contains(n)));
        // The static lookup has to give a point inside this copy. The check above reads only the
        // house's own components, so it would not notice a lookup that returns nothing or a point
        // elsewhere.
        AssertNone(names.Where(n => SpecialPoint.Get(n) is not { } p || !IsPartOf(p.SceneObject, house)));
        // Several points share this mark, so they are counted instead of looked up by name.
        Assert.True(marks.Count(m => m == "HiddenObject") >= 4, "too few hiding spots for books and toys");
    }

    [Fact]
    public void EveryPlaceMarkTheCastUsesHasAPlace()
    {
        var (host, house) = CopyHouse();
        using var _ = host;
        var places = house.GetComponentsInChildren<PointOfInterest>();
        // Marks of all places are pooled, so it does not matter which place carries one. That is
        // why the sink's Repair mark is asserted separately below.
        var marks = places.SelectMany(p => p.marks).ToHashSet();
        var expected = new[]
        {
            "IdlePoint", "DaughterFood", "HusbandFood", "HelenFood", "BabyFood", "Repair", "Lemonade", "RunnerWaitPoint",
            "DaughterCartoons", "HusbandCartoons", "DaughterBook", "HusbandBook", "HelenBook",
        };
        AssertNone(expected.Where(m => !marks.Contains(m)));
        Assert.Contains(places, p => p.Name == "Sink" && p.marks.Contains("Repair"));

        var spawns = house.GetComponentsInChildren<SpawnPoint>().Select(s => s.mark).ToList();
        AssertNone(new[] { "Mother", "Daughter", "Baby", "Husband" }.Where(m => !spawns.Contains(m)));
    }

    [Fact]
    public void EveryReferenceOfTheCopyPointsIntoTheCopy()
    {
        var (host, house) = CopyHouse();
        using var _ = host;
        var faults = new List<string>();
        foreach (var list in house.GetComponentsInChildren<Parameters>())
            foreach (var e in list.elements)
            {
                // A reference may hold an object or a component; both are reduced to the scene
                // object. Anything else gives null, which the next check reports as a fault.
                var target = e.obj switch { SceneObject o => o, Component c => c.SceneObject, _ => null };
                if (e.obj is not null && (target is null || !IsPartOf(target, house))) faults.Add($"{list.Name}.{e.parameter}");
                // The "or" pattern binds tighter than &&, so the empty check covers all four
                // parameters. A StandPoint without an object passes the check above and is caught
                // here; other parameters may stay empty.
                if (e.parameter is Parameter.WaitTimerPosition or Parameter.StandPoint or Parameter.TargetObject or Parameter.Data && target is null)
                    faults.Add($"{list.Name}.{e.parameter} is empty");
            }
        foreach (var points in house.GetComponentsInChildren<StandPoints>())
            if (points.points.Count == 0 || points.points.Any(p => !IsPartOf(p, house))) faults.Add(points.Name + " stand points");
        Assert.Empty(faults);

        var component = house.GetComponent<House>()!;
        Assert.True(IsPartOf(component.facade!, house));
        var facade = component.facade!.GetComponent<HideForeground>()!;
        // Compares by reference: an equal-looking renderer on another object would not do.
        Assert.Same(component.facade!.GetComponent<Lumora.Engine.Rendering.SpriteRenderer>(), facade.sr);
    }

    [Fact]
    public void TheMeshLeadsFromEveryPlaceOnTheGroundFloorUpTheStairs()
    {
        var (host, house) = CopyHouse();
        using var _ = host;
        var mesh = house.GetComponentInChildren<NavigationMesh>()!;
        mesh.RebuildTree();
        var mother = SpawnOf(house, "Mother");
        var daughter = SpawnOf(house, "Daughter");
        // Puts the two ends on different floors; otherwise the route below would say nothing about
        // the stairs.
        Assert.True(mother.Y < 1f && daughter.Y > UpperFloor - 0.1f);

        var up = mesh.Path(mother, daughter);
        Assert.True(up.Count >= 3, "no route up: " + string.Join(" ", up));
        Assert.Equal(daughter.X, up[^1].X, 2);
        Assert.Equal(UpperFloor, up[^1].Y, 2);
        Assert.Contains(up, p => MathF.Abs(p.Y) < 0.01f);

        // Every place, named spot on a floor and object's stand point is where the walk along the mesh ends.
        var spots = house.GetComponentsInChildren<PointOfInterest>().Select(p => p.SceneObject)
            .Concat(house.GetComponentsInChildren<StandPoints>().SelectMany(s => s.points))
            .Concat(house.GetComponentsInChildren<SpecialPoint>().Where(p => p.mark != "HiddenObject" && p.mark != "Bear" && p.mark != "Book").Select(p => p.SceneObject));
        var unreachable = new List<string>();
        foreach (var spot in spots)
        {
            var at = spot.Transform.Position;
            var route = mesh.Path(mother, at);
            // Only X and Y count, so depth may differ. The route must hold at least one point,
            // since its last one is read as the place where the walk stops.
            if (Vector2.Distance(new Vector2(route[^1].X, route[^1].Y), new Vector2(at.X, at.Y)) > 0.05f) unreachable.Add(spot.Path + " " + at);
        }
        Assert.Empty(unreachable);
    }

    /// <summary>
    /// Lists the sequence once, so the lazy query is not run again for the message.
    /// </summary>
    private static void AssertNone(IEnumerable<string> missing)
    {
        var list = missing.ToList();
        Assert.True(list.Count == 0, "missing: " + string.Join(", ", list));
    }

    private static Vector3 SpawnOf(SceneObject house, string mark) =>
        house.GetComponentsInChildren<SpawnPoint>().First(s => s.mark == mark).Transform.Position;

    /// <summary>
    /// Climbs from the object itself through its parents, so the root counts as part of itself;
    /// passing the topmost parent without meeting it gives false.
    /// </summary>
    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }
}
