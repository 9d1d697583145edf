/*
 * Tests two prototyping helpers on a headless scene. PrototypeModule is given a test level through
 * a data provider and a list of ReportingImplementers, whose reports decide whether it becomes
 * ready. HousePrototyper is tried on a small graph built by Layout, where waypoints are linked and
 * unlinked, the mother's spawn point is saved and the house is cleared. LevelController is shared
 * by the whole process, so the state is reset before and after each test.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Levels.Prototyping;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Prototyping;

/// <summary>An implementer that reports what the test says, once, at its set-up.</summary>
public sealed class ReportingImplementer : ImplementerBase
{
    public bool result = true;

    /// <summary>
    /// Reports at once, inside the call, so the module must cope with an answer that comes before
    /// Implement returns.
    /// </summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish) => onFinish(result);
}

/// <summary>The prototype scene's module and the house layout tool.</summary>
public sealed class PrototypingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DataBus bus = new();

    public PrototypingTests()
    {
        // Reset comes first, then subscription is allowed, so that nothing left by an earlier test
        // is carried into this one.
        AssemblerFixture.ResetProcessState();
        LevelController.Instance.AllowSubscription();
    }

    public void Dispose()
    {
        host.Dispose();
        // The host goes first, while its objects can still reach the shared state; only then is
        // that state cleared.
        AssemblerFixture.ResetProcessState();
    }

    private Scene Scene => host.Scene;

    [Theory]
    [InlineData(new[] { true, true }, true)]
    // One that reports failure keeps its name waiting, and the module never becomes ready.
    [InlineData(new[] { true, false }, false)]
    public void ThePrototypeModuleIsReadyOnceEachImplementerReportedSuccessAndStartsTheTestLevel(bool[] results, bool ready)
    {
        var level = new Level { Name = "Prototype" };
        // The provider must be on the bus before the module is initialized, because that is where
        // it finds its level.
        bus.AddDataProvider<Level>("TestLevel", new DataBox("TestLevel", level));
        var module = Scene.CreateObject("Prototype").AddComponent<PrototypeModule>();
        for (var i = 0; i < results.Length; i++)
        {
            var template = new SceneObject("Step" + i).AddComponent<ReportingImplementer>();
            template.result = results[i];
            module.toImplement!.Add(template);
        }
        var started = 0;
        bus.OnSignal(GameActions.GameStarted, (_, _) => started++);
        // The bus is connected before Initialize, and the steps then give the implementers time to
        // run and report.
        module.Connect(bus);
        module.Initialize();
        host.Step(3);

        Assert.Equal(ready, module.Ready);
        // In the failing row the second implementer is the one that reports false, so only its
        // name is left in the queue.
        Assert.Equal(ready ? Array.Empty<string>() : new[] { module.Implementers[1].Name }, module.Queue);
        // The level is loaded in both rows: a failed implementer holds back readiness, not the
        // loading.
        Assert.Same(level, LevelController.Instance.loadedLevel);
        Assert.Equal(0, LevelController.Instance.loadedHouseInd);
        // The timer still shows its full time after three steps, so it has not begun to run down.
        Assert.Equal(PrototypeModule.PrototypeLevelTime, LevelController.Instance.levelTimer.timeLeft);
        bus.Signal(GameActions.AllModulesInitialized);
        // GameStarted goes out once in both rows, even where the module itself is not ready.
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Builds a graph of four waypoints in two submeshes, P0 and P1 in the first, P2 and P3 in the
    /// second, with no links. Tests pick points by index to get a pair within one submesh or across
    /// both.
    /// </summary>
    private (HousePrototyper tool, NavigationMesh mesh, Waypoint[] points) Layout()
    {
        var root = Scene.CreateObject("Layout");
        var tool = root.AddComponent<HousePrototyper>();
        var mesh = Scene.CreateObject("Graph").AddComponent<NavigationMesh>();
        tool.navmesh = mesh;
        var points = new Waypoint[4];
        for (var i = 0; i < 4; i++) points[i] = Scene.CreateObject("P" + i, mesh.SceneObject).AddComponent<Waypoint>();
        mesh.submeshes.Add(new NavigationMesh.SubMesh { points = { points[0].SceneObject, points[1].SceneObject } });
        mesh.submeshes.Add(new NavigationMesh.SubMesh { points = { points[2].SceneObject, points[3].SceneObject } });
        return (tool, mesh, points);
    }

    [Fact]
    public void LinkingJoinsTwoSubMeshesOnceEachWayAndUnlinkingUndoesIt()
    {
        var (tool, mesh, p) = Layout();

        tool.LinkWaypoints(new[] { p[0], p[2] });
        tool.LinkWaypoints(new[] { p[0], p[2] });
        // The same pair in reverse order must count as already linked, so three calls still leave
        // one link in each submesh.
        tool.LinkWaypoints(new[] { p[2], p[0] });

        var link = Assert.Single(mesh.submeshes[0].links);
        Assert.Equal((p[0].SceneObject, p[2].SceneObject), (link.point1, link.point2));
        var back = Assert.Single(mesh.submeshes[1].links);
        // Each submesh keeps the link from its own side, with its own point first.
        Assert.Equal((p[2].SceneObject, p[0].SceneObject), (back.point1, back.point2));

        // Unlinking is given the reverse order of the first link call and must still remove both
        // sides.
        tool.UnlinkWaypoints(new[] { p[2], p[0] });
        Assert.Empty(mesh.submeshes[0].links);
        Assert.Empty(mesh.submeshes[1].links);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void LinkingAnythingButTwoWaypointsOfTwoSubMeshesChangesNothing(int sameSubMeshOrCount)
    {
        var (tool, mesh, p) = Layout();
        // The number only picks a case: 3 is three points across both submeshes, 1 is two points
        // of the same submesh, and 0 is an empty selection.
        var selected = sameSubMeshOrCount switch
        {
            3 => new[] { p[0], p[1], p[2] },
            1 => new[] { p[0], p[1] },
            _ => Array.Empty<Waypoint>(),
        };

        tool.LinkWaypoints(selected);

        Assert.All(mesh.submeshes, s => Assert.Empty(s.links));
    }

    [Fact]
    public void SavePutsTheMothersSpawnPointWhereSheStandsReusingAHiddenOne()
    {
        var (tool, _, _) = Layout();
        tool.mother = Scene.CreateObject("Mother");
        tool.mother.Transform.Position = new Vector3(2, 1, 0);
        var hidden = Scene.CreateObject("Spawn", tool.SceneObject).AddComponent<SpawnPoint>();
        // An inactive spawn point is easily missed by a search, which would lead to a second one
        // being made.
        hidden.SceneObject.SetActive(false);

        tool.Save();

        Assert.True(hidden.SceneObject.ActiveSelf);
        Assert.Equal("Mother", hidden.mark);
        Assert.Equal(new Vector3(2, 1, 0), hidden.Transform.Position);
        // Inactive objects are included so that an extra spawn point could not hide from the
        // count.
        Assert.Single(tool.SceneObject.GetComponentsInChildren<SpawnPoint>(includeInactive: true));
    }

    [Fact]
    public void ClearLeavesTheMotherAtTheOriginAndTwoWaypointsInOneSubMesh()
    {
        var (tool, mesh, _) = Layout();
        tool.houseElements = Scene.CreateObject("Elements");
        Scene.CreateObject("Sofa", tool.houseElements);
        tool.interactableObjects = Scene.CreateObject("Objects");
        Scene.CreateObject("Toolbox", tool.interactableObjects);
        tool.mother = Scene.CreateObject("Mother");
        // All three coordinates are non-zero, so it shows which ones Clear changes: x and y go to
        // 0 while z keeps its 5.
        tool.mother.Transform.Position = new Vector3(4, 2, 5);

        tool.Clear();

        Assert.Empty(tool.houseElements.Children);
        Assert.Empty(tool.interactableObjects.Children);
        Assert.Equal(new Vector3(0, 0, 5), tool.mother.Transform.Position);
        // The two submeshes from Layout are replaced by a single one holding WP1 at x = -3 and WP2
        // at x = 3.
        var submesh = Assert.Single(mesh.submeshes);
        Assert.Empty(submesh.links);
        Assert.Equal(new[] { ("WP1", -3f), ("WP2", 3f) }, submesh.points.Select(p => (p.Name, p.Transform.Position.X)));
        Assert.All(submesh.points, p => Assert.NotNull(p.GetComponent<Waypoint>()));
        Assert.True(mesh.draw);
    }
}
