/*
 * Steps a NavigatorModule frame by frame and checks when it becomes ready, when the bus offers it
 * and what it answers. Two tests connect and initialise the module by hand to watch the wait
 * itself. The others use StartServices, which returns once the module is ready, so the floors have
 * to be laid before that call.
 */
using System.Numerics;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Characters.Navigation;

public class NavigatorModuleTests
{
    // At 1/30 s a frame, 0.2 s is 6 frames.
    [Fact]
    public void With_the_graph_in_the_scene_it_is_ready_after_four_tenths_at_load_and_two_tenths_after_a_soft_reset()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 4);
        var module = f.Scene.CreateObject("NavigatorModule").AddComponent<NavigatorModule>();
        module.Connect(f.Bus);
        module.Initialize();

        // At load the wait is 0.4 s, or 12 frames: after 11 the module is neither ready nor on the
        // bus, and the next frame makes it both.
        f.Host.Step(11);
        Assert.False(module.Ready);
        Assert.False(f.Bus.HasProvider<INavigator>("NavigatorModule"));
        f.Host.Step();
        Assert.True(module.Ready);
        Assert.Same(f.Mesh, module.navMesh);
        INavigator? published = null;
        f.Bus.Get<INavigator>("NavigatorModule", n => published = n);
        Assert.Same(module, published);

        module.Reset();
        Assert.False(module.Ready);
        f.Host.Step(5);
        Assert.False(module.Ready);
        f.Host.Step();
        Assert.True(module.Ready);
    }

    [Fact]
    public void A_soft_reset_rebuilds_the_table_so_a_link_added_since_is_walked()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 4, 0);
        f.Floor(0, 4, 3);
        f.StartServices();
        var navigator = f.Navigator!;
        // The floors are not joined yet, so the answer is only the snapped start.
        Assert.Single(navigator.FindPath(new Vector3(1, 0, 0), new Vector3(1, 3, 0)));

        // Floor names its waypoints by y and then x, so this joins the two floors at x = 2. The
        // link counts only once the reset has rebuilt the table.
        f.Link("F0:2", "F3:2");
        navigator.Reset();
        f.Host.StepUntil(() => navigator.Ready, 30);

        var path = navigator.FindPath(new Vector3(1, 0, 0), new Vector3(1, 3, 0));
        Assert.Contains(new Vector3(2, 3, 0), path);
        Assert.True(f.Bus.HasProvider<INavigator>("NavigatorModule"));
    }

    [Fact]
    public void Without_a_graph_it_keeps_looking_and_becomes_ready_once_one_appears()
    {
        using var f = new NavigationFixture();
        // The fixture always creates a mesh, so it has to go before the module starts looking.
        f.Scene.DestroyImmediate(f.Mesh.SceneObject);
        var module = f.Scene.CreateObject("NavigatorModule").AddComponent<NavigatorModule>();
        module.Connect(f.Bus);
        module.Initialize();

        f.Host.Step(60);
        Assert.False(module.Ready);
        // A query before the module is ready gives an empty list instead of throwing.
        Assert.Empty(module.FindPath(Vector3.Zero, Vector3.One));

        var mesh = f.Scene.CreateObject("LateMesh").AddComponent<NavigationMesh>();
        // Thirteen frames are about 0.43 s, enough for the repeated search to find the new mesh
        // and finish.
        f.Host.Step(13);
        Assert.True(module.Ready);
        Assert.Same(mesh, module.navMesh);
    }

    [Fact]
    public void The_asynchronous_query_answers_before_it_returns_and_log_reaches_the_graph()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 4);
        f.StartServices();
        var navigator = f.Navigator!;
        List<Vector3>? found = null;

        // No frame is stepped before found is compared, so the callback has to run inside the
        // call.
        navigator.FindPathAsync(new Vector3(0, 0, 0), new Vector3(3, 0, 0), p => found = p);
        navigator.log = true;

        Assert.Equal(navigator.FindPath(new Vector3(0, 0, 0), new Vector3(3, 0, 0)), found);
        Assert.True(f.Mesh.log);
        Assert.Same(navigator, navigator.Get<INavigator>("NavigatorModule"));
    }
}
