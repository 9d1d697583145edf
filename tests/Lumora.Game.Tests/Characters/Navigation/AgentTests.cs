/*
 * Checks how an agent walks: planning a route, moving along it frame by frame, turning its body,
 * following a target and reporting arrival. Each test builds its own NavigationFixture. Those
 * about routes lay floors or waypoints and call RebuildTree before the walker is ordered anywhere,
 * while those about the agent alone plug in a StraightNavigator, which also counts its queries.
 * SetDestination gives the order and host steps carry it out.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;

namespace Lumora.Game.Tests.Characters.Navigation;

public class AgentTests
{
    [Fact]
    public void The_agent_stops_at_the_destination_snapped_onto_the_floor_and_reports_arrival_once()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 10);
        f.Mesh.RebuildTree();
        var agent = f.Walker("Mother", 1, 0);
        var arrivals = 0;
        var reached = new List<SceneObject?>();
        agent.onTargetReached += reached.Add;

        // The point lies 3 above the floor, so the walk has to end at height 0 below it.
        agent.SetDestination(new Vector3(5, 3, 0), () => arrivals++);
        f.Host.StepUntil(() => !agent.IsMoving(), 200);
        // The extra frames after the stop would reveal an arrival that is reported again.
        f.Host.Step(5);

        Assert.Equal(new Vector3(5, 0, 0), agent.Transform.Position);
        Assert.Equal(1, arrivals);
        // A walk to a bare point has no target object, so the event is raised once with null.
        Assert.Equal(new SceneObject?[] { null }, reached);
        Assert.Equal(Agent.State.Idle, agent.state);
    }

    [Fact]
    public void Reaching_a_waypoint_within_a_frame_carries_the_rest_of_the_step_along_the_route()
    {
        using var f = new NavigationFixture(frameTime: 0.25f);
        f.Waypoint("a", 0, 0);
        f.Waypoint("corner", 1, 0);
        f.Waypoint("top", 1, 5);
        f.Polyline("a", "corner", "top");
        f.Mesh.RebuildTree();
        var agent = f.Walker("Mother", 0, 0);
        // One frame of 0.25 seconds at speed 6 covers 1.5 units: 1 up to the corner and the
        // remaining 0.5 upwards, which gives (1, 0.5).
        agent.speed = 6;

        agent.SetDestination(new Vector3(1, 5, 0), null);
        f.Host.Step();

        Assert.Equal(1f, agent.Transform.Position.X, 4);
        Assert.Equal(0.5f, agent.Transform.Position.Y, 4);
        Assert.Equal(Agent.State.Walk, agent.state);
    }

    [Fact]
    public void A_step_that_covers_several_close_points_passes_all_of_them_in_one_frame()
    {
        using var f = new NavigationFixture(frameTime: 0.25f);
        var agent = f.Walker("Mother", 0, 0, new StraightNavigator());
        // One frame covers 2 units. The legs 0.3, 0.3, 0.6 and 0.6 use up 1.8 of them and end at
        // (0, 0.6); the last 0.2 lead upwards to 0.8.
        agent.speed = 8;
        // The last point is the destination itself, which is never walked to.
        agent.path.AddRange(new[] { new Vector3(0.6f, 0, 0), new Vector3(0.6f, 0.6f, 0), new Vector3(0, 0.6f, 0), new Vector3(0, 5, 0), new Vector3(0, 5, 0) });
        // The route is filled in by hand instead of through SetDestination, so the agent walks
        // exactly these points and no navigator reshapes them.
        agent.nextTargetPoint = new Vector3(0.3f, 0, 0);

        f.Host.Step();

        Assert.Equal(0f, agent.Transform.Position.X, 4);
        Assert.Equal(0.8f, agent.Transform.Position.Y, 4);
        Assert.Equal(Agent.State.Walk, agent.state);
    }

    [Fact]
    public void A_walk_to_where_the_agent_already_stands_arrives_on_the_first_frame()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 4);
        f.Mesh.RebuildTree();
        var agent = f.Walker("Mother", 2, 0);
        var arrived = false;

        agent.SetDestination(new Vector3(2, 0, 0), () => arrived = true);
        // Even with no distance to cover, arrival is reported by a frame and the agent ends up
        // idle.
        f.Host.Step();

        Assert.True(arrived);
        Assert.False(agent.IsMoving());
    }

    // The body starts mirrored with a depth scale of 5: a turn always writes a depth scale of 1.
    [Theory]
    [InlineData(3f, 0f, -0.7f, 1f)]
    [InlineData(-3f, 0f, 0.7f, 1f)]
    [InlineData(0.005f, 4f, -0.7f, 5f)]
    public void The_body_faces_the_way_it_walks_but_ignores_a_horizontal_drift_of_a_hundredth(float dx, float dy, float scaleX, float scaleZ)
    {
        using var f = new NavigationFixture();
        var agent = f.Walker("Mother", 0, 0, new StraightNavigator());
        // A negative X scale faces right. Walking right therefore keeps -0.7 and walking left
        // flips it to 0.7, while a drift of 0.005 writes nothing at all, which the untouched depth
        // of 5 proves.
        agent.anim!.Transform.LocalScale = new Vector3(-0.7f, 0.8f, 5);

        agent.SetDestination(new Vector3(dx, dy, 0), null);
        f.Host.Step();

        Assert.Equal(new Vector3(scaleX, 0.8f, scaleZ), agent.anim.Transform.LocalScale);
    }

    /// <summary>
    /// Left at 3 and right at 7 are both 2 away from the agent at 5, so the flag only swaps their
    /// order in the list. The inactive spot at 4.5 is nearer than either and would win if it
    /// counted.
    /// </summary>
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 3f)]
    public void Of_the_stand_points_only_active_ones_count_and_the_first_listed_wins_a_tie(bool nearerListedFirst, float expectedX)
    {
        using var f = new NavigationFixture();
        f.Floor(0, 10);
        f.Mesh.RebuildTree();
        var agent = f.Walker("Mother", 5, 0);
        var fridge = f.Scene.CreateObject("Fridge");
        fridge.Transform.Position = new Vector3(5, 2, 0);
        var stand = f.Scene.CreateObject("Stand", fridge).AddComponent<StandPoints>();
        var inactive = Spot(f, "Inactive", 4.5f);
        inactive.SetActive(false);
        var right = Spot(f, "Right", 7f);
        var left = Spot(f, "Left", 3f);
        stand.points.Add(inactive);
        stand.points.AddRange(nearerListedFirst ? new[] { left, right } : new[] { right, left });

        Assert.Equal(expectedX, agent.GetTargetStandPoint(fridge).X);
    }

    [Fact]
    public void A_target_without_stand_points_is_approached_at_its_own_position_and_no_target_arrives_at_once()
    {
        using var f = new NavigationFixture();
        var agent = f.Walker("Mother", 0, 0, new StraightNavigator());
        var box = f.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(3, 1, 0);
        var arrived = 0;

        Assert.Equal(new Vector3(3, 1, 0), agent.GetTargetStandPoint(box));
        // A null target calls back within the call itself, without a step, and leaves no callback
        // behind that a later walk could fire again.
        agent.SetDestination(null, () => arrived++, followTarget: true);

        Assert.Equal(1, arrived);
        Assert.Null(agent.onReached);
    }

    /// <summary>
    /// The distance is measured over both axes: 0.08 and 0.08 give about 0.113 and cause a new plan
    /// although neither exceeds a tenth alone. Exactly 0.1 does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.08f, 0.08f, true)]
    [InlineData(1f, 0f, true)]
    public void A_followed_target_is_planned_again_only_when_it_moved_more_than_a_tenth(float dx, float dy, bool replanned)
    {
        using var f = new NavigationFixture();
        var navigator = new StraightNavigator();
        var agent = f.Walker("Mother", 0, 0, navigator);
        // So slow that the agent hardly moves in one frame, which keeps it walking and the
        // distances practically those written here.
        agent.speed = 0.01f;
        var cat = f.Scene.CreateObject("Cat");
        cat.Transform.Position = new Vector3(5, 0, 0);
        agent.SetDestination(cat, null, followTarget: true);
        // Taken after the order, so the first plan is not counted and any increase comes from
        // following.
        var queries = navigator.Queries;

        cat.Transform.Position += new Vector3(dx, dy, 0);
        f.Host.Step();

        Assert.Equal(replanned ? queries + 1 : queries, navigator.Queries);
    }

    [Fact]
    public void A_followed_target_that_moves_within_a_fifth_of_the_agent_is_not_planned_again()
    {
        using var f = new NavigationFixture();
        var navigator = new StraightNavigator();
        var agent = f.Walker("Mother", 0, 0, navigator);
        agent.speed = 0.01f;
        var cat = f.Scene.CreateObject("Cat");
        cat.Transform.Position = new Vector3(3, 0, 0);
        agent.SetDestination(cat, null, followTarget: true);
        var queries = navigator.Queries;

        // The cat has moved almost 3 units, far beyond the tenth that normally causes a new plan,
        // but it is now only about 0.18 from the agent, and this nearness takes precedence.
        cat.Transform.Position = new Vector3(0.15f, 0.1f, 0);
        f.Host.Step();

        Assert.Equal(queries, navigator.Queries);
    }

    [Fact]
    public void A_followed_target_that_moves_is_caught_up_with()
    {
        using var f = new NavigationFixture();
        f.Floor(0, 10);
        f.Mesh.RebuildTree();
        var agent = f.Walker("Mother", 0, 0);
        var cat = f.Scene.CreateObject("Cat");
        cat.Transform.Position = new Vector3(4, 0, 0);
        SceneObject? reached = null;
        agent.onTargetReached += t => reached = t;

        agent.SetDestination(cat, null, followTarget: true);
        // Lets the agent get under way to 4 before the cat moves on to 8, so the route has to be
        // replaced in the middle of the walk.
        f.Host.Step(15);
        cat.Transform.Position = new Vector3(8, 0, 0);
        f.Host.StepUntil(() => !agent.IsMoving(), 300);

        Assert.Equal(8f, agent.Transform.Position.X, 3);
        Assert.Same(cat, reached);
    }

    [Fact]
    public void Without_a_navigator_walk_orders_are_ignored_and_the_route_query_is_empty()
    {
        using var f = new NavigationFixture();
        var agent = f.Walker("Mother", 0, 0);
        // Removed after the walker is built. The order is then dropped altogether: the callback is
        // not run either, unlike with a null target.
        agent.navigator = null;
        var arrived = false;

        agent.SetDestination(new Vector3(3, 0, 0), () => arrived = true);
        f.Host.Step(10);

        Assert.False(arrived);
        Assert.False(agent.IsMoving());
        Assert.Empty(agent.CalcPathTo(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void SetPosition_stops_the_walk_without_reporting_arrival()
    {
        using var f = new NavigationFixture();
        var agent = f.Walker("Mother", 0, 0, new StraightNavigator());
        var arrived = false;
        agent.SetDestination(new Vector3(5, 0, 0), () => arrived = true);
        f.Host.Step(3);

        agent.SetPosition(new Vector3(-1, 2, 0));
        // Enough frames for a walk that was only paused to resume or report; the agent must stay
        // where it was put.
        f.Host.Step(100);

        Assert.False(arrived);
        Assert.Equal(new Vector3(-1, 2, 0), agent.Transform.Position);
        Assert.Equal(Agent.State.Idle, agent.state);
        // The target point moves along with the agent, so the old destination at 5 is forgotten.
        Assert.Equal(new Vector3(-1, 2, 0), agent.targetPoint);
    }

    [Fact]
    public void A_super_agent_reports_arrival_in_the_same_call_without_moving()
    {
        using var f = new NavigationFixture();
        var o = f.Scene.CreateObject("Courier");
        var agent = o.AddComponent<SuperAgent>();
        agent.navigator = new StraightNavigator();
        var arrivals = 0;

        // No frame is stepped in this test, so both callbacks must run inside SetDestination, for
        // a point as well as for an object to follow.
        agent.SetDestination(new Vector3(5, 0, 0), () => arrivals++);
        agent.SetDestination(f.Scene.CreateObject("Door"), () => arrivals++, followTarget: true);

        Assert.Equal(2, arrivals);
        Assert.False(agent.IsMoving());
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void Walking_allocates_nothing_per_frame()
    {
        using var f = new NavigationFixture();
        // Two floors 60 units long, joined by one link, make the route to the upper floor long
        // enough for the agents to be still walking after all 70 frames.
        f.Floor(-30, 30);
        f.Floor(-30, 30, 4);
        f.Link("F0:0", "F4:0", f.Mesh.submeshes[0]);
        f.Mesh.RebuildTree();
        var agents = Enumerable.Range(0, 4).Select(i => f.Walker("W" + i, -25 + i, 0)).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(25, 4, 0), null);
        // Runs before the measurement, so that one-off allocations of the first frames are not
        // counted.
        f.Host.Step(10);

        // A collection now hands back this thread's half-used allocation buffer; one that came
        // during the measurement would otherwise count the unused rest of it as allocated.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check agents that had already arrived would pass the test by standing
        // still. It comes after the measurement because the assertion itself may allocate.
        Assert.All(agents, a => Assert.True(a.IsMoving()));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Creates a spot on the ground without a parent, so x is its world position even though the
    /// stand points belong to the raised fridge.
    /// </summary>
    private static SceneObject Spot(NavigationFixture f, string name, float x)
    {
        var o = f.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        return o;
    }
}
