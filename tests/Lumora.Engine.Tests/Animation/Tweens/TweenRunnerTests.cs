/*
 * Runs tweens inside a headless host, where a step is one frame of 1/30 s, so expected values
 * follow from frame counts. A test adds a TweenRunner to a scene object, or asks for the scene's
 * shared one, starts tweens on alpha probes or transforms, steps the host and reads back targets,
 * handles and callback counters. Each host lives for one test, so no tween carries over to the
 * next. The easing curves are checked directly, without a host.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Animation.Tweens;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Animation.Tweens;

public class TweenRunnerTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    public void EveryEaseStartsAtZeroEndsAtOneAndClamps(Ease ease)
    {
        // The ends allow rounding to five decimals, since curves built on sine or powers may miss
        // by a hair. Values between them are not checked, because a curve such as OutBack may
        // leave the 0 to 1 range on its way.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Input outside 0 to 1 is compared without tolerance: -3 must give exactly 0 and 7 exactly
        // 1.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
    }

    [Fact]
    public void ScaledFadeWaitsWhileTimeScaleIsZeroButUnscaledFadeCompletes()
    {
        using var host = new HeadlessHost();
        var runner = host.Scene.CreateObject("Runner").AddComponent<TweenRunner>();
        var scaledGroup = host.Scene.CreateObject("Scaled").AddComponent<AlphaProbe>();
        var unscaledGroup = host.Scene.CreateObject("Unscaled").AddComponent<AlphaProbe>();
        scaledGroup.Alpha = unscaledGroup.Alpha = 0;
        var scaledDone = 0;
        var unscaledDone = 0;
        host.Step();
        host.App.Time.TimeScale = 0;

        runner.Fade(scaledGroup, 1, 0.4f, Ease.Linear, onComplete: () => scaledDone++);
        var unscaled = runner.Fade(unscaledGroup, 1, 0.4f, Ease.Linear, TimeMode.Unscaled, () => unscaledDone++);
        // Six frames are 0.2 s, half of the 0.4 s fade, so the linear unscaled alpha is 0.5 while
        // the scaled one has not moved.
        host.Step(6);
        Assert.Equal(0.5f, unscaledGroup.Alpha, 4);
        Assert.Equal(0f, scaledGroup.Alpha);
        host.Step(6);
        Assert.Equal(1f, unscaledGroup.Alpha);
        Assert.Equal(1, unscaledDone);
        Assert.False(unscaled.IsActive);
        Assert.Equal(0f, scaledGroup.Alpha);
        Assert.Equal(0, scaledDone);

        host.App.Time.TimeScale = 1;
        // Twelve frames are the whole 0.4 s, so the scaled fade finishes only if it gained no time
        // while the scale was zero.
        host.Step(12);
        Assert.Equal(1f, scaledGroup.Alpha);
        Assert.Equal(1, scaledDone);
        // Further frames show that an ended tween does not call back again and has left the
        // runner.
        host.Step(5);
        Assert.Equal(1, scaledDone);
        Assert.Equal(1, unscaledDone);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void MoveAndScaleLandExactlyOnTheirTargets()
    {
        using var host = new HeadlessHost();
        var runner = host.Scene.CreateObject("Runner").AddComponent<TweenRunner>();
        var parent = host.Scene.CreateObject("Parent");
        // The offset parent tells world from local space: Move aims at world (13, 4, 0), which is
        // local (3, 4, 0) under a parent at x = 10.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var box = host.Scene.CreateObject("Box", parent);
        host.Step();

        runner.Move(box.Transform, new Vector3(13, 4, 0), 0.5f, Ease.OutBack);
        runner.Scale(box.Transform, new Vector3(2, 2, 1), 0.5f);
        // 0.6 s outlasts both 0.5 s tweens. The exact comparisons below need the last update to
        // write the target itself, not an eased value near it.
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(13, 4, 0), box.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 0), box.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), box.Transform.LocalScale);
    }

    [Fact]
    public void KillStopsWithoutCallbackUnlessAskedToComplete()
    {
        using var host = new HeadlessHost();
        var runner = host.Scene.CreateObject("Runner").AddComponent<TweenRunner>();
        var group = host.Scene.CreateObject("Group").AddComponent<AlphaProbe>();
        host.Step();
        var calls = 0;

        var first = runner.Fade(group, 0, 1f, Ease.Linear, onComplete: () => calls++);
        host.Step(15);
        first.Kill();
        var stoppedAt = group.Alpha;
        host.Step(30);
        Assert.Equal(stoppedAt, group.Alpha);
        // Fifteen frames are half of the 1 s fade to 0. The probe's alpha is not set here, so the
        // range relies on it starting near 1.
        Assert.InRange(stoppedAt, 0.4f, 0.6f);
        Assert.Equal(0, calls);
        // Asking an ended tween to complete does nothing: the alpha is not moved to its target and
        // no callback runs.
        first.Kill(complete: true);
        Assert.Equal(0, calls);

        var second = runner.Fade(group, 0.25f, 1f, Ease.Linear, onComplete: () => calls++);
        // No frame passes between start and kill, so Kill itself must write the target and run the
        // callback before it returns.
        second.Kill(complete: true);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(1, calls);

        // A handle of an ended tween stays harmless after its slot is reused.
        var third = runner.Fade(group, 1f, 1f, Ease.Linear);
        second.Kill();
        Assert.True(third.IsActive);
        // The returned count is the number of tweens ended, here only the third, as the first two
        // are already over.
        Assert.Equal(1, runner.KillTweensOf(group));
        Assert.False(third.IsActive);
    }

    [Fact]
    public void TweenOfADestroyedObjectEndsSilentlyAndTheSharedRunnerIsReused()
    {
        using var host = new HeadlessHost();
        var runner = TweenRunner.Shared(host.Scene);
        Assert.Same(runner, TweenRunner.Shared(host.Scene));
        var box = host.Scene.CreateObject("Box");
        var done = false;
        var handle = runner.Move(box.Transform, new Vector3(5, 0, 0), 1f, onComplete: () => done = true);
        host.Step(3);
        host.Scene.Destroy(box);
        // Forty frames exceed the 27 still left of the 1 s move, so a tween that had outlived its
        // box would have called back by now.
        host.Step(40);
        Assert.False(handle.IsActive);
        Assert.False(done);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void CompletionCallbackCanStartTheNextTween()
    {
        using var host = new HeadlessHost();
        var runner = host.Scene.CreateObject("Runner").AddComponent<TweenRunner>();
        var group = host.Scene.CreateObject("Group").AddComponent<AlphaProbe>();
        host.Step();
        var finished = 0;
        // Starting at -1, a value no fade here produces, a 0 proves both that the callback ran and
        // that the target was written before it.
        var alphaAtFirstEnd = -1f;
        runner.Fade(group, 0, 0.2f, onComplete: () =>
        {
            alphaAtFirstEnd = group.Alpha;
            runner.Fade(group, 1, 0.2f, onComplete: () => finished++);
        });
        // Two fades of 0.2 s need 0.4 s; the rest leaves room for the frame on which the second
        // one starts.
        host.StepSeconds(0.5f);
        Assert.Equal(0f, alphaAtFirstEnd);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, finished);
    }
}
