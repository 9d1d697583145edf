/*
 * Checks when a TrackEntry given to Release may be handed out again by SetAnimation, and in what
 * condition. MakePlayer builds a one-part figure with instant clip changes; the tests release an
 * entry, replace or clear it, step the host and then request new entries, comparing object
 * identity. An entry becomes available only after it has left its track, is no longer blended from
 * and an update has passed. Requests made too early must return a different object.
 */
using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Hosting;

namespace Lumora.Engine.Tests.Animation.Skeletal;

/// <summary>Entries handed back with Release are reused only once no track plays them, and come back fresh.</summary>
public class TrackEntryReuseTests
{
    private static SkeletonPlayer MakePlayer(HeadlessHost host, string name = "Figure")
    {
        // Both keys hold the same X, so the pose is constant and the body's position depends only
        // on alpha and blend weight.
        static SkeletalClip Lean(string clip, float x) => new()
        {
            name = clip,
            duration = 0.5f,
            timelines = { new PartTimeline { part = "body", keys = { new PartKey { time = 0, offset = new Vector2(x, 0) }, new PartKey { time = 0.5f, offset = new Vector2(x, 0) } } } },
        };
        var player = host.Scene.CreateObject(name).AddComponent<SkeletonPlayer>();
        player.defaultMix = 0f;
        player.skeleton = new SkeletonDefinition
        {
            name = "figure",
            parts = { new SkeletonPart { name = "body" } },
            // "wave" moves no part, so the tracks above the base leave the body's pose alone.
            clips = { Lean("lean", 2), Lean("leanBack", -2), new SkeletalClip { name = "wave", duration = 0.5f } },
        };
        return player;
    }

    private static float BodyX(SkeletonPlayer player) => player.GetPartWorldPose(player.FindPart("body")).Position.X;

    /// <summary>
    /// Follows one released entry through its whole life: playing, blending out, and being handed
    /// out again on another track.
    /// </summary>
    [Fact]
    public void AReleasedEntryPlaysOnUntilReplacedAndBlendedOutThenComesBackFresh()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var player = MakePlayer(host);
        var state = player.AnimationState!;
        var completions = 0;
        var lean = player.SetAnimation(0, "lean", loop: true)!;
        lean.Complete += _ => completions++;
        lean.TimeScale = 2f;
        lean.Alpha = 0.5f;
        state.Release(lean);

        // Six frames at double speed are 0.6 seconds of track time, past the end of the 0.5 second
        // clip, so at least one completion is due.
        host.Step(6);
        Assert.Same(lean, player.GetCurrent(0));
        Assert.True(completions > 0, "a released entry still raises its events while it plays");

        var back = player.SetAnimation(0, "leanBack", loop: true)!;
        back.MixDuration = 0.2f;
        // Requesting a clip on a spare track probes the pool: if lean were already free, this call
        // could return it while the blend still reads it.
        Assert.NotSame(lean, player.SetAnimation(1, "wave", loop: true));
        host.Step();
        // Half-way through the blend the released entry's pose still counts.
        Assert.NotSame(lean, player.SetAnimation(2, "wave", loop: true));
        Assert.Same(lean, back.MixingFrom);
        // Lean at alpha 0.5 puts the body at 1, and one frame covers 0.05 of the 0.2 second mix. A
        // quarter of the way from 1 to −2 is 0.25, inside the range; without lean's share the body
        // would not be above 0.
        Assert.InRange(BodyX(player), 0f, 1f);

        host.Step(6);
        Assert.Null(back.MixingFrom);
        var before = completions;
        var reused = player.SetAnimation(3, "wave", loop: false)!;
        Assert.Same(lean, reused);
        // TimeScale 2, Alpha 0.5 and looping were set in the first life, so any of them surviving
        // would show here.
        Assert.Equal((3, "wave", false, 1f, 1f, 0f), (reused.TrackIndex, reused.Name, reused.Loop, reused.TimeScale, reused.Alpha, reused.TrackTime));
        Assert.Null(reused.MixingFrom);
        // One second is enough for the 0.5 second wave to complete, so a Complete handler left
        // over from the first life would raise the count.
        host.Step(20);
        Assert.Equal(before, completions);
    }

    /// <summary>
    /// Kept is never released, and foreign is released to a state that does not own it. Both leave
    /// their tracks and get several updates, so ownership and the missing release are what keep
    /// them out of the pool.
    /// </summary>
    [Fact]
    public void OnlyReleasedEntriesOfTheSameStateAreReused()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var player = MakePlayer(host);
        var other = MakePlayer(host, "Other");
        var kept = player.SetAnimation(0, "lean", loop: true)!;
        var foreign = other.SetAnimation(0, "lean", loop: true)!;
        host.Step();
        player.AnimationState!.Release(foreign);
        player.SetAnimation(0, "leanBack", loop: true);
        other.SetAnimation(0, "leanBack", loop: true);
        host.Step(3);

        var made = new List<TrackEntry>();
        // Several requests are made so that a wrongly pooled entry would turn up even if it were
        // not the first to be handed out.
        for (var i = 0; i < 4; i++) made.Add(player.SetAnimation(1, "wave", loop: true)!);
        Assert.DoesNotContain(kept, made);
        Assert.DoesNotContain(foreign, made);
        // The caller still holds this entry, so its data must stay as it was.
        Assert.Equal("lean", kept.Name);
    }

    /// <summary>
    /// Clearing takes the entry off its track at once, with no blend to wait for, so the update is
    /// the only thing left between release and reuse.
    /// </summary>
    [Fact]
    public void AClearedReleasedEntryIsReusedAfterTheNextUpdate()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var player = MakePlayer(host);
        var lean = player.SetAnimation(0, "lean", loop: true)!;
        player.AnimationState!.Release(lean);
        player.ClearTrack(0);

        // Handlers of this frame may still hold it: not before the next update.
        Assert.NotSame(lean, player.SetAnimation(1, "wave", loop: true));
        host.Step();
        Assert.Same(lean, player.SetAnimation(2, "wave", loop: true));
    }
}
