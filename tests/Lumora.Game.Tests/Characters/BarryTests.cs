/*
 * Checks how a seated Barry picks up his looping sequence again after a need, and that a wandering
 * one is left as he was. The test plays a sequence, announces a need through OnScheduleNeed,
 * finishes it and compares the animator's current settings with the ones first played.
 */
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Tests.Presentation.Animation;

namespace Lumora.Game.Tests.Characters;

public class BarryTests
{
    /// <summary>
    /// The enabled RandomWalk is what tells wandering from seated. Only the three-clip sequence
    /// loses its first clip, "A B C" becoming "B C"; two or four clips come back whole. A null
    /// means the settings must not be replaced at all.
    /// </summary>
    [Theory]
    [InlineData(false, "A B C", "B C", true)]
    [InlineData(false, "A B", "A B", true)]
    [InlineData(false, "A B C D", "A B C D", true)]
    [InlineData(true, "A B C", null, false)]
    public void A_seated_barry_resumes_his_loop_without_its_opening_once_the_need_is_finalized(
        bool wandering, string seated, string? resumed, bool skipsAnimatorCheck)
    {
        using var fixture = new SkeletalFixture();
        var figure = fixture.Player.SceneObject;
        var walk = figure.AddComponent<RandomWalk>();
        walk.Enabled = wandering;
        var barry = figure.AddComponent<Barry>();
        barry.animator = fixture.Animator;
        var need = fixture.Host.Scene.CreateObject("Need").AddComponent<Need>();
        fixture.Step();
        var sitting = fixture.Settings(true, seated.Split(' '));
        fixture.Animator.Play(sitting, null);
        fixture.Step();

        barry.OnScheduleNeed(new DataBox("Need", need));
        Assert.Equal(skipsAnimatorCheck, barry.skipCheckAnimatorBusy);
        // Announcing the need must not touch the running sequence; the swap comes only after it is
        // finished.
        Assert.Same(sitting, fixture.Animator.currSettings);
        need.FinishNow(true);
        fixture.Step();

        var now = fixture.Animator.currSettings!;
        if (resumed is null)
        {
            Assert.Same(sitting, now);
            return;
        }
        Assert.NotSame(sitting, now);
        Assert.Equal(resumed, string.Join(" ", now.clips.Select(c => c.name)));
        // The played settings are a copy: the seated asset keeps its opening clip.
        Assert.Equal(seated, string.Join(" ", sitting.clips.Select(c => c.name)));
    }
}
