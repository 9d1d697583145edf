/*
 * Specifies how a list of clips plays as a sequence with a start phase, a repeated middle and an
 * end phase, which DefineRange cuts out of the list. Play returns a handle: Exit leaves the loop
 * for the end phase, and Restart begins again. A finished sequence is outdated, and cancelled
 * tells whether it ended before running its course; its callback is expected once in both cases.
 * The order is read from the fixture's Played, which notes a clip only when Watch runs, so several
 * tests call Watch by hand right after changing the clip between steps.
 */
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Presentation.Animation;

public class SkeletalSequenceTests
{
    [Fact]
    public void LoopingABCPlaysAOnceRepeatsBAndExitCutsToCThenFinishes()
    {
        using var f = new SkeletalFixture();
        var settings = f.Settings(true, "A", "B", "C");
        settings.speed = 2f;
        var finished = 0;
        var handle = f.Animator.Play(settings, () => finished++);
        // Play has put A on the track without a step. Noting it now keeps the record complete
        // before time moves on.
        f.Watch();
        Assert.NotNull(handle);
        Assert.True(f.Animator.busy);
        Assert.Same(settings, f.Animator.currSettings);
        // The speed is set on the player as a whole, not on one clip, so a sequence that runs to
        // its end has to put it back to 1, as checked below.
        Assert.Equal(2f, f.Player.TimeScale);

        // The four starts are A, B, B, B: with no bounds given, three clips loop only the middle
        // one.
        Assert.True(f.StepUntilPlayed(4));
        handle!.Exit();
        f.Watch();
        // Exit cuts the running B and starts C within the call, but the sequence is finished only
        // when C has ended.
        Assert.Equal("C", f.Player.GetCurrent(0)!.Name);
        Assert.Equal(0, finished);

        Assert.True(f.StepUntil(() => handle.outdated));
        Assert.Equal("A B B B C", f.Played);
        Assert.Equal(1, finished);
        Assert.False(handle.cancelled);
        Assert.False(f.Animator.busy);
        Assert.Equal(1f, f.Player.TimeScale);
        Assert.True(f.Player.GetCurrent(0) is null or { IsEmpty: true });

        // Once over, the handle does nothing more.
        handle.Exit();
        handle.Restart();
        f.Step(30);
        Assert.Equal(1, finished);
        Assert.Equal("A B B B C", f.Played);
    }

    /// <summary>
    /// The bar marks the moment just before Exit, so the clips to its right are those that Exit
    /// brought on. Bounds of -1 leave the split to DefineRange. In the last row the list has no
    /// loop, and its end phase is the whole list again, hence A B C after the bar.
    /// </summary>
    public static TheoryData<string, bool, int, int, string[], int, string> Scenarios => new()
    {
        // name, loop, loopFrom, loopTo, clips, clips started before Exit (0: no Exit), expected
        { "one looping clip repeats; Exit ends it at once", true, -1, -1, new[] { "A" }, 3, "A A A |" },
        { "two looping clips: the first repeats, Exit plays the second", true, -1, -1, new[] { "A", "B" }, 3, "A A A | B" },
        { "three clips without a loop play in order", false, -1, -1, new[] { "A", "B", "C" }, 0, "A B C" },
        { "explicit bounds 1..2 of five clips", true, 1, 2, new[] { "A", "B", "C", "D", "E" }, 5, "A B C B C | D E" },
        { "a loop from the first clip has no start phase", true, 0, 1, new[] { "A", "B", "C" }, 4, "A B A B | C" },
        { "a loop up to the last clip has no end phase", true, 1, 2, new[] { "A", "B", "C" }, 4, "A B C B |" },
        { "a sequence without a loop sent to Exit plays its list again", false, -1, -1, new[] { "A", "B", "C" }, 2, "A B | A B C" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void PhasesPlayInOrder(string name, bool loop, int loopFrom, int loopTo, string[] clips, int beforeExit, string expected)
    {
        using var f = new SkeletalFixture();
        var handle = f.Animator.Play(f.Settings(loop, loopFrom, loopTo, clips), null);
        f.Watch();
        Assert.NotNull(handle);
        if (beforeExit > 0)
        {
            // Marks are not counted as clips. The wait ends in the frame where the wanted clip was
            // noted, so the bar falls between that clip and whatever Exit starts.
            Assert.True(f.StepUntilPlayed(beforeExit), name);
            f.Mark();
            handle!.Exit();
            f.Watch();
        }
        // Rows with a count of 0 come here directly and must reach their end without help.
        Assert.True(f.StepUntil(() => handle!.outdated), name);
        Assert.Equal(expected, f.Played);
        Assert.False(f.Animator.busy);
    }

    [Fact]
    public void ASingleLoopingClipSentToExitFinishesAtOnce()
    {
        using var f = new SkeletalFixture();
        var finished = 0;
        var handle = f.Animator.Play(f.Settings(true, "A"), () => finished++)!;
        f.Step(20);
        // A looping single clip has no end phase: DefineRange answers with index 1 for a list
        // whose only index is 0. Nothing is left to play, so the callback runs inside this call.
        handle.Exit();
        Assert.Equal(1, finished);
        Assert.True(handle.outdated);
        Assert.False(f.Animator.busy);
    }

    [Fact]
    public void RestartPlaysTheStartPhaseAgain()
    {
        using var f = new SkeletalFixture();
        var handle = f.Animator.Play(f.Settings(true, "A", "B", "C"), null)!;
        f.Watch();
        Assert.True(f.StepUntilPlayed(3));
        // Played reads A B B here. Restart cuts the second B, and the next two starts, A and B,
        // bring the count to five.
        handle.Restart();
        f.Watch();
        Assert.True(f.StepUntilPlayed(5));
        Assert.Equal("A B B A B", f.Played);
    }

    [Fact]
    public void AReplacedSequenceStopsAndReportsItsEndAsCancelledAfterTheNewOneStarted()
    {
        using var f = new SkeletalFixture();
        var order = new List<string>();
        // The callback notes which clip is on the base track when it runs, so "first D" proves
        // that the new sequence was already playing when the old one reported its end.
        var first = f.Animator.Play(f.Settings(true, "A", "B", "C"), () => order.Add("first " + f.Player.GetCurrent(0)?.Name))!;
        f.Watch();
        f.Step(3);
        var second = f.Animator.Play(f.Settings(false, "D", "E"), () => order.Add("second"))!;

        Assert.True(first.outdated);
        Assert.True(first.cancelled);
        Assert.Equal(new[] { "first D" }, order);
        Assert.True(f.Animator.busy);

        Assert.True(f.StepUntil(() => second.outdated));
        // The extra frames give a leftover of the first sequence time to call back or play on,
        // which the checks below would reveal.
        f.Step(30);
        Assert.Equal(new[] { "first D", "second" }, order);
        Assert.False(second.cancelled);
        // The first handle was never moved on again: A was cut and neither B nor C followed.
        Assert.Equal("A D E", f.Played);
    }

    [Fact]
    public void AReplacedSequenceWhoseCallbackStartsAnotherLeavesThatOnePlaying()
    {
        using var f = new SkeletalFixture();
        SkeletalSequence? third = null;
        // This callback runs inside the second Play call and starts C there. The outer call then
        // finds its own sequence D already replaced, so it returns null, and C must survive.
        var first = f.Animator.Play(f.Settings(true, "A", "B"), () => third = f.Animator.Play(f.Settings(true, "C"), null))!;
        var second = f.Animator.Play(f.Settings(true, "D"), null);

        Assert.Null(second);
        Assert.True(first.cancelled);
        Assert.NotNull(third);
        Assert.False(third!.outdated);
        Assert.Equal("C", f.Player.GetCurrent(0)!.Name);
        Assert.True(f.Animator.busy);
    }

    /// <summary>
    /// The flag chooses between null settings and settings with an empty clip list; both have to
    /// end in the same way.
    /// </summary>
    public static TheoryData<string, bool> EmptySettings => new()
    {
        { "missing settings", true },
        { "settings without clips", false },
    };

    [Theory]
    [MemberData(nameof(EmptySettings))]
    public void EmptySettingsEndAtOnceAsCancelledAndCancelTheSequenceTheyReplace(string name, bool missing)
    {
        using var f = new SkeletalFixture();
        SkeletalSequence? announced = null;
        // Play returns null for empty settings, so the event is how the test gets hold of the
        // handle that ended. The latest one announced is kept.
        f.Animator.onPlayAnimation += h => announced = h;
        var firstEnded = 0;
        var first = f.Animator.Play(f.Settings(true, "A", "B"), () => firstEnded++)!;
        var ended = 0;

        var handle = f.Animator.Play(missing ? null : new SkeletalSequenceSettings(), () => ended++);

        Assert.Null(handle);
        Assert.Equal(1, ended);
        Assert.Equal(1, firstEnded);
        Assert.True(first.cancelled);
        Assert.NotNull(announced);
        Assert.True(announced!.outdated && announced.cancelled, name);
        Assert.False(f.Animator.busy);
        // A busy animator would refuse this clip, so success shows that neither sequence still
        // holds it.
        Assert.True(f.Animator.Play("wave", false));
    }

    [Fact]
    public void WithoutASkeletonTheSequenceEndsAtOnceAndTheCallReturnsNone()
    {
        using var f = new SkeletalFixture(withSkeleton: false);
        var ended = 0;
        SkeletalSequence? announced = null;
        f.Animator.onPlayAnimation += h => announced = h;

        // The settings are valid and contain a clip. Only the missing skeleton keeps it from
        // playing, and the caller is still answered through the callback.
        var handle = f.Animator.Play(new SkeletalSequenceSettings { clips = { SkeletalFixture.Clip("A", 1) } }, () => ended++);

        Assert.Null(handle);
        Assert.Equal(1, ended);
        Assert.True(announced!.cancelled);
        Assert.False(f.Animator.busy);
    }

    [Fact]
    public void AMissingClipInTheListEndsTheSequenceInsteadOfStallingIt()
    {
        using var f = new SkeletalFixture();
        var settings = f.Settings(false, "A", "B");
        // The first clip is good, so Play returns a handle and the sequence begins. The gap is met
        // only at index 1, where it ends as cancelled and the speed goes back to 1.
        settings.clips[1] = null!;
        var ended = 0;
        var handle = f.Animator.Play(settings, () => ended++)!;

        Assert.True(f.StepUntil(() => handle.outdated, 200));
        Assert.Equal(1, ended);
        Assert.True(handle.cancelled);
        Assert.False(f.Animator.busy);
        Assert.Equal(1f, f.Player.TimeScale);
    }

    [Fact]
    public void ASpeedThatWouldNeverMoveIsPlayedAtOne()
    {
        using var f = new SkeletalFixture();
        var settings = f.Settings(false, "A");
        // A time scale of 0 would hold the clip at its first moment, and the handle would never
        // become outdated.
        settings.speed = 0f;
        var handle = f.Animator.Play(settings, null)!;

        Assert.Equal(1f, f.Player.TimeScale);
        Assert.True(f.StepUntil(() => handle.outdated, 100));
    }

    [Fact]
    public void UnfreezeEndsTheSequenceAsCancelledAndLeavesTheAnimatorFreeForTheCallback()
    {
        using var f = new SkeletalFixture();
        var settings = f.Settings(true, "A", "B");
        settings.speed = 3f;
        var playedFromCallback = false;
        // Playing a single clip succeeds only on a free animator, so the flag shows that the
        // sequence was let go before its callback ran.
        var handle = f.Animator.Play(settings, () => playedFromCallback = f.Animator.Play("idle", true))!;
        f.Step(5);

        f.Animator.Unfreeze();

        Assert.True(handle.outdated);
        Assert.True(handle.cancelled);
        Assert.False(f.Animator.busy);
        Assert.True(playedFromCallback);
        Assert.Equal("idle", f.Player.GetCurrent(0)!.Name);
        // Unlike a sequence that runs to its end, this path leaves the player's time scale at the
        // sequence's 3, and the clip from the callback plays under it.
        Assert.Equal(3f, f.Player.TimeScale);
    }

    [Fact]
    public void ADestroyedAnimatorStillAnswersWhoeverWaitsForItsSequence()
    {
        using var f = new SkeletalFixture();
        var ended = 0;
        var handle = f.Animator.Play(f.Settings(true, "A", "B"), () => ended++)!;
        f.Step(3);

        // With the figure gone no clip can reach its end any more, so the callback has to come
        // from the destruction itself, which the next step carries through.
        f.Host.Scene.Destroy(f.Animator.SceneObject);
        f.Step();

        Assert.Equal(1, ended);
        Assert.True(handle.cancelled);
    }

    [Fact]
    public void FramesWithinAClipAllocateNothing()
    {
        using var f = new SkeletalFixture();
        // At 100 s the clip cannot end within the 65 frames stepped here, so the measurement
        // covers frames inside a clip and no change of clip.
        var settings = new SkeletalSequenceSettings { clips = { SkeletalFixture.Clip("long", 100f) }, loop = true };
        f.Animator.Play(settings, null);
        // A few frames run first, so that one-time work is not counted.
        f.Step(5);

        // A collection now hands back this thread's half-used allocation buffer; one that came
        // during the measurement would otherwise count the unused rest of it as allocated.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The host is stepped directly, because the fixture's Step would also run Watch, which can
        // add to a list.
        f.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// State 0 is the start phase, 1 the loop and 2 the end phase, with both range ends included.
    /// Five looping clips without bounds split into 0..0, 1..3 and 4..4. A single given bound
    /// leaves the other at its default: loopFrom 2 gives 0..1, 2..3 and 4..4. Without a loop each
    /// state covers the whole list. A first index beyond the range, as for one looping clip in
    /// state 2, means that nothing is left to play, and the unknown state 7 yields zeros.
    /// </summary>
    public static TheoryData<int, bool, int, int, int, int, int, int> Ranges => new()
    {
        // clips, loop, loopFrom, loopTo, state, index played first, range start, range end
        { 4, false, -1, -1, 0, 0, 0, 3 },
        { 4, false, -1, -1, 1, 0, 0, 3 },
        { 4, false, -1, -1, 2, 0, 0, 3 },
        { 1, true, -1, -1, 0, 0, 0, 0 },
        { 1, true, -1, -1, 1, 0, 0, 0 },
        { 1, true, -1, -1, 2, 1, 0, 0 },
        { 2, true, -1, -1, 1, 0, 0, 0 },
        { 2, true, -1, -1, 2, 1, 1, 1 },
        { 5, true, -1, -1, 0, 0, 0, 0 },
        { 5, true, -1, -1, 1, 1, 1, 3 },
        { 5, true, -1, -1, 2, 4, 4, 4 },
        { 5, true, 1, 2, 0, 0, 0, 0 },
        { 5, true, 1, 2, 1, 1, 1, 2 },
        { 5, true, 1, 2, 2, 3, 3, 4 },
        { 5, true, 2, -1, 0, 0, 0, 1 },
        { 5, true, 2, -1, 1, 2, 2, 3 },
        { 5, true, 2, -1, 2, 4, 4, 4 },
        { 5, true, -1, 2, 0, 0, 0, 0 },
        { 5, true, -1, 2, 1, 1, 1, 2 },
        { 5, true, -1, 2, 2, 3, 3, 4 },
        { 5, true, 1, 2, 7, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void DefineRangeSplitsTheClipsIntoPhases(int clips, bool loop, int loopFrom, int loopTo, int state, int first, int start, int end)
    {
        using var f = new SkeletalFixture();
        var settings = new SkeletalSequenceSettings { loop = loop, loopFrom = loopFrom, loopTo = loopTo };
        for (var i = 0; i < clips; i++) settings.clips.Add(SkeletalFixture.Clip("c" + i, 1));

        // DefineRange is asked directly, with no sequence playing; what matters is the number of
        // clips, not their length.
        var index = f.Animator.DefineRange(settings, state, out var s, out var e);

        Assert.Equal((first, start, end), (index, s, e));
    }
}
