/*
 * Checks a flip-book player by the sprites it hands to a SpriteSlot, which records each one. Make
 * builds three frames at ten a second, so a pass lasts 0.3 seconds, and the tests step the host
 * past frame borders and the end of a pass.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Animation;

public class FlipbookPlayerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, FlipbookPlayer Player, SpriteSlot Slot, Sprite[] Frames) Make(bool loop, float frameTime = 1f / 30f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var frames = new[] { TestSprites.Make("a"), TestSprites.Make("b"), TestSprites.Make("c") };
        var o = host.Scene.CreateObject("Book");
        var slot = o.AddComponent<SpriteSlot>();
        var player = o.AddComponent<FlipbookPlayer>();
        player.flipbook = new Flipbook { frames = frames.ToList(), frameRate = 10, loop = loop };
        return (host, player, slot, frames);
    }

    [Fact]
    public void SingleShotEndsOnceAfterTheLastFrameAndKeepsItShown()
    {
        var (host, player, slot, frames) = Make(loop: false);
        using var _ = host;
        var ended = 0;
        player.Ended += _ => ended++;
        host.Step();
        Assert.Same(frames[0], slot.Sprite);
        // Seven steps in all are 0.233 seconds, inside the third frame. Three more reach 0.333,
        // past the end at 0.3.
        host.Step(6);
        Assert.Same(frames[2], slot.Sprite);
        Assert.Equal(0, ended);
        host.Step(3);
        Assert.Equal(1, ended);
        Assert.False(player.IsPlaying);
        host.StepSeconds(1f);
        Assert.Equal(1, ended);
        Assert.Same(frames[2], slot.Sprite);
        // Each sprite appears once, so the slot is written only when the frame changes, not on
        // every step.
        Assert.Equal(new[] { frames[0], frames[1], frames[2] }, slot.Shown);
    }

    [Fact]
    public void LongFramesPassSeveralFlipbookFramesAndLoopingWraps()
    {
        // A frame of a third of a second covers three flip-book frames of a tenth.
        var (host, player, slot, frames) = Make(loop: true, frameTime: 1f / 3f);
        using var _ = host;
        var ended = 0;
        player.Ended += _ => ended++;
        host.Step();
        Assert.Equal(0, player.CurrentFrame);
        Assert.Equal(new[] { frames[0], frames[1], frames[2], frames[0] }, slot.Shown);
        host.Step();
        // At 0.667 seconds the book is on its seventh frame, index 0 again; passing the second,
        // third and first adds three sprites to the four.
        Assert.Equal(7, slot.Shown.Count);
        Assert.Equal(0, ended);
        Assert.True(player.IsPlaying);

        // Shows the first frame at once, without waiting for a step.
        player.Restart();
        Assert.Same(frames[0], slot.Sprite);
        Assert.Equal(0, player.CurrentFrame);
    }
}
