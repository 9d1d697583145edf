/*
 * Checks the routine that sends a walker strolling between idle places and gets it to a scheduled
 * place on time. Each test builds a walker with Wanderer and places with Place, starts the routine
 * with Walk, Schedule or ScheduleWalk, then steps the host frame by frame and compares simulated
 * times. The expected times follow from a walking speed of 2 units a second, a rest of at most 5 s
 * and a gap of 0.5 s kept before a need is due. Scripted random sources fix which place is picked;
 * the static source is put back in Dispose.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Places;
using Lumora.Game.Tests.Characters.Navigation;

namespace Lumora.Game.Tests.Characters.Places;

public class RandomWalkTests : IDisposable
{
    /// <summary>
    /// One simulated frame. The time ranges allow a few of these, because the routine acts on whole
    /// frames.
    /// </summary>
    private const float Frame = 1f / 30f;
    private readonly NavigationFixture f = new();
    private readonly System.Random previousRandom = PointOfInterest.RandomSource;

    public RandomWalkTests()
    {
        // The tests put places between x = -8 and x = 18; a new one has to stay on the floor laid
        // here to be reachable.
        f.Floor(-10, 20);
        f.StartServices();
    }

    public void Dispose()
    {
        PointOfInterest.RandomSource = previousRandom;
        f.Dispose();
    }

    /// <summary>
    /// Simulated time, which moves only when the host steps, so measured intervals do not depend on
    /// the speed of the machine.
    /// </summary>
    private float Now => f.Host.App.Time.Time;

    private RandomWalk Wanderer(float x, INavigator? navigator = null)
    {
        var agent = f.Walker("Walker", x, 0, navigator);
        var walk = agent.SceneObject.AddComponent<RandomWalk>();
        walk.agent = agent;
        // One frame passes before the walker is handed out, so tests take their start time after
        // it.
        f.Host.Step();
        return walk;
    }

    /// <summary>
    /// The default mark makes an idle place to stroll to; tests pass "Eat" for a place that is only
    /// reached through Schedule.
    /// </summary>
    private PointOfInterest Place(string name, float x, string mark = RandomWalk.IdlePointMark)
    {
        var o = f.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var place = o.AddComponent<PointOfInterest>();
        place.marks.Add(mark);
        return place;
    }

    // Need due in 10 s, 2 s of walk (4 units at speed 2): the walker leaves once the time left
    // minus the walk drops below 0.5 s, that is after 7.5 s, and arrives in time.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walker_with_no_idle_place_stands_still_and_leaves_on_time_for_its_need(bool onlyScheduledPoints)
    {
        var walk = Wanderer(0);
        walk.onlyScheduledPoints = onlyScheduledPoints;
        var needPlace = Place("Table", 4, "Eat");
        float? left = null, arrived = null, reached = null;
        walk.onGoToScheduledPoint += _ => left = Now;
        walk.onTargetReached += _ => reached = Now;
        var start = Now;

        walk.Schedule(needPlace.SceneObject, 10, () => arrived = Now);
        f.Host.StepUntil(() => left is not null, 400);

        // The callback comes as the walker sets off, before it has moved, so it must still be
        // exactly at its start.
        Assert.Equal(0f, walk.agent!.Transform.Position.X);
        Assert.InRange(left!.Value - start, 7.5f, 7.5f + 4 * Frame);
        f.Host.StepUntil(() => arrived is not null, 200);
        // Leaving at 7.5 s plus 2 s of walking gives 9.5 s, inside the 10 s allowed.
        Assert.InRange(arrived!.Value - start, 9.5f, 10f);
        // The schedule's own callback and onTargetReached fire in the same frame, so the two
        // recorded times are equal.
        Assert.Equal(arrived, reached);
        Assert.Null(walk.scheduledTargetPoint);
        Assert.Equal(4f, walk.agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Between_schedule_checks_the_walker_rests_five_seconds_at_most_and_then_the_slack_less_the_gap()
    {
        var navigator = new RecordingNavigator(f.Mesh, () => Now);
        var walk = Wanderer(0, navigator);
        walk.onlyScheduledPoints = true;
        var needPlace = Place("Table", 4, "Eat");
        var start = Now;

        walk.Schedule(needPlace.SceneObject, 10, null);
        f.Host.StepUntil(() => walk.agent!.IsMoving(), 400);

        // One route query per check; each check after a rest shows when the rest ended.
        var checks = navigator.Times.Select(t => t - start).ToList();
        // Checks that follow each other within 0.5 s belong together; a longer pause before a
        // check means that a rest ended there.
        var restEnds = checks.Where((t, i) => i > 0 && t - checks[i - 1] > 0.5f).ToList();
        Assert.Equal(2, restEnds.Count);
        var firstRestStart = checks[0];
        // At the first check 10 - 2 = 8 s are spare, and less the gap that is 7.5 s, so the 5 s
        // limit applies.
        Assert.InRange(restEnds[0] - firstRestStart, 5f, 5f + 3 * Frame);
        // About 5 s have gone by now, leaving 10 - 5 - 2 = 3 s spare; less the 0.5 s gap the
        // second rest is 2.5 s, and the walker leaves at about 7.5 s.
        var slackAtSecond = 10 - restEnds[0] - 2;
        Assert.InRange(restEnds[1] - restEnds[0], slackAtSecond - 0.5f - Frame, slackAtSecond - 0.5f + 3 * Frame);
    }

    [Fact]
    public void An_idle_walker_strolls_between_free_places_and_rests_five_seconds_at_each()
    {
        PointOfInterest.RandomSource = new CyclingRandom(0, 1);
        var walk = Wanderer(0);
        var a = Place("A", 2);
        var b = Place("B", 6);
        walk.Walk(1);

        var moves = new List<(float Start, float Stop)>();
        // Holds the time the current stroll began, and null while the walker stands.
        float? moving = null;
        // 25 s of frames. A to B is 4 units, or 2 s, so three strolls with two rests between them
        // take 15 to 17 s, depending on which place comes first.
        for (var i = 0; i < 30 * 25; i++)
        {
            f.Host.Step();
            var isMoving = walk.agent!.IsMoving();
            if (isMoving && moving is null) moving = Now;
            if (!isMoving && moving is not null)
            {
                moves.Add((moving.Value, Now));
                moving = null;
            }
        }

        Assert.True(moves.Count >= 3);
        for (var i = 1; i < moves.Count; i++) Assert.InRange(moves[i].Start - moves[i - 1].Stop, 5f, 5f + 3 * Frame);
        // Exactly one place is held: the walker gives up the old one when it takes the next.
        Assert.True(a.busy ^ b.busy);
        Assert.Same(walk, a.busy ? a.occupant : b.occupant);
    }

    [Fact]
    public void The_only_idle_place_held_by_someone_else_keeps_the_walker_where_it_is()
    {
        var walk = Wanderer(0);
        // Random still answers with a taken place when no other exists, so the walker itself has
        // to leave this one alone.
        Place("Bench", 3).Occupy("the cat", "test");
        walk.Walk(1);

        f.Host.StepSeconds(3);

        Assert.False(walk.agent!.IsMoving());
        Assert.Equal(0f, walk.agent.Transform.Position.X);
        // Finding nowhere to go does not end the routine; it keeps running and can look again.
        Assert.True(walk.IsWandering);
    }

    [Fact]
    public void A_walker_standing_on_the_chosen_place_moves_on_without_resting()
    {
        // The first pick is the place under the walker's feet, the next one is There.
        PointOfInterest.RandomSource = new ScriptedRandom(0, 1);
        var walk = Wanderer(0);
        Place("Here", 0);
        Place("There", 4);
        walk.Walk(1);

        // Six frames are 0.2 s, far less than a 5 s rest, so movement by now means that no rest
        // was taken.
        f.Host.Step(6);

        Assert.True(walk.agent!.IsMoving());
    }

    [Fact]
    public void A_guard_that_says_no_keeps_the_walker_back_and_is_asked_again_each_cycle()
    {
        var walk = Wanderer(0);
        walk.onlyScheduledPoints = true;
        var allow = false;
        var asked = 0;
        walk.AddOnGoingToTarget(_ =>
        {
            asked++;
            return allow;
        });
        // Due in 1 s with a 2 s walk, the need is late from the start, so the guard alone holds
        // the walker back.
        walk.Schedule(Place("Table", 4, "Eat").SceneObject, 1, null);

        f.Host.StepSeconds(2);
        Assert.False(walk.agent!.IsMoving());
        // Two seconds are 60 frames, so the guard is asked about every second frame rather than
        // once.
        Assert.InRange(asked, 20, 40);

        allow = true;
        f.Host.Step(3);
        Assert.True(walk.agent.IsMoving());
    }

    [Fact]
    public void Scheduling_the_same_place_again_keeps_the_first_time_and_callback()
    {
        var walk = Wanderer(0);
        var place = Place("Table", 4, "Eat").SceneObject;
        var calls = new List<string>();

        walk.Schedule(place, 10, () => calls.Add("first"));
        f.Host.Step(30);
        walk.Schedule(place, 3, () => calls.Add("second"));

        // 30 frames take 1 s off the first 10 s. Had the second call counted, the timer would be
        // at 3.
        Assert.InRange(walk.timer, 8.9f, 9.1f);
        f.Host.StepUntil(() => calls.Count > 0, 400);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void A_delayed_start_waits_its_delay_and_then_for_the_animator_to_be_free()
    {
        var walk = Wanderer(0);
        var character = walk.SceneObject.AddComponent<BusyCharacter>();
        walk.character = character;
        character.busy = true;

        walk.ScheduleWalk(1);
        f.Host.StepSeconds(1.5f);
        Assert.False(walk.IsWandering);
        // The 1 s delay is over, but the start stays pending while the animator is busy; one frame
        // after it comes free, the walk begins.
        Assert.True(walk.IsWalkScheduled);

        character.busy = false;
        f.Host.Step();
        Assert.True(walk.IsWandering);
        Assert.False(walk.IsWalkScheduled);
    }

    [Fact]
    public void Stop_ends_the_wandering_and_the_walk_where_the_walker_stands()
    {
        var walk = Wanderer(0);
        Place("Far", 15);
        walk.Walk(1);
        // After 1 s the walker has covered about 2 of the 15 units, so Stop catches it in
        // mid-walk.
        f.Host.Step(30);
        var stoppedAt = walk.agent!.Transform.Position;

        walk.Stop();
        f.Host.Step(30);

        Assert.False(walk.IsWandering);
        Assert.False(walk.agent.IsMoving());
        Assert.Equal(stoppedAt, walk.agent.Transform.Position);
    }

    [Fact]
    public void A_deactivated_walker_forgets_its_routine_so_that_walking_again_starts_afresh()
    {
        var walk = Wanderer(0);
        walk.Walk(1);
        Assert.True(walk.IsWandering);

        walk.SceneObject.SetActive(false);
        // No frame is stepped in between: deactivating must clear the routine at once.
        Assert.False(walk.IsWandering);
        walk.SceneObject.SetActive(true);
        walk.Walk(1);

        Assert.True(walk.IsWandering);
    }

    [Fact]
    public void Walking_while_no_schedule_is_pending_does_nothing_when_a_place_is_scheduled()
    {
        var walk = Wanderer(0);
        walk.onlyScheduledPoints = true;
        walk.Schedule(Place("Table", 4, "Eat").SceneObject, 0.2f, null);
        // The walk takes longer than the 0.2 s left, so the walker sets off directly. The routine
        // ends while scheduledTargetPoint is still set, since only arrival clears it, and in that
        // state Walk must not start a new one.
        f.Host.StepUntil(() => !walk.IsWandering, 60);

        walk.Walk(1);

        Assert.False(walk.IsWandering);
        Assert.NotNull(walk.scheduledTargetPoint);
    }

    // Without an agent there is no walk to time: the walker counts the need's place as reached
    // where it stands once the time left drops below the gap.
    [Fact]
    public void A_walker_without_an_agent_still_reaches_its_scheduled_place_in_time()
    {
        using var warnings = new Lumora.Engine.Diagnostics.LogCapture();
        var o = f.Scene.CreateObject("Statue");
        // Built by hand because Wanderer gives each walker an agent.
        var walk = o.AddComponent<RandomWalk>();
        f.Host.Step();
        float? arrived = null;
        var start = Now;

        walk.Schedule(Place("Table", 4, "Eat").SceneObject, 2, () => arrived = Now);
        f.Host.StepUntil(() => arrived is not null, 120);

        Assert.NotNull(arrived);
        // With no walk to subtract, the place counts as reached at 2 - 0.5 = 1.5 s.
        Assert.InRange(arrived!.Value - start, 1.5f, 1.5f + 4 * Frame);
        Assert.Null(walk.scheduledTargetPoint);
    }

    [Fact]
    public void Wandering_and_waiting_for_a_need_allocate_nothing_per_frame()
    {
        // Seeded, so the same idle places are picked every run and the warm-up has met every route.
        PointOfInterest.RandomSource = new System.Random(11);
        var walkers = new List<RandomWalk>();
        for (var i = 0; i < 3; i++)
        {
            Place("Idle" + i, -8 + 7 * i);
            walkers.Add(Wanderer(i));
        }
        // Due after 1000 s, far beyond the 80 s simulated, so this walker keeps checking its
        // schedule without ever leaving for the table.
        walkers[0].Schedule(Place("Table", 18, "Eat").SceneObject, 1000, null);
        foreach (var w in walkers) w.Walk(1);
        // Long enough for every path of the wandering cycle to have run once: first runs fill
        // caches (delegates, type data) that are not per-frame costs.
        f.Host.StepSeconds(60);

        // A collection now hands back this thread's half-used allocation buffer; one that came
        // during the measurement would otherwise count the unused rest of it as allocated.
        GC.Collect();
        // Counts this thread only, which is enough for work done inside the host's steps on the
        // test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.StepSeconds(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, a routine that had stopped would also show zero bytes and pass.
        Assert.All(walkers, w => Assert.True(w.IsWandering));
        Assert.Equal(0, allocated);
    }

    private sealed class RecordingNavigator(NavigationMesh mesh, Func<float> clock) : INavigator
    {
        public List<float> Times { get; } = new();

        public bool log { get; set; }

        public List<Vector3> FindPath(Vector3 from, Vector3 to) => mesh.Path(from, to);

        /// <summary>
        /// Only this overload notes the time, so Times holds the queries that fill a caller's list.
        /// </summary>
        public void FindPath(Vector3 from, Vector3 to, List<Vector3> into)
        {
            Times.Add(clock());
            mesh.Path(from, to, into);
        }

        public void FindPathAsync(Vector3 from, Vector3 to, Action<List<Vector3>>? onFound) => onFound?.Invoke(FindPath(from, to));
    }

    /// <summary>Answers the picks in order, then the last one for ever.</summary>
    private sealed class ScriptedRandom(params int[] picks) : System.Random
    {
        private int next;

        /// <summary>
        /// With picks 0 and 1 the answers are 0, 1, 1, 1. The remainder keeps a pick in range when
        /// fewer candidates are left: 1 % 1 gives 0. maxValue must be above zero.
        /// </summary>
        public override int Next(int maxValue) => picks[Math.Min(next++, picks.Length - 1)] % maxValue;
    }

    /// <summary>Answers the picks in order, round and round.</summary>
    private sealed class CyclingRandom(params int[] picks) : System.Random
    {
        private int next;

        /// <summary>
        /// With picks 0 and 1 the answers are 0, 1, 0, 1, each reduced to the range asked for.
        /// </summary>
        public override int Next(int maxValue) => picks[next++ % picks.Length] % maxValue;
    }
}

/// <summary>A character whose animator is busy when told.</summary>
internal sealed class BusyCharacter : Component, ICharacterWalker
{
    public bool busy;

    public bool IsAnimatorBusy => busy;
}
