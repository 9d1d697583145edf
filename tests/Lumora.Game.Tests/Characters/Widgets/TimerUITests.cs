/*
 * Checks TimerUI on a small dial built in a headless scene by MakeDial. Tests configure the dial,
 * call Show, and where drawing matters set the progress and step the host so that the arc, phase
 * or mirroring is worked out.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Tests.Characters.Widgets;

public class TimerUITests
{
    /// <summary>
    /// The shares become phases in the order given. The dial hangs under an owner object, which the
    /// mirroring test flips through the dial's parent.
    /// </summary>
    private static TimerUI MakeDial(HeadlessHost host, params float[] shares)
    {
        var owner = host.Scene.CreateObject("Kid");
        var dial = host.Scene.CreateObject("Timer", owner).AddComponent<TimerUI>();
        dial.timerSprite = host.Scene.CreateObject("Arc", dial.SceneObject).AddComponent<SpriteRenderer>();
        dial.iconSprite = host.Scene.CreateObject("Icon", dial.SceneObject).AddComponent<SpriteRenderer>();
        foreach (var share in shares) dial.phases.Add(new TimerUI.Phase { phasePerc = share });
        return dial;
    }

    /// <summary>
    /// The arc is the progress within the phase times 360. With shares 0.3, 0.4 and 0.3, progress
    /// 0.5 gives (0.5 - 0.3) / 0.4 × 360 = 180. A progress of exactly 0.3 already belongs to the
    /// next phase, at arc 0. Past the end the last phase goes on unclamped: (1.5 - 0.7) / 0.3 × 360
    /// = 960.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 0f)]
    [InlineData(1.0f, 2, 360f)]
    [InlineData(0.0f, 0, 0f)]
    [InlineData(0.5f, 1, 180f)]
    [InlineData(1.5f, 2, 960f)]
    public void Progress_picks_the_phase_and_fills_the_arc_within_it(float progress, int phase, float arc)
    {
        using var host = new HeadlessHost();
        var dial = MakeDial(host, 0.3f, 0.4f, 0.3f);
        dial.Show(null, 1f);
        host.Step();

        dial.progress.Value = progress;
        host.Step();

        Assert.Equal(phase, dial.currPhase);
        Assert.Equal(arc, dial.timerSprite!.GetFloat("_Arc1"), 0.1f);
        // The levels are running sums of the shares: 0.3 after the first phase and 0.3 + 0.4 = 0.7
        // after the second.
        Assert.Equal(0.3f, dial.greenLevel, 1e-5f);
        Assert.Equal(0.7f, dial.redLevel, 1e-5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Fewer_than_two_phases_put_both_levels_at_the_end(int phaseCount)
    {
        using var host = new HeadlessHost();
        var dial = MakeDial(host, phaseCount == 1 ? [1f] : []);
        dial.Show(null, 1f);

        // Read without a step, so Show itself must have set the levels.
        Assert.Equal(1f, dial.greenLevel);
        Assert.Equal(1f, dial.redLevel);
    }

    [Fact]
    public void A_reversed_dial_drains_and_turns_its_hour_hand()
    {
        using var host = new HeadlessHost();
        var dial = MakeDial(host, 0.5f, 0.5f);
        dial.reversed = true;
        dial.hourHand = host.Scene.CreateObject("Hand", dial.SceneObject);
        dial.Show(null, 1f);
        dial.progress.Value = 0.75f;
        host.Step();

        Assert.Equal(1, dial.currPhase);
        // A reversed dial is read from the other arc value. Progress 0.75 lies halfway through the
        // second phase, so half the circle, 180, remains.
        Assert.Equal(180f, dial.timerSprite!.GetFloat("_Arc2"), 0.1f);
        Assert.Equal(0f, dial.hourHand.Transform.LocalRotation, 0.1f);
    }

    [Fact]
    public void Show_without_an_icon_keeps_the_previous_one_and_scales_it()
    {
        using var host = new HeadlessHost();
        var dial = MakeDial(host, 0.3f, 0.4f, 0.3f);
        var icon = new Sprite("Bottle", new Texture("Bottle", 4, 4));
        dial.Show(icon, 1f);
        dial.Hide();
        Assert.False(dial.IsShown);

        dial.Show(null, 2f);

        Assert.True(dial.IsShown);
        // The icon of the first Show outlasts Hide, and a null icon does not clear it.
        Assert.Same(icon, dial.iconSprite!.Sprite);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1.3f), dial.iconSprite.Transform.LocalScale);
        Assert.Equal(0f, dial.progress.Value);
    }

    [Fact]
    public void The_cloud_points_to_the_owner_and_the_dial_is_never_mirrored()
    {
        using var host = new HeadlessHost();
        var dial = MakeDial(host, 0.3f, 0.4f, 0.3f);
        var cloud = dial.SceneObject.AddComponent<SpriteRenderer>();
        dial.Show(null, 1f);
        dial.Transform.LocalPosition = new Vector3(1, 0, 0);
        dial.SceneObject.Parent!.Transform.LocalScale = new Vector3(-1, 1, 1);
        host.Step(40);

        // The owner's scale of -1 would mirror its child, so the dial has to offset it to keep a
        // positive world scale. Its position is still mirrored, from 1 to the owner's left, and
        // the cloud flips to match.
        Assert.True(dial.Transform.LossyScale.X > 0);
        Assert.True(dial.Transform.Position.X < 0);
        Assert.True(cloud.FlipX);
    }
}
