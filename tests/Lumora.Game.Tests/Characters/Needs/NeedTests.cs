/*
 * Checks the life of a need: its countdown and colour levels, the reward when it is served, the
 * events it raises, and what upgrades and places change. Each test places an instance through
 * NeedFixture and advances it by calling OnUpdate with seconds, which does not move the host's own
 * clock. Tests that depend on host frames step the host separately. UpgradesSystem, the current
 * culture and the named events are reached through static members rather than the fixture.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Characters.Needs;

public class NeedTests
{
    [Theory]
    [InlineData(5f, false, 10, 1)]
    [InlineData(15f, false, 8, 0)]
    [InlineData(25f, false, 6, 0)]
    [InlineData(5f, true, 20, 1)]
    [InlineData(15f, true, 16, 0)]
    [InlineData(25f, true, 12, 0)]
    public void The_reward_follows_the_phase_the_need_is_served_in(float servedAt, bool happyFamily, int happiness, int likes)
    {
        using var f = new NeedFixture();
        var need = f.Place();
        if (happyFamily)
        {
            // The upgrade is applied twice, yet 10 becomes 20 and not 40, so it sets the
            // multiplier instead of multiplying it again. Likes are not multiplied.
            need.Apply(f.MakeUpgrade("HappyFamily"));
            need.Apply(f.MakeUpgrade("HappyFamily"));
        }
        // Served after 5, 15 or 25 of 30 s, the elapsed share is 0.17, 0.5 or 0.83, which falls in
        // the green, yellow or red phase.
        need.OnUpdate(servedAt);

        need.SatisfyNeed(false);

        Assert.Equal(happiness, need.Happiness);
        Assert.Equal(likes, need.Likes);
        Assert.True(need.done && need.satisfied && !need.started);
        Assert.False(f.Character.dial!.IsShown);
    }

    [Fact]
    public void Levels_come_from_the_dial_and_a_lollipop_likes_in_any_phase_but_only_where_likes_count()
    {
        using var f = new NeedFixture();
        var late = f.Place();
        Assert.Equal(0.333f, late.greenLevel, 1e-6f);
        Assert.Equal(0.666f, late.redLevel, 1e-6f);
        late.OnUpdate(25f);
        // The argument true stands for the lollipop: it earns the like even in the red phase,
        // while the happiness stays at the red phase's 6.
        late.SatisfyNeed(true);
        Assert.Equal((6, 1), (late.Happiness, late.Likes));

        var noLikes = f.Place(useLikes: false);
        noLikes.OnUpdate(1f);
        // Even in the green phase and with a lollipop, a need with useLikes off earns no like.
        noLikes.SatisfyNeed(true);
        Assert.Equal((10, 0), (noLikes.Happiness, noLikes.Likes));
    }

    [Fact]
    public void Served_exactly_at_the_green_level_gives_the_full_reward_but_no_like()
    {
        using var f = new NeedFixture();
        var need = f.Place();
        var timer = need.timer!;
        // The time left whose elapsed share lands exactly on the level in float arithmetic.
        timer.timeLeft = 30f * (1f - need.greenLevel);
        // Progress rises as the time left falls, so the loop moves the time by one float step at a
        // time towards the level. It stops after 64 steps, and the assertion below confirms that
        // it landed.
        for (var i = 0; i < 64 && timer.progress != need.greenLevel; i++)
            timer.timeLeft = timer.progress < need.greenLevel ? MathF.BitDecrement(timer.timeLeft) : MathF.BitIncrement(timer.timeLeft);
        Assert.Equal(need.greenLevel, timer.progress);

        need.SatisfyNeed(false);

        // At exactly the green level the happiness is still full but the like is gone: the reward
        // includes the boundary, the like does not.
        Assert.Equal(10, need.Happiness);
        Assert.Equal(0, need.Likes);
    }

    [Fact]
    public void Running_out_of_time_rewards_nothing_then_reports_the_failure_then_finalizes()
    {
        using var f = new NeedFixture();
        var need = f.Place();
        // One-second steps cross the yellow level at 10 s and the red one at 20 s, in separate
        // updates, so yellow comes first here. The extra step makes sure the 30 s have run out.
        for (var i = 0; i < 31; i++) need.OnUpdate(1f);

        Assert.Equal(0, need.Happiness);
        Assert.False(need.satisfied);
        Assert.True(need.done);
        Assert.Equal(new[] { "Yellow", "Red", "Unsatisfied", "Finalized False" }, f.Events);
    }

    [Fact]
    public void One_frame_across_both_levels_turns_red_before_yellow()
    {
        using var f = new NeedFixture();
        var need = f.Place();

        need.OnUpdate(25f);

        // A single step to 25 s passes both levels, and red is reported first. Listeners must not
        // rely on yellow coming before red.
        Assert.Equal(new[] { "Red", "Yellow" }, f.Events);
        Assert.Equal(need.RemainingTimePercent, f.Character.dial!.progress.Value);
        // After 25 of 30 s RemainingTime reads 25, so it counts the time that has passed, not the
        // time left. RemainingTimePercent likewise drives the dial upwards.
        Assert.Equal(25f, need.RemainingTime, 1e-4f);
    }

    [Fact]
    public void Finishing_a_need_that_is_already_done_neither_rewards_nor_reports_it_again()
    {
        using var f = new NeedFixture();
        var need = f.Place();
        need.OnUpdate(15f);
        need.SatisfyNeed(false);
        need.FinishNow(false);
        Assert.Equal(new[] { "Yellow", "Satisfied", "Finalized True" }, f.Events);

        // Even a call with the opposite argument must leave the events, the reward and the
        // satisfied flag as they are.
        need.FinishNow(true);

        Assert.Equal(new[] { "Yellow", "Satisfied", "Finalized True" }, f.Events);
        Assert.Equal(8, need.Happiness);
        Assert.True(need.satisfied);
    }

    [Fact]
    public void A_wait_time_upgrade_changes_only_the_instance_it_reaches()
    {
        var previous = CultureInfo.CurrentCulture;
        // German number format uses a comma for decimals, so 12.5 comes out right only if the
        // upgrade's text is parsed independently of the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new NeedFixture();
            var upgrade = f.MakeUpgrade("");
            upgrade.elements.Add(new ParametersContainer<Parameter>.Element { parameter = Parameter.WaitTime, value = "12.5" });
            var first = f.Place(start: false);

            // The wait time is applied before the start, and the countdown then runs with 12.5.
            // The template and an instance placed later still have 30, so instances do not share
            // their settings.
            first.Apply(upgrade);
            first.ShouldStart();

            Assert.Equal(12.5f, first.timer!.time);
            Assert.Equal(30f, f.Template.settings.duration);
            Assert.Equal(30f, f.Place(start: false).NeedDuration);
        }
        finally
        {
            // Restored even when an assertion fails, so the German format does not leak into later
            // code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_modifier_in_force_reaches_every_new_instance_before_its_countdown_exists()
    {
        using var f = new NeedFixture();
        // Applied before any instance exists. Init has to register the new need and give it the
        // modifiers in force, while the template keeps its multiplier of 1.
        UpgradesSystem.Instance.ApplyUpgrade(f.MakeUpgrade("HappyFamily"));

        var need = f.Place();

        Assert.Equal(2, need.multiplier);
        Assert.Equal(1, f.Template.multiplier);
        Assert.Contains(need, UpgradesSystem.Instance.Upgradables);
    }

    [Fact]
    public void Reset_timer_gives_a_running_need_its_full_time_frozen_for_a_moment_and_leaves_others_alone()
    {
        using var f = new NeedFixture();
        var waiting = f.Place(start: false);
        var running = f.Place();
        running.OnUpdate(10f);
        var reset = f.MakeUpgrade("ResetTimer");

        waiting.Apply(reset);
        running.Apply(reset);

        // The need that was not started stays paused: the reset must not set it running.
        Assert.True(waiting.timer!.paused);
        Assert.False(waiting.started);
        Assert.Equal(30f, running.timer!.timeLeft);
        // The reset timer is still frozen, so this half second takes nothing off the full 30.
        running.OnUpdate(0.5f);
        Assert.Equal(30f, running.timer.timeLeft);
        // The freeze ends on the host's clock, not through OnUpdate, so the host has to be
        // stepped; 1.1 s is enough.
        f.Host.StepSeconds(1.1f);
        Assert.False(running.timer.paused);
    }

    [Fact]
    public void Red_timer_jumps_to_the_red_level_without_colour_events()
    {
        using var f = new NeedFixture();
        var need = f.Place();

        need.RedTimer();

        Assert.Equal(need.redLevel, need.RemainingTimePercent, 1e-5f);
        // Going straight to red raises neither the yellow nor the red event, unlike reaching the
        // level through OnUpdate.
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Stand_points_are_added_for_the_need_and_restored_when_it_is_removed_unfinished()
    {
        using var f = new NeedFixture();
        var stand = f.Kid.AddComponent<StandPoints>();
        var own = f.Host.Scene.CreateObject("Own", f.Kid);
        stand.points.Add(own);
        f.Kid.Transform.Position = new Vector3(2, 1, 0);
        // The values are x offsets from the kid at (2, 1), giving points at x = 3.5 and x = 1 with
        // the same y. They must be set before Place, because the points are already there on an
        // unstarted need.
        f.Template.settings.standPoints.AddRange([1.5f, -1f]);
        var need = f.Place(start: false);

        // The kid's own point stays in the list but is switched off while the need has points of
        // its own.
        Assert.False(own.ActiveSelf);
        Assert.Equal(new[] { "Own", "sp0", "sp1" }, stand.points.Select(p => p.Name));
        Assert.Equal(new Vector3(3.5f, 1, 0), stand.points[1].Transform.Position);
        Assert.Equal(new Vector3(1, 1, 0), stand.points[2].Transform.Position);

        need.Remove();
        // The component is gone after the next frame. Only Destroyed is recorded: a need removed
        // unfinished is not reported as satisfied, failed or finalized.
        f.Host.Step();

        Assert.True(own.ActiveSelf);
        Assert.Equal(new[] { own }, stand.points);
        Assert.Equal(new[] { "Destroyed" }, f.Events);
        Assert.Equal(1, f.Character.animationsEnded);
        Assert.Null(f.Kid.GetComponent<Need>());
    }

    [Fact]
    public void A_template_without_an_owner_is_returned_as_it_is_and_the_same_need_does_not_follow_itself()
    {
        using var f = new NeedFixture();

        Assert.Same(f.Template, f.Template.Init(null));
        Assert.False(f.Template.CanBeNext("Food"));
        Assert.True(f.Template.CanBeNext("Milk"));
        var need = f.Place(start: false);
        Assert.Equal(("Food", "Food", "Kid"), (need.Name, need.PlaceMark, need.Character));
    }

    [Fact]
    public void A_place_moves_and_flips_the_dial_and_a_place_without_settings_unflips_it_where_it_is()
    {
        using var f = new NeedFixture();
        var cloud = f.Character.dial!.SceneObject.AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
        var need = f.Place(start: false);
        var place = f.Host.Scene.CreateObject("Chair").AddComponent<Parameters>();
        var spot = f.Host.Scene.CreateObject("Above", place.SceneObject);
        spot.Transform.Position = new Vector3(4, 3, 0);
        // The position comes from the referenced object, while the flip is given as text.
        place.elements.Add(new ParametersContainer<Parameter>.Element { parameter = Parameter.WaitTimerPosition, obj = spot });
        place.elements.Add(new ParametersContainer<Parameter>.Element { parameter = Parameter.Flip, value = "True" });

        need.ApplyTargetPointParameters(place);
        Assert.Equal(new Vector3(4, 3, 0), f.Character.dial.Transform.Position);
        Assert.True(cloud.FlipX);

        // Without a position setting the dial stays where the last place put it, but a missing
        // flip counts as false and resets the sprite.
        need.ApplyTargetPointParameters(f.Host.Scene.CreateObject("Bare").AddComponent<Parameters>());
        Assert.Equal(new Vector3(4, 3, 0), f.Character.dial.Transform.Position);
        Assert.False(cloud.FlipX);
    }

    [Fact]
    public void Starting_announces_the_need_on_the_named_event_the_hints_listen_to()
    {
        using var f = new NeedFixture();
        var need = f.Place(start: false);
        var heard = new List<Need?>();
        Action<string, Lumora.Game.Core.Bus.IDataProvider?> listener = (_, data) => heard.Add(data?.Get<Need?>("Need"));
        // The event is looked up by name and so outlives this fixture. The listener is removed in
        // the finally block, or it would go on hearing needs started elsewhere.
        var ev = Lumora.Game.Core.Events.EventDelegate.GetEvent("OnNeedShouldStart");
        ev.AddListener(listener);
        try
        {
            need.ShouldStart();
        }
        finally
        {
            ev.RemoveListener(listener);
        }
        Assert.Equal(new Need?[] { need }, heard);
    }
}
