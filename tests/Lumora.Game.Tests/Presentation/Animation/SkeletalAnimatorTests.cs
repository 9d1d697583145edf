/*
 * Pins down how SkeletalAnimator divides a figure's tracks between single clips, sequences and
 * added layers. Track 0 carries either the latest single clip or the running sequence, and layers
 * take tracks from 2 upwards, so they play beside both. A running sequence refuses single clips
 * until its handle is outdated, whereas one single clip simply replaces another. The fixture
 * supplies the clips and their lengths, and its Played text lists what started on track 0.
 */
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Presentation.Animation;

public class SkeletalAnimatorTests
{
    [Fact]
    public void ASingleClipWhileBusyIsRefusedAndPlaysOnceTheSequenceIsOver()
    {
        using var f = new SkeletalFixture();
        var handle = f.Animator.Play(f.Settings(false, "A", "B"), null)!;
        f.Step(2);

        // The refusal shows only in the return value: the clip is not queued, and the caller has
        // to ask again once the sequence is over.
        Assert.False(f.Animator.Play("wave", false));
        Assert.Equal("A", f.Player.GetCurrent(0)!.Name);

        Assert.True(f.StepUntil(() => handle.outdated));
        Assert.Equal("A B", f.Played);
        Assert.True(f.Animator.Play("wave", false));
        Assert.Equal("wave", f.Player.GetCurrent(0)!.Name);
    }

    [Fact]
    public void ANonLoopingClipCallsBackAtItsEndAndTheBaseTrackFadesOut()
    {
        using var f = new SkeletalFixture();
        var calls = 0;
        Assert.True(f.Animator.Play("wave", false, () => calls++));

        Assert.True(f.StepUntil(() => calls > 0, 100));
        var entry = f.Player.GetCurrent(0);
        Assert.NotNull(entry);
        // The ended clip gives way to an empty entry that is mixed in over SingleClipFadeOut, so
        // the pose eases out instead of snapping.
        Assert.True(entry!.IsEmpty);
        Assert.Equal(SkeletalAnimator.SingleClipFadeOut, entry.MixDuration);
        f.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AClipPlayedFromTheCallbackIsNotFadedOut()
    {
        using var f = new SkeletalFixture();
        // The callback runs when the wave ends and puts a new clip on the track. Fading the track
        // out regardless would wipe that clip, and the extra step below would show it.
        Assert.True(f.Animator.Play("wave", false, () => f.Animator.Play("idle", true)));

        Assert.True(f.StepUntil(() => f.Player.GetCurrent(0)?.Name == "idle", 100));
        f.Step();
        Assert.Equal("idle", f.Player.GetCurrent(0)!.Name);
    }

    [Fact]
    public void ALoopingClipCallsBackAtEveryPass()
    {
        using var f = new SkeletalFixture();
        var calls = 0;
        f.Animator.Play("A", true, () => calls++);

        // Passes of 0.2 s end at 0.2, 0.4, 0.6, 0.8 and 1.0 s. The extra 0.05 s keeps rounding
        // from deciding whether the fifth one counts.
        f.Host.StepSeconds(1.05f);

        Assert.Equal(5, calls);
        Assert.Equal("A", f.Player.GetCurrent(0)!.Name);
    }

    [Fact]
    public void AnUnknownClipThatDoesNotLoopCountsAsFinishedAtOnce()
    {
        using var f = new SkeletalFixture();
        var calls = 0;

        // The callback has already run when Play returns; no step is taken here. A caller waiting
        // for the end is thus answered although there is no clip to reach it.
        Assert.True(f.Animator.Play("no such clip", false, () => calls++));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheSingleClipReplacesTheBaseRecordAndKeepsItsSpeedOffTheTrack()
    {
        using var f = new SkeletalFixture();
        f.Animator.Play("idle", true, null, 2f);
        f.Animator.Play("A", true, null, 3f);

        var record = Assert.Single(f.Animator.animationsLayers);
        Assert.Equal("A", record.name);
        Assert.Equal(3f, record.speed);
        Assert.True(record.isOn);
        Assert.Equal(0, record.TrackIndex);
        // The speed of 3 is kept in the record alone; the track entry still reports 1.
        Assert.Equal(1f, f.Player.GetCurrent(0)!.TimeScale);
    }

    [Fact]
    public void AFigureSwitchingBetweenWalkAndIdleAllFrameLongAllocatesNothing()
    {
        using var f = new SkeletalFixture();
        // As a character does: idle clips that do not loop, replayed when they end, broken by walks.
        var idleEnded = false;
        var ends = 0;
        // The delegate is created once, because a new one for each Play would itself count as an
        // allocation.
        Action ended = () =>
        {
            idleEnded = true;
            ends++;
        };
        var frame = 0;
        void Frame()
        {
            frame++;
            // Each round of 100 frames starts the walk at its multiple of 100 and breaks it with
            // the idle clip 20 frames later; in between, the idle clip is replayed whenever it has
            // ended.
            if (frame % 100 == 0) f.Animator.Play("A", true);
            else if (frame % 100 == 20 || idleEnded)
            {
                idleEnded = false;
                f.Animator.Play("idle", false, ended);
            }
            f.Host.Step();
        }
        // The warm-up reaches the walk at frame 100 and the return to idle at frame 120, so both
        // switches have done their first-time work before anything is measured.
        for (var i = 0; i < 120; i++) Frame();

        var endsBefore = ends;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 400; i++) Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Without replays in the measured part, zero bytes would prove little.
        Assert.True(ends - endsBefore >= 5, "the idle clip should have ended and been replayed many times");
    }

    [Fact]
    public void LayersGoOnTrackTwoAndUpAndNeverShareATrack()
    {
        using var f = new SkeletalFixture();

        var first = f.Animator.AddLayer("A", true);
        Assert.Equal(2, first.TrackIndex);
        Assert.Equal("A", f.Player.GetCurrent(2)!.Name);
        // The base record is in the list as well, so one added layer makes two.
        Assert.Equal(2, f.Animator.animationsLayers.Count);

        var once = f.Animator.AddLayer("wave", false);
        Assert.Equal(3, once.TrackIndex);
        var third = f.Animator.AddLayer("B", true);
        Assert.Equal(4, third.TrackIndex);

        // The layer that does not loop leaves when it ends; the next one must not land on track 4.
        Assert.True(f.StepUntil(() => !f.Animator.animationsLayers.Contains(once), 100));
        Assert.True(f.Player.GetCurrent(3) is null or { IsEmpty: true });
        var fourth = f.Animator.AddLayer("C", true);
        // Three records are left now: the base, A and B. A track number taken from that count, as
        // 3 + 1, would land on B's track 4, so the new layer goes above the highest one in use.
        Assert.Equal(5, fourth.TrackIndex);
        Assert.Equal("B", f.Player.GetCurrent(4)!.Name);
    }

    [Fact]
    public void SwitchingALayerOffEmptiesItsTrackAndOnPlaysItAgain()
    {
        using var f = new SkeletalFixture();
        var layer = f.Animator.AddLayer("A", true);

        layer.isOn = false;
        // An off layer holds no entry of its own, although the player still has an empty one on
        // the track.
        Assert.Null(layer.track);
        Assert.True(f.Player.GetCurrent(2)!.IsEmpty);

        layer.isOn = true;
        Assert.Equal("A", f.Player.GetCurrent(2)!.Name);
        // Switching on makes a new entry, and the layer must refer to that one for a later
        // switch-off to reach it.
        Assert.Same(layer.track, f.Player.GetCurrent(2));
    }

    [Fact]
    public void ALayerAddedWhileASequenceRunsLeavesTheSequenceAlone()
    {
        using var f = new SkeletalFixture();
        var handle = f.Animator.Play(f.Settings(false, "A", "B"), null)!;
        f.Animator.AddLayer("idle", true);

        Assert.True(f.StepUntil(() => handle.outdated));
        Assert.Equal("A B", f.Played);
        Assert.Equal("idle", f.Player.GetCurrent(2)!.Name);
    }
}
