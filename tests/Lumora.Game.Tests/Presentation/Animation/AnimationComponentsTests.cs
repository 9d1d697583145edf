/*
 * Exercises three animation components on a headless host: a layer that plays on a skeletal track,
 * a sprite flip book and a forwarder of animator events. The tests set the components up first,
 * then step the host and read the resulting track, sprite or list of calls. Time comes only from
 * those steps, so the expected frame follows from the seconds stepped and the 0.1 s a flip-book
 * frame lasts by default.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Presentation.Animation;

public class AnimationComponentsTests
{
    /// <summary>
    /// Stands where a renderer would: the flip book writes through ISpriteTarget, and the test
    /// reads the last sprite written without drawing anything.
    /// </summary>
    private sealed class SpriteSlot : Component, ISpriteTarget
    {
        public Sprite? Sprite { get; set; }
    }

    private static Sprite Frame(string name) => new(name, new Texture(name, 2, 2));

    [Fact]
    public void AnAnimationLayerStartsOffAndSwitchesItsTrack()
    {
        using var f = new SkeletalFixture();
        var layer = f.Animator.SceneObject.AddComponent<AnimationLayer>();
        layer.animation = "idle";
        // Asked before its start: it takes effect at the start.
        layer.isOn = true;
        f.Step();

        Assert.NotNull(layer._animation);
        Assert.Equal(2, layer._animation!.TrackIndex);
        Assert.True(layer.isOn);
        Assert.Equal("idle", f.Player.GetCurrent(2)!.Name);

        layer.isOn = false;
        // Switching off leaves an empty entry on the track, not a missing one, so the entry can be
        // asked without a null check.
        Assert.True(f.Player.GetCurrent(2)!.IsEmpty);
        Assert.False(layer.isOn);
    }

    [Fact]
    public void ANonLoopingFlipBookEndsOnceAfterItsLastFrameAndKeepsIt()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Sparkle");
        var slot = o.AddComponent<SpriteSlot>();
        var flip = o.AddComponent<FrameAnimation>();
        flip.sr = slot;
        flip.frames = new List<Sprite> { Frame("f0"), Frame("f1"), Frame("f2") };
        var ends = 0;
        flip.onEnd = () => ends++;
        host.Step();
        Assert.Equal("f0", slot.Sprite!.Name);

        // 0.23 s in: the third frame shows and its time is not over yet.
        host.Step(6);
        Assert.Equal("f2", slot.Sprite!.Name);
        Assert.Equal(0, ends);

        // About 0.33 s have now passed, more than the 0.3 s of three frames, so the end is
        // reported. The further second shows that it is not reported again.
        host.StepSeconds(0.1f);
        Assert.Equal(1, ends);
        host.StepSeconds(1f);
        Assert.Equal(1, ends);
        Assert.Equal("f2", slot.Sprite!.Name);

        flip.Restart();
        Assert.Equal("f0", slot.Sprite!.Name);
    }

    [Fact]
    public void ALoopingFlipBookWrapsAndCatchesUpAfterALongFrame()
    {
        // One step of 0.25 s spans two and a half flip-book frames, so a single update has to
        // advance by more than one.
        using var host = new HeadlessHost(frameTime: 0.25f);
        var o = host.Scene.CreateObject("Fan");
        var slot = o.AddComponent<SpriteSlot>();
        var flip = o.AddComponent<FrameAnimation>();
        flip.sr = slot;
        flip.loop = true;
        flip.frames = new List<Sprite> { Frame("f0"), Frame("f1"), Frame("f2") };
        host.Step();

        // 0.5 s in: five frames of 0.1 s have passed, so the third frame of the second round shows.
        host.Step();
        Assert.Equal("f2", slot.Sprite!.Name);
        // The index counts within the round: five frames on from 0 in a list of three gives 5 mod
        // 3 = 2.
        Assert.Equal(2, flip.currFrame);
    }

    [Fact]
    public void AFrameTimeOfZeroDoesNotHangTheFrame()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Broken");
        var slot = o.AddComponent<SpriteSlot>();
        var flip = o.AddComponent<FrameAnimation>();
        flip.sr = slot;
        flip.loop = true;
        flip.frameTime = 0f;
        flip.frames = new List<Sprite> { Frame("f0"), Frame("f1") };

        // Using up elapsed time in slices of zero would never end, so getting past this call is
        // the real check.
        host.StepSeconds(0.5f);
        Assert.NotNull(slot.Sprite);
    }

    [Fact]
    public void AnimatorEventsReachTheAuthoredCallsAndThenTheCodeListener()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Door");
        var forward = o.AddComponent<OnAnimatorEvent>();
        var heard = new List<string>();
        forward.onEvent.AddListener(e => heard.Add("authored " + e.StringParameter));
        forward.onAnimationEvent = e => heard.Add("code " + e.StringParameter);
        var state = new AnimatorState { name = "Open", length = 0.5f };
        // The key names the method to call on the object. It lies at 0.1 s, and stepping 0.3 s of
        // a 0.5 s state passes it once, so each listener hears it once.
        state.events.Add(new AnimationEventKey { time = 0.1f, operation = nameof(OnAnimatorEvent.OnEvent), stringArgument = "creak" });
        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController { name = "Door", states = { state } };

        host.StepSeconds(0.3f);

        Assert.Equal(new[] { "authored creak", "code creak" }, heard);
    }
}
