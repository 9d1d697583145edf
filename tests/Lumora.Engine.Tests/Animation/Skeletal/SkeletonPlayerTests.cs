/*
 * Drives a SkeletonPlayer through a headless host and checks what its tracks, mixes, events, skins
 * and drawing produce. Figure builds the shared skeleton and MakePlayer puts it on a scene object;
 * a test then starts clips by track number and moves time on with host.Step or host.StepSeconds.
 * Playback is observed through the returned TrackEntry objects, their callbacks and the world
 * poses of parts. The expected numbers follow from the clip lengths, key values and frame times
 * together, so changing a clip in Figure can shift the results of several tests. Warnings are
 * captured in a LogCapture and compared by text.
 */
using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Animation.Skeletal;

public class SkeletonPlayerTests
{
    /// <summary>
    /// With no timelines the clip moves no part but still has a duration, so it can complete and
    /// raise events; "tick" and "poof" rely on that.
    /// </summary>
    private static SkeletalClip Clip(string name, float duration, params PartTimeline[] timelines) => new() { name = name, duration = duration, timelines = timelines.ToList() };

    /// <summary>
    /// Only X is keyed and Y stays 0, so a single number, the part's X, tells how far a clip or a
    /// blend has got.
    /// </summary>
    private static PartTimeline Offset(string part, params (float Time, float X)[] keys) =>
        new() { part = part, keys = keys.Select(k => new PartKey { time = k.Time, offset = new Vector2(k.X, 0) }).ToList() };

    /// <summary>
    /// Keys hold degrees and leave the offset at its default, so a rotation clip does not compete
    /// with the offset clips for a part's position.
    /// </summary>
    private static PartTimeline Rotation(string part, params (float Time, float Degrees)[] keys) =>
        new() { part = part, keys = keys.Select(k => new PartKey { time = k.Time, rotation = k.Degrees }).ToList() };

    /// <summary>A small figure: a body with a head above it and an arm drawn behind it.</summary>
    private static SkeletonDefinition Figure()
    {
        // The blink sits in the middle of a one second loop, which puts it at 0.5, 1.5, 2.5 and so
        // on in track time.
        var idle = Clip("idle", 1f, Rotation("head", (0, 0), (0.5f, 10), (1, 0)));
        idle.events.Add(new SkeletalEventKey { time = 0.5f, name = "blink", stringArgument = "left" });
        // At 0.1 seconds this clip is shorter than a coarse frame, so one update has to cover
        // several passes of it.
        var tick = Clip("tick", 0.1f);
        tick.events.Add(new SkeletalEventKey { time = 0.05f, name = "step" });
        return new SkeletonDefinition
        {
            name = "figure",
            parts =
            {
                // Listed child first: the player must still place parents before children.
                new SkeletonPart { name = "head", parent = "body", sprite = "head", offset = new Vector2(0, 1), drawOrder = 1 },
                new SkeletonPart { name = "body", sprite = "body" },
                new SkeletonPart { name = "arm", parent = "body", sprite = "arm", offset = new Vector2(0.5f, 0.5f), drawOrder = -1 },
            },
            skins = { new SkeletonSkin { name = "boosters", attachments = { new SkinAttachment { part = "head", sprite = "head_cap" } } } },
            clips =
            {
                idle,
                tick,
                Clip("walk", 0.5f, Offset("body", (0, 0), (0.5f, 1))),
                Clip("lean", 1f, Offset("body", (0, 2), (1, 2))),
                Clip("leanBack", 1f, Offset("body", (0, -2), (1, -2))),
                Clip("wave", 0.4f, Rotation("arm", (0, 0), (0.4f, 90))),
                Clip("poof", 0.3f),
            },
        };
    }

    /// <summary>
    /// A default mix of 0 makes a clip change take effect without a blend, so tests that want one
    /// set MixDuration, DefaultMix or an empty animation's mix themselves. The object's name
    /// "Mother" is quoted in the expected warnings, so renaming it breaks those assertions.
    /// </summary>
    private static SkeletonPlayer MakePlayer(HeadlessHost host, float defaultMix = 0f)
    {
        var o = host.Scene.CreateObject("Mother");
        var player = o.AddComponent<SkeletonPlayer>();
        player.defaultMix = defaultMix;
        player.sprites = new List<Sprite> { TestSprites.Make("body"), TestSprites.Make("head"), TestSprites.Make("head_cap"), TestSprites.Make("arm") };
        player.skeleton = Figure();
        return player;
    }

    /// <summary>
    /// The body is the root part and the object stands at the origin in the tests that call this,
    /// so the world X equals the offset the clips produce.
    /// </summary>
    private static float BodyX(SkeletonPlayer player) => player.GetPartWorldPose(player.FindPart("body")).Position.X;

    /// <summary>
    /// One frame of 1/3 second spans three whole passes of the 0.1 second clip, and the step events
    /// at 0.05, 0.15 and 0.25 fall inside it. Two more frames bring the time to 1.0, hence ten of
    /// both. A player that raised at most one completion or event per update would count 3 here
    /// instead of 10.
    /// </summary>
    [Fact]
    public void LoopingClipCompletesAtEveryPassEvenOnBigFrames()
    {
        using var host = new HeadlessHost(frameTime: 1f / 3f);
        var player = MakePlayer(host);
        var completes = 0;
        var steps = 0;
        var entry = player.SetAnimation(0, "tick", loop: true)!;
        entry.Complete += _ => completes++;
        // Completion is heard on the entry but the step event on the whole animation state, so
        // this also covers the state-wide event route.
        player.AnimationState!.Event += (_, e) => steps += e.name == "step" ? 1 : 0;
        host.Step();
        Assert.Equal(3, completes);
        Assert.Equal(3, steps);
        host.Step(2);
        Assert.Equal(10, completes);
        Assert.Equal(10, steps);
    }

    /// <summary>
    /// The 0.5 second walk is still running at 0.4 and long over at 1.4. The finished entry stays
    /// current on its track, which is why the body remains at the last key, X = 1, instead of going
    /// back to 0.
    /// </summary>
    [Fact]
    public void SingleShotClipCompletesOnceAndHoldsItsLastPose()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        var completes = 0;
        var entry = player.SetAnimation(0, "walk", loop: false)!;
        entry.Complete += _ => completes++;
        host.StepSeconds(0.4f);
        Assert.Equal(0, completes);
        Assert.False(entry.IsComplete);
        host.StepSeconds(1f);
        Assert.Equal(1, completes);
        Assert.True(entry.IsComplete);
        Assert.Same(entry, player.GetCurrent(0));
        Assert.Equal(1f, BodyX(player), 4);
    }

    /// <summary>
    /// Covers three ways a queued clip gets its start time: from the end of a single-shot clip,
    /// from an explicit delay after a looping one, and from the end minus the mix.
    /// </summary>
    [Fact]
    public void QueuedClipStartsWhenThePreviousEndsOrAfterItsDelay()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var player = MakePlayer(host);
        var poof = player.SetAnimation(0, "poof", loop: false)!;
        var poofCompletes = 0;
        poof.Complete += _ => poofCompletes++;
        var idle = player.AddAnimation(0, "idle", loop: true)!;
        // No delay was passed, so it is derived from the clip in front: 0.3 seconds of poof less a
        // mix of 0.
        Assert.Equal(0.3f, idle.Delay, 4);
        host.Step(5);
        Assert.Same(poof, player.GetCurrent(0));
        // Five frames make 0.25 seconds, still inside poof; seven make 0.35. Idle was due at 0.3,
        // so it begins with the 0.05 left over rather than at 0, and queued clips do not drift
        // with the frame time.
        host.Step(2);
        Assert.Same(idle, player.GetCurrent(0));
        Assert.Equal(1, poofCompletes);
        Assert.Equal(0.05f, idle.TrackTime, 3);

        // After a looping clip, a positive delay counts from the looping clip's own start.
        var walk = player.SetAnimation(0, "walk", loop: true)!;
        // Walk lasts 0.5 seconds, so 0.75 falls in the middle of its second pass: 14 frames (0.7)
        // are too few and 16 (0.8) are enough. The change does not wait for a pass to end.
        var lean = player.AddAnimation(0, "lean", loop: true, delay: 0.75f)!;
        host.Step(14);
        Assert.Same(walk, player.GetCurrent(0));
        host.Step(2);
        Assert.Same(lean, player.GetCurrent(0));

        // With a mix, the next clip starts that much earlier so the blend is over by the end.
        player.AnimationState!.DefaultMix = 0.1f;
        player.SetAnimation(0, "poof", loop: false);
        // Poof's 0.3 seconds less the 0.1 mix gives 0.2.
        Assert.Equal(0.2f, player.AddAnimation(0, "walk", loop: true)!.Delay, 4);
    }

    /// <summary>
    /// Lean holds the body at X = 2, so X shows directly how much of the old pose is left during
    /// the fade.
    /// </summary>
    [Fact]
    public void EmptyAnimationFadesTheTrackOutOverItsMixThenEmptiesIt()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var player = MakePlayer(host);
        player.SetAnimation(0, "lean", loop: true);
        host.Step();
        Assert.Equal(2f, BodyX(player), 4);

        var empty = player.SetEmptyAnimation(0, 0.2f)!;
        Assert.True(empty.IsEmpty);
        Assert.Same(empty, player.GetCurrent(0));
        // Two frames are 0.1 of the 0.2 second mix, so half of the offset remains: 2 × 0.5 = 1.
        // After two more the pose is back at rest and the track has no entry, so GetCurrent
        // returns null rather than the empty one.
        host.Step(2);
        Assert.Equal(1f, BodyX(player), 3);
        host.Step(2);
        Assert.Equal(0f, BodyX(player), 4);
        Assert.Null(player.GetCurrent(0));
    }

    /// <summary>
    /// Lean and leanBack hold constant offsets of 2 and −2, so the body's X depends on the blend
    /// weight and not on the time within either clip.
    /// </summary>
    [Fact]
    public void NewClipBlendsFromTheOldOneOverItsMixDuration()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var player = MakePlayer(host);
        player.SetAnimation(0, "lean", loop: true);
        host.Step();
        var back = player.SetAnimation(0, "leanBack", loop: true)!;
        // The mix can be set after SetAnimation as long as no update has run in between; the old
        // entry is still linked through MixingFrom at this point even though the default mix is 0.
        back.MixDuration = 0.4f;
        Assert.Equal("lean", back.MixingFrom!.Name);
        // Four frames are 0.2 of 0.4 seconds, half-way from 2 to −2, which is 0. After eight the
        // blend is over and the link to the old entry is dropped.
        host.Step(4);
        Assert.Equal(0f, BodyX(player), 3);
        host.Step(4);
        Assert.Equal(-2f, BodyX(player), 4);
        Assert.Null(back.MixingFrom);
    }

    /// <summary>
    /// A refused call returns null, leaves the playing entry in place and does not throw. This
    /// holds for an unknown clip name, whether set or queued, and for a negative track number.
    /// </summary>
    [Fact]
    public void UnknownClipIsLoggedAndNothingChanges()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        var walk = player.SetAnimation(0, "walk", loop: true);
        Assert.Null(player.SetAnimation(0, "dance", loop: true));
        Assert.Null(player.AddAnimation(0, "dance", loop: true));
        Assert.Null(player.SetAnimation(-1, "walk", loop: true));
        Assert.Same(walk, player.GetCurrent(0));
        Assert.True(player.HasAnimation("walk"));
        Assert.False(player.HasAnimation("dance"));
        Assert.Contains("[Skeleton] 'Mother' has no animation 'dance' to set; ignored.", log.Messages(LogLevel.Warning));

        // A player without a skeleton is not ready, yet setting a clip, drawing and updating must
        // all get through without an exception.
        var bare = host.Scene.CreateObject("Bare").AddComponent<SkeletonPlayer>();
        Assert.False(bare.IsReady);
        Assert.Null(bare.SetAnimation(0, "walk", loop: true));
        bare.Draw(new DrawList());
        host.Step();
        Assert.Contains("[Skeleton] 'Bare' has no skeleton to set an animation.", log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Blink is due at track times 0.5 and 1.5. The stops are at 0.45 (none yet), 0.55 (one), 1.05
    /// (a new pass has begun but its blink is still ahead) and 1.55 (two).
    /// </summary>
    [Fact]
    public void NamedEventsArriveOncePerPassWithTheirArgument()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        var heard = new List<string>();
        var entry = player.SetAnimation(0, "idle", loop: true)!;
        entry.Event += (e, ev) => heard.Add($"{e.Name}:{ev.name}:{ev.stringArgument}");
        host.StepSeconds(0.45f);
        Assert.Empty(heard);
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { "idle:blink:left" }, heard);
        host.StepSeconds(0.5f);
        Assert.Single(heard);
        host.StepSeconds(0.5f);
        Assert.Equal(2, heard.Count);
    }

    /// <summary>
    /// Starting a clip from inside a Complete callback changes the track while the player is
    /// updating it, and the chain has to survive that. Poof (0.3), walk (0.5) and the fade (0.2)
    /// add up to 1.0 seconds, so 1.2 leaves the track empty.
    /// </summary>
    [Fact]
    public void HandlersCanChainClipsAsASequenceDoes()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        var order = new List<string>();
        void Chain(TrackEntry done)
        {
            order.Add(done.Name);
            // The handler is attached to the new entry again because Complete belongs to a single
            // entry. The empty animation gets no handler, which ends the chain.
            if (done.Name == "poof") player.SetAnimation(0, "walk", loop: false)!.Complete += Chain;
            else player.SetEmptyAnimation(0, 0.2f);
        }
        player.SetAnimation(0, "poof", loop: false)!.Complete += Chain;
        host.StepSeconds(1.2f);
        Assert.Equal(new[] { "poof", "walk" }, order);
        Assert.Null(player.GetCurrent(0));
    }

    /// <summary>
    /// Track time grows per frame by 0.1 × entry scale × state scale × player scale. The steps are
    /// 0.1, then 0.1 × 2 = 0.2 (total 0.3), then 0.1 × 3 × 0.5 × 2 = 0.3 (total 0.6). With an entry
    /// scale of 0 the product is 0 and the time stands still.
    /// </summary>
    [Fact]
    public void TimeScalesOfEntryStateAndFigureMultiply()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var player = MakePlayer(host);
        var entry = player.SetAnimation(0, "lean", loop: true)!;
        host.Step();
        Assert.Equal(0.1f, entry.TrackTime, 4);
        player.TimeScale = 2;
        host.Step();
        Assert.Equal(0.3f, entry.TrackTime, 4);
        player.AnimationState!.TimeScale = 0.5f;
        entry.TimeScale = 3;
        host.Step();
        Assert.Equal(0.6f, entry.TrackTime, 4);
        entry.TimeScale = 0;
        host.Step(5);
        Assert.Equal(0.6f, entry.TrackTime, 4);
    }

    /// <summary>
    /// Wave ends after 0.4 seconds and holds its last key of 90 degrees, so at 1 second an alpha of
    /// 0.5 gives 45. It has no timeline for the body, which therefore keeps the base track's X = 2.
    /// </summary>
    [Fact]
    public void HigherTrackLaysOnlyItsPartsOverTheBaseByItsAlpha()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        player.SetAnimation(0, "lean", loop: true);
        var wave = player.SetAnimation(1, "wave", loop: false)!;
        wave.Alpha = 0.5f;
        host.StepSeconds(1f);
        var arm = player.GetPartWorldPose(player.FindPart("arm"));
        Assert.Equal(45f, arm.Rotation, 3);
        Assert.Equal(2f, BodyX(player), 4);
        player.ClearTrack(1);
        // The arm's rotation is read only after another update, which poses the figure without
        // track 1.
        host.Step();
        Assert.Equal(0f, player.GetPartWorldPose(player.FindPart("arm")).Rotation, 4);
    }

    /// <summary>
    /// The object's rotation of 90 degrees turns the head's offset (0, 1) into (−1, 0), which added
    /// to the position (10, 0) gives (9, 0).
    /// </summary>
    [Fact]
    public void WorldPosesFollowTheObjectAndTheParentParts()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        player.Transform.Position = new Vector3(10, 0, 0);
        player.Transform.Rotation = 90;
        host.Step();
        var head = player.GetPartWorldPose(player.FindPart("head"));
        Assert.Equal(9f, head.Position.X, 4);
        Assert.Equal(0f, head.Position.Y, 4);
        Assert.Equal(90f, head.Rotation, 3);

        // Scale applies before rotation: the arm's offset (0.5, 0.5) is mirrored to (−0.5, 0.5),
        // then turned to (−0.5, −0.5), giving (9.5, −0.5). No step runs in between, so the world
        // pose must follow the object's current transform when it is read.
        player.Transform.LocalScale = new Vector3(-1, 1, 1);
        var mirrored = player.GetPartWorldPose(player.FindPart("arm"));
        Assert.Equal(9.5f, mirrored.Position.X, 4);
        Assert.Equal(-0.5f, mirrored.Position.Y, 4);
    }

    /// <summary>
    /// The "boosters" skin has an attachment for the head only, so the other parts keep the sprite
    /// named by the skeleton. A failed SetSkin returns false and leaves the current skin active.
    /// </summary>
    [Fact]
    public void SkinSwapsPartSpritesAndDrawingFollowsTheDrawOrder()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var player = MakePlayer(host);
        host.Step();
        var head = player.FindPart("head");
        Assert.Equal("head", player.GetPartSprite(head)!.Name);
        Assert.True(player.SetSkin("boosters"));
        Assert.Equal("head_cap", player.GetPartSprite(head)!.Name);
        Assert.Equal("body", player.GetPartSprite(player.FindPart("body"))!.Name);
        Assert.False(player.SetSkin("winter"));
        Assert.Equal("boosters", player.Skin);
        Assert.Contains("[Skeleton] 'Mother' has no skin 'winter'; the skin stays 'boosters'.", log.Messages(LogLevel.Warning));
        Assert.True(player.SetSkin(""));
        Assert.Equal("head", player.GetPartSprite(head)!.Name);

        Assert.True(player.TryGetWorldBounds(out var bounds));
        // The expected quads are one unit wide and high, centred on their parts. The body spans
        // −0.5 to 0.5 both ways, the arm reaches X = 1 and the head reaches Y = 1.5, so the union
        // starts at (−0.5, −0.5) and measures 1.5 by 2.
        Assert.Equal(new RectF(-0.5f, -0.5f, 1.5f, 2f), bounds);

        player.Alpha = 0.5f;
        var list = new DrawList();
        player.Draw(list);
        // Three parts with six vertices each, so the quads start at indices 0, 6 and 12.
        Assert.Equal(18, list.Vertices.Length);
        // Back to front: the arm (−1), the body (0), the head (1); each quad's first corner is its lower left.
        Assert.Equal(0f, list.Vertices[0].Position.X, 4);
        Assert.Equal(-0.5f, list.Vertices[6].Position.X, 4);
        Assert.Equal(0.5f, list.Vertices[12].Position.Y, 4);
        Assert.Equal(0.5f, list.Vertices[0].Color.A);

        // At alpha 0 the figure emits no vertices and also reports no bounds.
        player.Alpha = 0;
        list.Clear();
        player.Draw(list);
        Assert.Equal(0, list.Vertices.Length);
        Assert.False(player.TryGetWorldBounds(out _));
    }

    /// <summary>
    /// The content holds a parent cycle (a and b), a parent that does not exist, a sprite that
    /// cannot be found and a timeline for an unknown part. The player must still become ready, keep
    /// all three parts and play the clip, with one kind of warning for each problem. The warnings
    /// are collected after drawing, once loading, playing and drawing have all had the chance to
    /// log.
    /// </summary>
    [Fact]
    public void BrokenSkeletonContentIsLoggedAndReadSafely()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var player = host.Scene.CreateObject("Odd").AddComponent<SkeletonPlayer>();
        player.skeleton = new SkeletonDefinition
        {
            name = "odd",
            parts =
            {
                new SkeletonPart { name = "a", parent = "b" },
                new SkeletonPart { name = "b", parent = "a" },
                new SkeletonPart { name = "c", parent = "ghost", sprite = "missing" },
            },
            clips = { Clip("move", 1, Offset("nobody", (0, 1))) },
        };
        Assert.True(player.IsReady);
        Assert.Equal(3, player.PartCount);
        Assert.NotNull(player.SetAnimation(0, "move", loop: true));
        host.Step();
        player.Draw(new DrawList());
        var warnings = log.Messages(LogLevel.Warning);
        Assert.Contains(warnings, w => w.Contains("is its own ancestor"));
        Assert.Contains(warnings, w => w.Contains("unknown parent 'ghost'"));
        Assert.Contains(warnings, w => w.Contains("unknown part 'nobody'"));
        Assert.Contains(warnings, w => w.Contains("sprite 'missing'"));
    }
}
