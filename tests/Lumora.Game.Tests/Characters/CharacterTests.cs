/*
 * Follows characters through their needs in simulated time: walking to a place, holding or giving
 * it up, reacting to the result, wandering again and switching clips. Tests place points of
 * interest and needs through CharacterFixture, schedule a need, then step frames of 1/30 s and
 * compare elapsed time with walking distance at 2 units a second plus clip lengths. Time bounds
 * allow a few frames, since changes show only on frame borders. A point becomes the character's
 * target when the need is scheduled but is occupied only on departure, and several tests rely on
 * that gap.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;

namespace Lumora.Game.Tests.Characters;

public class CharacterTests : IDisposable
{
    private const float Frame = CharacterFixture.Frame;
    /// <summary>
    /// The test runner creates a new instance for each case, so no case sees another's scene.
    /// Disposing also puts back the static PointOfInterest.RandomSource that some tests replace.
    /// </summary>
    private readonly CharacterFixture f = new();

    public void Dispose() => f.Dispose();

    // 6 units at 2 a second: 3 s of walk. The wandering leaves once 3.5 s are left, that is after
    // 6.5 s, and the need starts on arrival, before its 10 s are over.
    [Fact]
    public void A_need_due_in_ten_seconds_is_walked_to_in_time_and_starts_on_arrival()
    {
        var c = f.Character("Husband", 0);
        var walk = c.GetComponent<RandomWalk>()!;
        var table = f.Place("Table", 6, "Eat");
        var need = f.Need(c, "Eat");
        float? left = null;
        var start = f.Now;
        // Records the moment of departure. By then the table must already be held, so that nobody
        // else can take it during the walk.
        walk.onGoToScheduledPoint += _ =>
        {
            left = f.Now;
            Assert.Same(c, table.occupant);
        };

        CharacterFixture.Schedule(c, need, 10);
        f.Step();

        Assert.True(walk.IsWandering);
        Assert.Same(table, c.targetPointForNeed);
        // Chosen as the target but not reserved: until the departure others may still occupy it.
        Assert.False(table.busy);
        Assert.True(f.StepUntil(() => left is not null));
        Assert.InRange(left!.Value - start, 6.5f, 6.5f + 4 * Frame);
        Assert.Null(c.currentNeed);

        Assert.True(f.StepUntil(() => c.currentNeed is not null));
        // Departure at 6.5 s plus 3 s of walking gives 9.5 s, half a second before the need was
        // due.
        Assert.InRange(f.Now - start, 9.5f - 2 * Frame, 9.5f + 6 * Frame);
        Assert.Same(need, c.currentNeed);
        Assert.True(need.started);
        Assert.Null(c.scheduledNeed);
        Assert.True(c.isActive);
        Assert.Equal(6f, c.Transform.Position.X, 2);
        Assert.Same(c, table.occupant);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_place_held_by_someone_else_sends_the_character_to_another_or_makes_it_wait_in_half_seconds(bool anotherPlace)
    {
        var c = f.Character("Husband", 0);
        var walk = c.GetComponent<RandomWalk>()!;
        var table = f.Place("Table", 2, "Eat");
        var need = f.Need(c, "Eat");
        var prolongs = 0;
        walk.onProlongate += () => prolongs++;
        // The walk of 2 units takes 1 s and half a second is kept in reserve, so a need due in 4 s
        // means leaving after 2.5 s.
        CharacterFixture.Schedule(c, need, 4);
        f.Step();
        Assert.Same(table, c.targetPointForNeed);
        // Taken by someone else after the character has picked it but before it leaves. The second
        // table also appears only now, so it cannot have been the first choice.
        table.Occupy("Baby", "test");
        var second = anotherPlace ? f.Place("Table2", 4, "Eat") : null;

        if (anotherPlace)
        {
            Assert.True(f.StepUntil(() => c.currentNeed is not null));
            Assert.Same(second, c.targetPointForNeed);
            Assert.Same(c, second!.occupant);
            Assert.Equal("Baby", table.occupant);
            Assert.Equal(4f, c.Transform.Position.X, 2);
            return;
        }

        // Due to leave after 2.5 s; held back 3 s longer, asking again every 0.5 s.
        f.StepSeconds(5.5f);
        Assert.Equal(0f, c.Transform.Position.X);
        Assert.Null(c.currentNeed);
        // The 3 s of waiting at one request per 0.5 s make about 6; one either way is allowed for
        // frame rounding.
        Assert.InRange(prolongs, 5, 7);
        Assert.Same(table, c.targetPointForNeed);

        // Once the place is free, the next request succeeds and the same need goes ahead at the
        // same table.
        table.Free("Baby");
        Assert.True(f.StepUntil(() => c.currentNeed is not null));
        Assert.Same(need, c.currentNeed);
        Assert.Same(c, table.occupant);
        Assert.Equal(2f, c.Transform.Position.X, 2);
    }

    [Fact]
    public void A_five_second_fail_sequence_loses_the_need_and_its_place_at_three_seconds_and_wanders_only_after_it()
    {
        var c = f.Character("Husband", 0);
        var walk = c.GetComponent<RandomWalk>()!;
        c.failAnimation = f.Sequence(c, "fail");
        var table = f.Place("Table", 0, "Eat");
        var need = f.Need(c, "Eat");
        // The table is at the character's own position and the need is due at once, so no walk
        // comes between scheduling and start.
        CharacterFixture.Schedule(c, need, 0);
        Assert.True(f.StepUntil(() => c.currentNeed is not null));
        Assert.Same(c, table.occupant);
        // Sets the character wandering first, so that the failed need has a walk to stop.
        walk.Walk(1);
        Assert.True(walk.IsWandering);

        var end = f.Now;
        need.FinishNow(false);

        Assert.False(walk.IsWandering);
        Assert.True(c.animator!.busy);
        // Just short of the 3 s mark: the need, its place and the link to the character must still
        // be there.
        f.StepSeconds(2.9f);
        Assert.True(need.IsAlive());
        Assert.Same(need, c.currentNeed);
        Assert.Same(c, table.occupant);

        Assert.True(f.StepUntil(() => !need.IsAlive(), 10));
        Assert.InRange(f.Now - end, 3f - Frame, 3f + 2 * Frame);
        Assert.Null(c.currentNeed);
        Assert.Null(c.targetPointForNeed);
        Assert.False(table.busy);
        // The need is gone after 3 s while the sequence runs on to its fifth second.
        Assert.True(c.animator.busy);

        Assert.True(f.StepUntil(() => walk.IsWandering, 150));
        // The 5 s sequence and a pause of 0.5 s add up to 5.5 s.
        Assert.InRange(f.Now - end, 5.5f - Frame, 5.5f + 3 * Frame);
        Assert.False(c.animator.busy);
    }

    // The served need goes at once with its place; the character wanders again 0.5 s after its
    // reaction, or stays when the need says so.
    [Theory]
    [InlineData(false, true, 0.5f)]
    [InlineData(false, false, -1f)]
    [InlineData(true, true, 1.5f)]
    public void A_served_need_frees_its_place_at_once_and_the_character_wanders_after_its_reaction(bool daughter, bool walkOnFinish, float wanderAfter)
    {
        var c = daughter ? f.Character<Daughter>("Daughter", 0) : f.Character("Husband", 0);
        var walk = c.GetComponent<RandomWalk>()!;
        c.winAnimation = f.Sequence(c, "win");
        var table = f.Place("Table", 0, "Eat");
        var need = f.Need(c, "Eat");
        need.walkOnFinish = walkOnFinish;
        CharacterFixture.Schedule(c, need, 0);
        Assert.True(f.StepUntil(() => c.currentNeed is not null));
        // The daughter plays her win clip for a served need and the plain character does not. That
        // 1 s clip is why her row waits 1.5 s instead of 0.5 s.
        Assert.Equal(daughter, c.playAnimOnSuccessNeed);

        var end = f.Now;
        need.FinishNow(true);
        Assert.Null(c.currentNeed);
        Assert.False(table.busy);
        Assert.Equal(daughter, c.animator!.busy);
        // The links are cut within the call itself, but the need object is checked only after a
        // further frame.
        f.Step();
        Assert.False(need.IsAlive());

        // 90 frames are 3 s, twice the longest expected wait, which is long enough to take a false
        // result as staying put.
        var wandered = f.StepUntil(() => walk.IsWandering, 90);
        if (wanderAfter < 0)
        {
            Assert.False(wandered);
            return;
        }
        Assert.True(wandered);
        Assert.InRange(f.Now - end, wanderAfter - Frame, wanderAfter + 3 * Frame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_schedule_before_the_first_need_starts_replaces_it_and_keeps_the_place_only_for_the_same_need(bool sameNeed)
    {
        var c = f.Character("Husband", 0);
        var table = f.Place("Table", 2, "Eat");
        var first = f.Need(c, "Eat");
        var second = sameNeed ? first : f.Need(c, "Eat");
        CharacterFixture.Schedule(c, first, 3);
        // Held by the character, as after its departure check.
        Assert.True(f.StepUntil(() => table.occupant == c, 120));

        CharacterFixture.Schedule(c, second, 6);
        f.Step();

        // A different need gives the reservation up even though it leads to the same table;
        // rescheduling the same need keeps it.
        Assert.Equal(sameNeed, table.occupant == c);
        Assert.Same(second, c.scheduledNeed);
        Assert.Same(table, c.targetPointForNeed);
        // Already on its way, the character starts the need on arrival, about a second later.
        var start = f.Now;
        Assert.True(f.StepUntil(() => c.currentNeed is not null));
        Assert.Same(second, c.currentNeed);
        Assert.InRange(f.Now - start, 0.8f, 1.2f);
        // A replaced need must never have started.
        Assert.Equal(sameNeed, first.started);
    }

    [Fact]
    public void Walk_and_idle_clips_follow_the_agent_and_every_second_idle_clip_is_a_random_extra()
    {
        var c = f.Character("Husband", 0);
        // With a single extra clip the random choice has one outcome, so the order of clips can be
        // checked exactly.
        c.idleAnimations.Add("win");
        var player = c.animator!.skeletonAnimation!;
        var played = new List<string>();

        // A character standing still since its start plays nothing until its agent first moves.
        TrackEntryWatcher(player, played, 10);
        Assert.Empty(played);
        c.agent!.SetDestination(new System.Numerics.Vector3(2, 0, 0), null);
        TrackEntryWatcher(player, played, 200);

        // The walk takes 1 s and each idle clip 1 s, so the fifth entry begins about 4 s in,
        // inside the 200 frames. Later entries are cut off.
        Assert.Equal("walk idle win idle win", string.Join(" ", played.Take(5)));
    }

    [Fact]
    public void A_cast_wandering_with_its_walk_and_idle_clips_allocates_nothing_per_frame()
    {
        // A fixed seed makes the routes repeat from run to run, so the warm-up and the measured
        // stretch do not vary.
        PointOfInterest.RandomSource = new System.Random(5);
        for (var i = 0; i < 5; i++) f.Place("Idle" + i, -8 + 6 * i, RandomWalk.IdlePointMark);
        var cast = new List<Character>();
        for (var i = 0; i < 3; i++)
        {
            var c = f.Character("Walker" + i, -6 + 7 * i);
            c.idleAnimations.Add("win");
            cast.Add(c);
        }
        foreach (var c in cast) c.GetComponent<RandomWalk>()!.Walk();
        var arrivals = 0;
        foreach (var c in cast) c.agent!.onTargetReached += _ => arrivals++;
        // Every route, clip switch and random idle has come up once: first runs fill caches.
        f.StepSeconds(60);

        GC.Collect();
        // Counts bytes allocated on this thread only, which is the one that steps the frames.
        // Nothing in the measured stretch may allocate, the arrival counter included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var arrivalsBefore = arrivals;
        f.StepSeconds(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would prove little if the cast stood still, so at least six arrivals are
        // demanded first.
        Assert.True(arrivals - arrivalsBefore >= 6, "the cast should have walked between places several times");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(typeof(Character), 1f)]
    [InlineData(typeof(Ember), 1.1f)]
    [InlineData(typeof(Greenland), 1.5f)]
    [InlineData(typeof(Helen), 1f)]
    public void A_kind_walks_at_its_own_clip_pace(Type kind, float pace)
    {
        // The kind is known only at run time, so the generic method is built by reflection.
        // IsGenericMethod sets it apart from the plain overload of the same name; Single would
        // throw if a second generic one were added.
        var make = typeof(CharacterFixture).GetMethods().Single(m => m.Name == "Character" && m.IsGenericMethod).MakeGenericMethod(kind);
        var c = (Character)make.Invoke(f, new object[] { kind.Name, 0f })!;
        c.agent!.SetDestination(new System.Numerics.Vector3(8, 0, 0), null);
        // The walk clip and its pace appear only after the agent has begun to move, hence a few
        // frames first.
        f.Step(3);
        Assert.Equal("walk", c.animator!.skeletonAnimation!.GetCurrent(0)!.Name);
        Assert.Equal(pace, c.animator.skeletonAnimation.TimeScale, 4);
    }

    // Win and fail sequences last 1 s and 5 s; a second chance taken meanwhile waits for them.
    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(false, false, 5f)]
    [InlineData(false, true, -1f)]
    public void A_second_chance_during_a_level_end_sequence_wanders_when_it_ends_unless_a_need_is_carried(bool won, bool carriesNeed, float wanderAfter)
    {
        var c = f.Character("Husband", 0);
        var walk = c.GetComponent<RandomWalk>()!;
        c.winAnimation = f.Sequence(c, "win");
        c.failAnimation = f.Sequence(c, "fail");
        // The need is only placed on the character and never scheduled; carrying it is enough to
        // keep the character from wandering.
        if (carriesNeed) f.Need(c, "Eat");
        walk.Walk(1);
        var finished = 0;

        if (won) c.Win();
        else c.Fail();
        // Attached once the sequence is already running; the count below shows it is reported
        // exactly once.
        c.onFinished += () => finished++;
        var end = f.Now;
        c.Continue();

        // Continue comes while the sequence still plays, so it must neither cut it short nor start
        // a walk beside it.
        Assert.False(walk.IsWandering);
        Assert.NotNull(c.finishAnimation);
        var wandered = f.StepUntil(() => walk.IsWandering, 200);
        Assert.Equal(1, finished);
        Assert.Null(c.finishAnimation);
        if (wanderAfter < 0)
        {
            Assert.False(wandered);
            return;
        }
        Assert.True(wandered);
        // Unlike after a need, no half second is added: wandering resumes as the 1 s or 5 s
        // sequence ends.
        Assert.InRange(f.Now - end, wanderAfter - Frame, wanderAfter + 2 * Frame);
    }

    [Fact]
    public void A_character_that_gives_its_place_away_looks_for_another_before_it_leaves()
    {
        var baby = f.Character("Baby", 10);
        var c = f.Character("Husband", 0);
        var sofa = f.Place("Sofa", 2, "Eat");
        var chair = f.Place("Chair", 4, "Eat");
        var need = f.Need(c, "Eat");
        PointOfInterest.RandomSource = new System.Random(1);
        CharacterFixture.Schedule(c, need, 4);
        f.Step();
        var first = c.targetPointForNeed!;
        // Both places suit the need, so the test accepts whichever was picked and expects the
        // character to end up at the other.
        var other = ReferenceEquals(first, sofa) ? chair : sofa;

        c.GivePlaceTo(baby);

        Assert.Same(baby, first.occupant);
        Assert.True(f.StepUntil(() => c.currentNeed is not null));
        Assert.Same(other, c.targetPointForNeed);
        Assert.Same(c, other.occupant);
        // Looking for another place must not disturb the one given away: the baby still holds it
        // at the end.
        Assert.Same(baby, first.occupant);
    }

    [Fact]
    public void A_schedule_waits_for_a_busy_animator_and_a_newer_one_made_meanwhile_replaces_it()
    {
        var c = f.Character("Husband", 0);
        f.Place("Table", 0, "Eat");
        var older = f.Need(c, "Eat");
        var newer = f.Need(c, "Eat");
        // The 5 s clip keeps the animator busy, so both schedules below have to wait.
        c.animator!.Play(f.Sequence(c, "fail"), null);

        CharacterFixture.Schedule(c, older, 0);
        CharacterFixture.Schedule(c, newer, 0);
        f.StepSeconds(1);
        Assert.Null(c.scheduledNeed);

        // Ends the clip early, after about 1 s, and lets the waiting schedule through.
        c.EndAnimation();
        Assert.True(f.StepUntil(() => c.currentNeed is not null, 30));
        // Five more frames give the older need a chance to slip in after the newer one, which the
        // checks below rule out.
        f.Step(5);
        Assert.Same(newer, c.currentNeed);
        Assert.False(older.should_start);
    }

    /// <summary>
    /// Steps the frames and notes the clip name whenever track 0 holds a different entry object
    /// than a frame before. Comparing objects and not names lets the same clip count again when it
    /// is played anew. Empty entries are not noted but do become the last one seen. Memory of the
    /// last entry starts afresh with each call, so a clip already playing is noted on the first
    /// frame.
    /// </summary>
    private void TrackEntryWatcher(Lumora.Engine.Animation.Skeletal.SkeletonPlayer player, List<string> played, int frames)
    {
        object? last = null;
        for (var i = 0; i < frames; i++)
        {
            f.Step();
            var entry = player.GetCurrent(0);
            if (entry is { IsEmpty: false } && !ReferenceEquals(entry, last)) played.Add(entry.Name);
            last = entry;
        }
    }
}
