/*
 * Checks what Scene.Instantiate shares and what it duplicates when a template with animation
 * components is copied. One template carries an animator, a skeleton player, a timeline player, a
 * flipbook player and a particle emitter; two copies are made and their fields compared by
 * reference. Afterwards one copy changes state, to show that sharing a definition does not share
 * playback.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Animation.Particles;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Animation.Timeline;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Animation;

public class TemplateCopyTests
{
    [Fact]
    public void CopiesShareDefinitionsButPlayOnTheirOwn()
    {
        using var host = new HeadlessHost();
        // Neither state is chosen explicitly, so "Idle", the first in the list, is the one an
        // untouched copy is expected to be in.
        var controller = new AnimatorController
        {
            states = { new AnimatorState { name = "Idle", length = 1, loop = true }, new AnimatorState { name = "Appear", length = 1 } },
        };
        var skeleton = new SkeletonDefinition
        {
            parts = { new SkeletonPart { name = "body" } },
            clips = { new SkeletalClip { name = "walk", duration = 1 } },
        };
        var timeline = new TimelineDefinition { duration = 1 };
        var book = new Flipbook();

        // The template is created on its own rather than through host.Scene, so the two copies are
        // what the test examines in the scene.
        var template = new SceneObject("Figure");
        template.AddComponent<Animator>().controller = controller;
        var player = template.AddComponent<SkeletonPlayer>();
        player.skeleton = skeleton;
        // Makes each copy start "walk" by itself, which the entry comparison at the end depends
        // on.
        player.initialAnimation = "walk";
        template.AddComponent<TimelinePlayer>().timeline = timeline;
        template.AddComponent<FlipbookPlayer>().flipbook = book;
        var sparks = template.AddComponent<ParticleEmitter>();
        sparks.colorOverLife = ColorGradient.Between(Lumora.Engine.Rendering.Color.White, Lumora.Engine.Rendering.Color.Clear);

        var a = host.Scene.Instantiate(template);
        var b = host.Scene.Instantiate(template);
        // These definitions are held by reference, so editing one at run time would affect both
        // copies.
        Assert.Same(controller, a.GetComponent<Animator>()!.controller);
        Assert.Same(controller, b.GetComponent<Animator>()!.controller);
        Assert.Same(skeleton, b.GetComponent<SkeletonPlayer>()!.skeleton);
        Assert.Same(timeline, b.GetComponent<TimelinePlayer>()!.timeline);
        Assert.Same(book, b.GetComponent<FlipbookPlayer>()!.flipbook);
        // Inline values are each copy's own.
        Assert.NotSame(sparks.colorOverLife, b.GetComponent<ParticleEmitter>()!.colorOverLife);

        // Only the first copy is told to play. If the state lived in the shared controller, the
        // second copy would leave "Idle" too.
        a.GetComponent<Animator>()!.Play("Appear");
        host.Step();
        Assert.Equal("Appear", a.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Idle", b.GetComponent<Animator>()!.CurrentStateName);
        // Same clip from the same skeleton, but separate entries, so time, speed and handlers of
        // one figure do not touch the other.
        var walkA = a.GetComponent<SkeletonPlayer>()!.GetCurrent(0)!;
        var walkB = b.GetComponent<SkeletonPlayer>()!.GetCurrent(0)!;
        Assert.NotSame(walkA, walkB);
        Assert.Equal("walk", walkB.Name);
    }
}
