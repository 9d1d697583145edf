/*
 * Checks the bursts shown when a wish is fulfilled or fails, and the callback that follows. The
 * nested Bursts class builds a character with three hidden child skeletons, one for each result.
 * Done picks and activates one of them and keeps it in currAnim until its poof clip ends; then the
 * burst is hidden and the callback runs. The callback must run once for a call of Done, however
 * the burst ends.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Tests.Presentation.Effects;

public class WishDoneAnimationTests
{
    private sealed class Bursts : IDisposable
    {
        public Bursts()
        {
            var over = Host.Scene.CreateObject("Character");
            Wish = over.AddComponent<WishDoneAnimation>();
            Wish.wishDoneSkeleton = Burst(over, "Done");
            Wish.wishDoneLikeSkeleton = Burst(over, "Like");
            Wish.wishFailSkeleton = Burst(over, "Fail");
            Host.Step();
        }

        public HeadlessHost Host { get; } = new();

        public WishDoneAnimation Wish { get; }

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Makes a skeleton with nothing but a poof clip of 0.3 seconds, short enough for the step
        /// limits in the tests. The object starts inactive, so a visible burst can only come from
        /// Done.
        /// </summary>
        private SkeletalAnimator Burst(SceneObject parent, string name)
        {
            var o = Host.Scene.CreateObject(name, parent);
            var player = o.AddComponent<SkeletonPlayer>();
            player.skeleton = new SkeletonDefinition
            {
                name = name,
                parts = { new SkeletonPart { name = "puff" } },
                clips = { new SkeletalClip { name = WishDoneAnimation.PoofClip, duration = 0.3f } },
            };
            var anim = o.AddComponent<SkeletalAnimator>();
            anim.skeletonAnimation = player;
            o.SetActive(false);
            return anim;
        }
    }

    /// <summary>
    /// The like flag matters only on success: a failure with it set still shows the fail burst.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Like")]
    [InlineData(true, false, "Done")]
    [InlineData(false, true, "Fail")]
    public void EachResultShowsItsBurstAndCallsBackOnceWhenThePoofEnds(bool success, bool like, string shown)
    {
        using var b = new Bursts();
        var calls = 0;

        b.Wish.Done(success, like, 3, () => calls++);

        Assert.Equal(shown, b.Wish.currAnim!.Name);
        Assert.True(b.Wish.currAnim.SceneObject.ActiveSelf);
        Assert.Equal(1, b.Wish.SceneObject.Children.Count(c => c.ActiveSelf));
        // Kept in a local because currAnim is cleared once the burst is over.
        var burst = b.Wish.currAnim;
        Assert.True(b.Host.StepUntil(() => calls > 0, 100));
        Assert.False(burst.SceneObject.ActiveSelf);
        // Extra frames would expose a second call after the end.
        b.Host.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void APausedBurstWaitsAndResumesWhereItStopped()
    {
        using var b = new Bursts();
        var calls = 0;
        b.Wish.Done(true, false, 0, () => calls++);
        b.Host.Step(4);
        // The live track entry, so its time can be compared before and after the pause.
        var entry = b.Wish.currAnim!.skeletonAnimation!.GetCurrent(0)!;
        var at = entry.TrackTime;

        b.Wish.pause = true;
        // Far longer than the rest of the clip, so a burst that ignored the pause would have ended
        // and called back.
        b.Host.Step(60);
        Assert.Equal(0, calls);
        Assert.Equal(at, entry.TrackTime);

        b.Wish.pause = false;
        Assert.True(b.Host.StepUntil(() => calls > 0, 30));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheRunCoinsEventCallsBackEarlyAndTheEndDoesNotCallAgain()
    {
        using var b = new Bursts();
        var state = new AnimatorState { name = "Coins", length = 1f };
        // The animation event calls AnimationFinished by name with the coins string. At 0.05
        // seconds it comes well before the poof ends at 0.3.
        state.events.Add(new AnimationEventKey { time = 0.05f, operation = nameof(WishDoneAnimation.AnimationFinished), stringArgument = WishDoneAnimation.RunCoinsEvent });
        var calls = 0;
        b.Wish.Done(true, true, 1, () => calls++);
        // The animator sits on the same object as the wish component, where the named operation is
        // to be found.
        var animator = b.Wish.SceneObject.AddComponent<Animator>();
        animator.controller = new AnimatorController { name = "Coins", states = { state } };

        b.Host.Step(3);
        Assert.Equal(1, calls);
        // The early call leaves the burst playing; only its end clears currAnim, without calling
        // back again.
        Assert.NotNull(b.Wish.currAnim);

        b.Host.Step(30);
        Assert.Null(b.Wish.currAnim);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ANewBurstEndsTheOneShowingAndItsCallbackStillRuns()
    {
        using var b = new Bursts();
        var calls = new List<string>();
        b.Wish.Done(true, false, 0, () => calls.Add("first"));
        var first = b.Wish.currAnim!;
        b.Host.Step(2);

        b.Wish.Done(false, false, 0, () => calls.Add("second"));

        // No frame has run since the second Done, so the first callback must have been called
        // inside it, before the second burst takes over.
        Assert.Equal(new[] { "first" }, calls);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(b.Host.StepUntil(() => calls.Count == 2, 100));
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void AMissingBurstCallsBackAtOnce()
    {
        using var b = new Bursts();
        b.Wish.wishFailSkeleton = null;
        var calls = 0;

        // With no burst to wait for, Done calls back before it returns; no frame is stepped here.
        b.Wish.Done(false, false, 0, () => calls++);

        Assert.Equal(1, calls);
    }
}
