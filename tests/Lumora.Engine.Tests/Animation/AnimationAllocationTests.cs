/*
 * Builds one scene in which an animator, a two-track skeleton player, a particle emitter, a
 * looping timeline and a self-restarting tween run together, then checks that stepping and drawing
 * it allocates nothing on the calling thread. The set-up may allocate, and so may the warm-up;
 * only the second run of frames is measured. The counters checked at the end prove that events and
 * markers really fired, so a scene that stands still can't pass.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Animation.Particles;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Animation.Timeline;
using Lumora.Engine.Animation.Tweens;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void PlayingAndDrawingEveryKindOfAnimationAllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var panel = host.Scene.CreateObject("Panel");
        var group = panel.AddComponent<AlphaProbe>();
        var probe = panel.AddComponent<LerpProbe>();
        var idle = new AnimatorState { name = "Idle", length = 0.2f, loop = true };
        idle.tracks.Add(new AnimationTrack { kind = AnimationTrackKind.Alpha, curve = AnimationCurve.Linear(0, 0, 0.2f, 1) });
        idle.tracks.Add(new AnimationTrack { kind = AnimationTrackKind.PositionX, curve = AnimationCurve.Linear(0, 0, 0.2f, 1) });
        idle.tracks.Add(new AnimationTrack { kind = AnimationTrackKind.Float, componentType = nameof(LerpProbe), field = "lerp", curve = AnimationCurve.Linear(0, 0, 0.2f, 1) });
        idle.events.Add(new AnimationEventKey { time = 0.1f, operation = "Nudge", intArgument = 1 });
        panel.AddComponent<Animator>().controller = new AnimatorController { states = { idle } };

        var figure = host.Scene.CreateObject("Figure").AddComponent<SkeletonPlayer>();
        figure.sprites = new List<Sprite> { TestSprites.Make("b") };
        var wave = new SkeletalClip { name = "wave", duration = 0.3f, timelines = { new PartTimeline { part = "arm", keys = { new PartKey { time = 0 }, new PartKey { time = 0.3f, rotation = 30 } } } } };
        wave.events.Add(new SkeletalEventKey { time = 0.1f, name = "step" });
        figure.skeleton = new SkeletonDefinition
        {
            parts = { new SkeletonPart { name = "body", sprite = "b" }, new SkeletonPart { name = "arm", parent = "body", sprite = "b" } },
            clips = { wave },
        };
        figure.SetAnimation(0, "wave", loop: true);
        // Both tracks play the same clip, so its step event can fire on each. At 0.3 seconds a
        // pass, one track gives about 80 steps in the 24 seconds played, and the check for more
        // than 100 needs both.
        figure.SetAnimation(1, "wave", loop: true)!.Alpha = 0.5f;
        var steps = 0;
        figure.AnimationState!.Event += (_, _) => steps++;

        var sparks = host.Scene.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        sparks.rate = 50;
        sparks.maxParticles = 64;
        sparks.Play();

        var director = host.Scene.CreateObject("Director").AddComponent<TimelinePlayer>();
        director.timeline = new TimelineDefinition
        {
            duration = 1,
            tracks = { new TimelineTrack { kind = TimelineTrackKind.Position, keys = { new PositionKey(0, Vector3.Zero), new PositionKey(1, Vector3.One) }, path = "Panel", markers = { new TimelineMarker { time = 0.5f, name = "half", operation = "Nudge", intArgument = 100 } } } },
        };
        director.wrapMode = TimelineWrapMode.Loop;
        director.Play();

        var runner = TweenRunner.Shared(host.Scene);
        // The variable needs a value before the lambda can name it. The lambda reads it when it
        // runs, so every pass hands over the same delegate instead of making a new one.
        Action restart = () => { };
        restart = () => runner.Fade(group, group.Alpha > 0.5f ? 0 : 1, 0.2f, onComplete: restart);
        restart();
        var list = new DrawList();
        void Frame()
        {
            host.Step();
            list.Clear();
            figure.Draw(list);
            sparks.Draw(list);
        }

        // Four seconds of warm-up take every loop past its end at least a few times, so one-time
        // costs such as compiled methods and grown buffers fall before the measurement.
        for (var i = 0; i < 120; i++) Frame();
        // A collection now hands back this thread's half-used allocation buffer; one that came
        // during the measurement would otherwise count the unused rest of it as allocated.
        GC.Collect();
        // The counter belongs to the current thread and only grows, so the difference below is
        // what these 600 frames allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(steps > 100);
        // The animator adds 1 per pass, the timeline 100 per loop.
        Assert.True(probe.Nudges > 2000 && probe.Nudges % 100 > 0);
        Assert.InRange(sparks.AliveCount, 1, 64);
    }
}
