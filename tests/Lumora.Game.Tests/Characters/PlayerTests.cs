/*
 * Checks how the mother's hands are filled and emptied: which hand an item goes to, how takes run
 * through an animation or wait in the command queue, and what animations, sounds and level endings
 * do to the hands. Each test builds its own PlayerFixture, sets the hands up with Hold, acts
 * through the player, an event or the queue, and steps the host where time has to pass. The result
 * is then read in three places that must agree: the hand fields, the slot sprites and the string
 * of active poses. Events, permissions and the hidden objects manager are reached through statics,
 * so a rule put there by a test is taken out again in a finally block.
 */
using System.Numerics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Audio;
using Hand = Lumora.Game.Characters.Widgets.TakeItemVisualizer.Hand;

namespace Lumora.Game.Tests.Characters;

public class PlayerTests
{
    /// <summary>
    /// Hand 1 asks for the right and 0 is the default, which tries the left first. Either is a wish
    /// and not a demand: with a plate on the right, asking for 1 still puts the cup in the left,
    /// and with a spoon on the left, 0 gives the right. With both hands full the take is refused.
    /// </summary>
    [Theory]
    // Already held (L, R), preferred hand, where the cup goes ("-": refused).
    [InlineData("", "R", 0, "L")]
    [InlineData("", "R", 1, "L")]
    [InlineData("", "", 1, "R")]
    [InlineData("", "", 0, "L")]
    [InlineData("L", "", 0, "R")]
    [InlineData("L", "R", 0, "-")]
    public void A_one_handed_item_goes_to_the_left_unless_the_right_is_asked_for_and_free(string left, string right, int hand, string expected)
    {
        using var f = new PlayerFixture();
        if (left != "") f.Hold(f.Item("Spoon"), 0);
        if (right != "") f.Hold(f.Item("Plate"), 1);
        var cup = f.Item("Cup");
        // Kept so that the refused row can show that both hands still hold the same objects, and
        // not merely that they are still full.
        var before = (f.Player.leftHand, f.Player.rightHand);
        var results = new List<bool>();

        var accepted = f.Player.TakeItem(cup, results.Add, false, hand);

        Assert.Equal(expected != "-", accepted);
        if (expected == "-")
        {
            Assert.Equal(before, (f.Player.leftHand, f.Player.rightHand));
            // A refused take answers through its return value and leaves the callback uncalled, so
            // a caller that waits for the callback alone would wait for ever.
            Assert.Empty(results);
            return;
        }
        var side = expected == "L" ? Hand.Left : Hand.Right;
        Assert.Same(cup, side == Hand.Left ? f.Player.leftHand : f.Player.rightHand);
        Assert.Same(cup.inHandIcon, f.Slot(side));
        Assert.Contains(expected == "L" ? "left" : "right", f.Poses);
        Assert.Same(f.Player, cup.owner);
        // An ordinary item's scene object is switched off while it is held, and its icon in the
        // slot stands in for it. The baby is the exception, as the next test shows.
        Assert.False(cup.SceneObject.ActiveSelf);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void The_baby_taken_with_a_spoon_in_the_left_hand_sends_the_spoon_right_and_is_carried_left_with_both_arms()
    {
        using var f = new PlayerFixture();
        var spoon = f.Item("Spoon");
        // No hand is named, and the checks below rely on the spoon landing in the left, which is
        // where the baby has to go.
        f.Hold(spoon);
        var baby = f.Baby();

        // The take is immediate, so the swap and the new poses can be checked without stepping a
        // frame.
        Assert.True(f.Player.TakeItem(baby, null, true, 0));

        Assert.Same(baby, f.Player.leftHand);
        Assert.Same(spoon, f.Player.rightHand);
        Assert.Same(baby.inHandIcon, f.Slot(Hand.Left));
        Assert.Same(spoon.inHandIcon, f.Slot(Hand.Right));
        // The right pose belongs to the spoon and the both pose to the baby. The left hand adds no
        // pose of its own here, although it is the one that holds her.
        Assert.Equal("right both", f.Poses);
        Assert.True(baby.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// One held item is enough to refuse the basket, whichever hand it is in, so both sides are
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_two_handed_item_needs_both_hands_and_then_fills_both_with_the_two_hands_pose_alone(int heldHand)
    {
        using var f = new PlayerFixture();
        var basket = f.Item("Basket", twohand: true);
        var cup = f.Item("Cup");
        f.Hold(cup, heldHand);

        Assert.False(f.Player.TakeItem(basket, null, true, 0));
        // The owner is set by a take that goes through; a refusal must leave the basket unowned so
        // that it can still be taken later.
        Assert.Null(basket.owner);

        f.Player.RemoveItem(cup);
        Assert.True(f.Player.TakeItem(basket, null, true, 0));
        Assert.Same(basket, f.Player.leftHand);
        Assert.Same(basket, f.Player.rightHand);
        Assert.Same(basket.inHandIcon, f.Slot(Hand.Both));
        Assert.Equal("both", f.Poses);
        // The list has an entry per hand and not per item, so a two-handed item comes up twice.
        // Code that counts or removes items from it has to allow for the duplicate.
        Assert.Equal(new[] { basket, basket }, f.Player.GetItemsInHands());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dropping_a_two_handed_item_from_either_hand_empties_both(bool fromLeft)
    {
        using var f = new PlayerFixture();
        var basket = f.Item("Basket", twohand: true);
        f.Hold(basket);
        var dropped = new List<object?>();
        // The event carries the dropped item under the key "Item". Collecting the payloads, and
        // not just a count, shows both what was dropped and how often.
        EventDelegate.GetEvent(Player.ItemDroppedEventName).AddListener((_, d) => dropped.Add(d?.Get<Item>("Item")));
        var changes = 0;
        f.Player.OnChanged += () => changes++;

        if (fromLeft) f.Player.DropLeft(false);
        else f.Player.DropRight(false);

        Assert.Null(f.Player.leftHand);
        Assert.Null(f.Player.rightHand);
        // The shared slot and the slot of the dropping side must both be back to the empty sprite,
        // or the basket would still be drawn after it has left the hands.
        Assert.Same(PlayerFixture.Empty, f.Slot(Hand.Both));
        Assert.Same(PlayerFixture.Empty, f.Slot(fromLeft ? Hand.Left : Hand.Right));
        Assert.Equal("", f.Poses);
        // Two hands are emptied but it is one drop: a single event and a single change notice.
        // Clearing the hands one after the other, with a notice for each, would fail here.
        Assert.Equal(new object?[] { basket }, dropped);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_drop_the_permission_refuses_changes_nothing_while_a_removal_needs_no_permission()
    {
        using var f = new PlayerFixture();
        var cup = f.Item("Cup");
        f.Hold(cup);
        var forbider = new AllowanceChecker(null, false);
        // The registry is static, so the forbider would also block drops in later tests if the
        // finally block did not remove it. The same instance is needed for the removal.
        Permissions.AddForbider(Player.DropPermission, forbider);
        var events = new List<string>();
        foreach (var name in new[] { Player.ItemDroppedEventName, "OnItemDroped", "OnItemRemoved" })
            EventDelegate.GetEvent(name).AddListener((n, _) => events.Add(n));
        try
        {
            // The drop is asked for through the event that the player listens to, so this covers
            // the route from event to permission check as well as the refusal itself.
            EventDelegate.GetEvent(Player.DropLeftEventName).Trigger(new DataBox());
            Assert.Same(cup, f.Player.leftHand);
            Assert.Empty(events);

            f.Player.RemoveItem(cup);
            Assert.Null(f.Player.leftHand);
            // A removal raises its own event and neither of the two drop events, so listeners can
            // tell an item that was used up or handed over from one that was put down.
            Assert.Equal(new[] { "OnItemRemoved" }, events);
        }
        finally
        {
            Permissions.RemoveForbider(Player.DropPermission, forbider);
        }
    }

    /// <summary>
    /// The rows put the limit of reach somewhere between 1.2 and 1.4: furniture at 1.2 receives the
    /// baby, while a chair and a table both at 1.4 leave her in the hands. An absent chair must not
    /// stop the table from being found.
    /// </summary>
    [Theory]
    // Distances of the high chair and the changing table (−1: not in the house), who gets the baby.
    [InlineData(1.2f, 5f, "chair")]
    [InlineData(5f, 1.2f, "table")]
    [InlineData(-1f, 1.2f, "table")]
    [InlineData(1.4f, 1.4f, "-")]
    [InlineData(-1f, -1f, "-")]
    public void The_carried_baby_taken_again_goes_to_the_furniture_within_reach(float chairDistance, float tableDistance, string expected)
    {
        using var f = new PlayerFixture();
        var chair = chairDistance < 0 ? null : Furniture<TestChair>(f, BabyChair.RegistryName, chairDistance);
        // The table goes to the negative side, so the two pieces stand on opposite sides of the
        // origin and a signed comparison in place of a distance would show up.
        var table = tableDistance < 0 ? null : Furniture<TestTable>(f, BabyTable.RegistryName, -tableDistance);
        var baby = f.Baby();
        f.Hold(baby);
        var results = new List<bool>();

        // Taking an item that is already held is the way to hand it over: with the baby in the
        // left hand this does not pick her up again but offers her to the furniture.
        var accepted = f.Player.TakeItem(baby, results.Add, false, 0);

        Assert.Equal(expected != "-", accepted);
        // A missing piece counts as an empty list, so the same two checks prove for each row that
        // the expected piece got the baby once and the other not at all.
        Assert.Equal(expected == "chair" ? new[] { baby } : Array.Empty<Item>(), chair?.seated.ToArray() ?? Array.Empty<Item>());
        Assert.Equal(expected == "table" ? new[] { baby } : Array.Empty<Item>(), table?.seated.ToArray() ?? Array.Empty<Item>());
        if (expected == "-")
        {
            Assert.Same(baby, f.Player.leftHand);
            Assert.Empty(results);
        }
        else
        {
            Assert.Null(f.Player.leftHand);
            Assert.Equal("", f.Poses);
            // The true comes from the furniture calling onFinish, which the player passes on to
            // the caller of TakeItem.
            Assert.Equal(new[] { true }, results);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_immediate_take_plays_no_animation_and_no_sound_and_a_normal_one_fills_the_hand_after_its_animation(bool immediate)
    {
        using var f = new PlayerFixture();
        // The cup is given a take animation in both rows, so the immediate row proves that the
        // animation is skipped and not that there was none to play.
        var cup = f.Item("Cup", takeAnimation: true);
        var announced = new List<string>();
        foreach (var name in new[] { "OnItemBeforeTake", "OnItemTaked" })
            EventDelegate.GetEvent(name).AddListener((n, _) => announced.Add(n));
        var started = 0;
        f.Player.startAnimation += () => started++;
        var results = new List<bool>();

        Assert.True(f.Player.TakeItem(cup, results.Add, immediate, 0));

        if (immediate)
        {
            Assert.Same(cup, f.Player.leftHand);
            Assert.Equal(0, started);
            Assert.False(f.Animator.busy);
            // A frame passes before the sound is checked, so that a pickup sound starting a little
            // late would be caught too.
            f.Host.Step();
            Assert.False(PlayerFixture.Playing(Player.PickupSound));
            Assert.Equal(new[] { true }, results);
            return;
        }
        Assert.Null(f.Player.leftHand);
        // The take is split in two: the first event comes at once, while the second, the sound,
        // the pose and the callback wait until the item is in the hand.
        Assert.Equal(new[] { "OnItemBeforeTake" }, announced);
        Assert.Equal(1, started);
        // The separate hand sprites are hidden while the body plays the take, and come back with
        // the item.
        Assert.False(f.Renderer(Hand.Left).Enabled);
        f.Host.StepSeconds(0.4f);
        Assert.Null(f.Player.leftHand);
        Assert.Empty(results);

        // The steps add up to 0.4 and then 0.6 seconds, so the animation has to end between those
        // two moments. Changing the length of the fixture's take sequence means changing these
        // numbers.
        f.Host.StepSeconds(0.2f);
        Assert.Same(cup, f.Player.leftHand);
        Assert.Equal(new[] { "OnItemBeforeTake", "OnItemTaked" }, announced);
        Assert.True(PlayerFixture.Playing(Player.PickupSound));
        Assert.True(f.Renderer(Hand.Left).Enabled);
        Assert.Equal("left", f.Poses);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void Two_takes_in_progress_never_pick_the_same_hand_and_a_third_finds_no_hand()
    {
        using var f = new PlayerFixture();
        var cup = f.Item("Cup", takeAnimation: true);
        var plate = f.Item("Plate", takeAnimation: true);
        var basket = f.Item("Basket", twohand: true);

        Assert.True(f.Player.TakeItem(cup, null, false, 0));
        // Both takes ask for hand 0 while the hand fields are still null. The plate gets the right
        // because a take in progress reserves its hand; judging by the fields alone would send
        // both items to the left.
        Assert.True(f.Player.TakeItem(plate, null, false, 0));
        Assert.False(f.Player.TakeItem(basket, null, false, 0));
        Assert.False(f.Player.CanTake(f.Item("Spoon")));
        // An item that is already on its way to a hand cannot be taken a second time, which would
        // otherwise use up two hands for one cup.
        Assert.False(f.Player.TakeItem(cup, null, false, 0));
        f.Host.StepSeconds(1f);

        Assert.Same(cup, f.Player.leftHand);
        Assert.Same(plate, f.Player.rightHand);
        Assert.Equal("left right", f.Poses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_set_of_tools_is_refused_while_one_is_held_or_being_taken_and_the_other_hand_stays_free(bool firstTaken)
    {
        using var f = new PlayerFixture();
        var tools = f.Item<Tools>("Tools");
        if (firstTaken) f.Hold(tools);
        else
        {
            // With a take animation the first set is still on its way when the second is asked
            // for, so the hand fields are empty and the refusal must come from the take in
            // progress.
            tools.takeAnim = f.Sequence(false, "take");
            Assert.True(f.Player.TakeItem(tools, null, false, 0));
        }
        var second = f.Item<Tools>("Tools2");
        var results = new List<bool>();

        Assert.False(f.Player.CanTake(second));
        // The free right hand is asked for by name, so a lack of hands cannot be the reason: the
        // refusal is about the kind of item.
        Assert.False(f.Player.TakeItem(second, results.Add, false, 1));
        // Time for the first take to finish, so that both rows end with the tools in the left hand
        // and share the checks below.
        f.Host.StepSeconds(1f);

        Assert.Empty(results);
        Assert.Same(tools, f.Player.leftHand);
        Assert.Null(f.Player.rightHand);
        Assert.True(second.SceneObject.ActiveSelf);
        // Anything else still goes into the free hand.
        f.Hold(f.Item("Cup"));
        Assert.Equal("Cup", f.Player.rightHand!.Name);
    }

    [Fact]
    public void A_waiting_take_queues_one_take_command_as_step_one_and_finishes_the_asking_interaction_when_the_item_is_free()
    {
        using var f = new PlayerFixture();
        var baby = f.Baby();
        baby.waitForTake = true;
        // The probe's command starts as soon as it is added, so the baby's take is already queued
        // behind it when the sink is tapped. The order is then probe, take, sink.
        var asking = new TestCommandProbe(f, baby);
        var later = f.Commands.Tap(f.Scene.CreateObject("Sink"));

        Assert.True(f.Player.taking);
        Assert.Equal(3, f.Commands.Buffer.NumCommands());
        Assert.Single(f.Commands.Buffer.buffer, c => c.info.StartsWith("Take item ", StringComparison.Ordinal));
        Assert.StartsWith("Take item Baby", f.Commands.Buffer.buffer[1].info);
        // There are three commands but two numbers: the take is shown as step one and the sink as
        // step two.
        Assert.Equal(new[] { "1", "2" }, f.Commands.Texts());
        // While a waiting take is pending, other takes are refused, even an immediate one of a
        // free item with both hands empty.
        Assert.False(f.Player.TakeItem(f.Item("Cup"), null, true, 0));
        // Ten frames with the item still busy show that the take goes on waiting and neither gives
        // up nor reports early.
        f.Host.Step(10);
        Assert.Empty(asking.results);
        Assert.Null(f.Player.leftHand);

        baby.waitForTake = false;
        f.Host.Step(2);

        Assert.Equal(new[] { true }, asking.results);
        Assert.False(f.Player.taking);
        Assert.Same(baby, f.Player.leftHand);
        // The sink's command starts once, after the probe and the take have both left the queue; a
        // take that failed to finish would block everything behind it.
        Assert.Equal(1, later.Starts);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("gone")]
    public void The_queued_take_reports_false_when_its_take_is_refused_or_the_item_has_gone(string how)
    {
        using var f = new PlayerFixture();
        var baby = f.Baby();
        baby.waitForTake = true;
        var head = new TestCommandProbe(f, baby);
        Assert.Equal(2, f.Commands.Buffer.NumCommands());
        var takeCommand = f.Commands.Buffer.buffer[1];
        var reported = new List<bool>();
        takeCommand.OnFinish += reported.Add;

        if (how == "refused")
        {
            // The item turns busy again as its wait ends.
            baby.waitForTake = false;
            // The wait ends and the take is then tried, but an item in use is refused. This
            // reaches the failure after the wait, where the other row loses the item during it.
            baby.inUse = true;
        }
        else
        {
            f.Scene.Destroy(baby.SceneObject);
        }
        f.Host.Step(3);

        // The asking interaction is finished with true in both rows, and the failure shows in the
        // queued command's own OnFinish. Both must end, or the queue would stay blocked.
        Assert.Equal(new[] { true }, head.results);
        Assert.Equal(new[] { false }, reported);
        Assert.Null(f.Player.leftHand);
        Assert.Equal(0, f.Commands.Buffer.NumCommands());
    }

    [Fact]
    public void With_an_empty_queue_the_take_command_starts_at_once_waits_for_the_item_and_then_takes_it()
    {
        using var f = new PlayerFixture();
        var baby = f.Baby();
        baby.waitForTake = true;
        var results = new List<bool>();

        Assert.True(f.Player.TakeItem(baby, results.Add, true, 0));
        var command = Assert.Single(f.Commands.Buffer.buffer);
        // With nothing ahead of it the take command becomes the head and runs straight away, so
        // the waiting happens inside a running command and not in the queue.
        Assert.True(command.executing);
        var reported = new List<bool>();
        command.OnFinish += reported.Add;
        f.Host.Step(5);
        Assert.Empty(reported);

        baby.waitForTake = false;
        f.Host.Step(2);

        Assert.Equal(new[] { true }, reported);
        // Both the command and the original caller hear of the success, once each.
        Assert.Equal(new[] { true }, results);
        Assert.Same(baby, f.Player.leftHand);
        Assert.Equal(0, f.Commands.Buffer.NumCommands());
    }

    [Fact]
    public void A_reset_forgets_the_takes_in_progress_so_the_next_level_starts_with_free_hands()
    {
        using var f = new PlayerFixture();
        var cup = f.Item("Cup", takeAnimation: true);
        var baby = f.Baby();
        baby.waitForTake = true;
        var results = new List<string>();
        Assert.True(f.Player.TakeItem(cup, r => results.Add("cup " + r), false, 0));
        Assert.True(f.Player.TakeItem(baby, r => results.Add("baby " + r), true, 0));
        var takeCommand = Assert.Single(f.Commands.Buffer.buffer);
        takeCommand.OnFinish += r => results.Add("command " + r);

        f.Player.Reset();
        // One second is longer than the cup's take animation, so a take that had survived the
        // reset would have filled the hand by now.
        f.Host.StepSeconds(1f);

        Assert.False(f.Player.taking);
        Assert.Equal(0, f.Commands.Buffer.NumCommands());
        Assert.Null(f.Player.leftHand);
        // The queued command and the cup's take each report false once. The baby's own callback is
        // not called, because her take was still waiting, so callers cannot count on an answer
        // after a reset.
        Assert.Equal(new[] { "command False", "cup False" }, results);
        var plate = f.Item("Plate");
        f.Hold(plate);
        Assert.Same(plate, f.Player.leftHand);
    }

    /// <summary>
    /// The poses are rebuilt from the hands: a filled hand gives the pose of its side, and the baby
    /// adds both. The basket therefore ends with "left right", although right after its take the
    /// pose was "both" alone.
    /// </summary>
    [Theory]
    // What the hands hold, the poses after a full-body animation.
    [InlineData("basket", "left right")]
    [InlineData("baby+spoon", "left right both")]
    [InlineData("cup-right", "right")]
    public void During_a_full_body_animation_the_hands_hide_and_after_it_the_poses_follow_the_hands(string held, string poses)
    {
        using var f = new PlayerFixture();
        switch (held)
        {
            case "basket":
                f.Hold(f.Item("Basket", twohand: true));
                break;
            case "baby+spoon":
                f.Hold(f.Item("Spoon"));
                // The order matters: the spoon goes left first, and taking the baby then pushes it
                // to the right, so both hands are full.
                f.Hold(f.Baby());
                break;
            default:
                f.Hold(f.Item("Cup"), 1);
                break;
        }
        var log = new List<string>();
        f.Player.startAnimation += () => log.Add("start");
        f.Player.finishAnimation += () => log.Add("finish");

        f.Player.PlayAnimation(f.Sequence(false, "use", "stand"), s => log.Add("on start " + (s is not null)), () => log.Add("on finish"));
        f.Host.Step();
        Assert.Equal("", f.Poses);
        Assert.All(f.Hands.hands, h => Assert.False(h.sr!.Enabled));
        Assert.NotNull(f.Player.currentAnimation);

        Assert.True(f.Host.StepUntil(() => log.Contains("finish"), 60));

        Assert.Equal(poses, f.Poses);
        Assert.All(f.Hands.hands, h => Assert.True(h.sr!.Enabled));
        Assert.Null(f.Player.currentAnimation);
        // The general events enclose the caller's callbacks: listeners hear the start before the
        // caller does, and the finish after. The start callback is also given the sequence that is
        // playing.
        Assert.Equal(new[] { "start", "on start True", "on finish", "finish" }, log);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, false)]
    public void The_shrug_cuts_a_voice_line_that_has_just_begun_and_lets_a_longer_one_finish(float voiceAge, bool puzzled)
    {
        using var f = new PlayerFixture();
        SFXPlayer.Play(Player.TaskVoice, false, true, 1f, 0);
        f.Host.StepSeconds(voiceAge);
        var shrugged = 0;

        f.Player.Quandary(() => shrugged++);

        Assert.Equal(puzzled, PlayerFixture.Playing(Player.PuzzledSound));
        Assert.Equal(!puzzled, PlayerFixture.Playing(Player.TaskVoice));
        // The callback comes in both rows, whichever sound won, because the caller may be waiting
        // for it to go on.
        Assert.True(f.Host.StepUntil(() => shrugged > 0, 30));
    }

    [Fact]
    public void Without_a_voice_line_the_shrug_plays_the_puzzled_sound_and_ends_even_without_a_figure()
    {
        using var f = new PlayerFixture();
        f.Player.anim = null;
        var shrugged = 0;

        f.Player.Quandary(() => shrugged++);

        Assert.True(PlayerFixture.Playing(Player.PuzzledSound));
        // There is no animation to wait for, so the callback is made inside the call itself,
        // without a frame being stepped.
        Assert.Equal(1, shrugged);
    }

    [Fact]
    public void A_lost_level_drops_the_hidden_objects_it_no_longer_needs_and_a_second_chance_gives_the_poses_back()
    {
        using var f = new PlayerFixture();
        var needed = f.Item<HiddenObject>("Key");
        var unneeded = f.Item<HiddenObject>("Coin");
        f.Hold(needed);
        f.Hold(unneeded);
        // The hook sits on a shared instance, so it is cleared in the finally block even if Fail
        // throws. It marks the key as needed, which leaves the coin in the right hand as the one
        // to drop.
        HiddenObjectsManager.Instance.IsRequiredObject = h => ReferenceEquals(h, needed);
        try
        {
            f.Player.Fail();
        }
        finally
        {
            HiddenObjectsManager.Instance.IsRequiredObject = null;
        }

        Assert.Same(needed, f.Player.leftHand);
        Assert.Null(f.Player.rightHand);
        Assert.Equal("", f.Poses);
        Assert.All(f.Hands.hands, h => Assert.False(h.sr!.Enabled));

        f.Player.Continue();
        // The key stayed in the hand while its pose was off, so Continue can work out the pose
        // again from what is held.
        Assert.Equal("left", f.Poses);
        Assert.All(f.Hands.hands, h => Assert.True(h.sr!.Enabled));
    }

    [Fact]
    public void A_won_level_empties_the_slots_but_the_hands_keep_their_items()
    {
        using var f = new PlayerFixture();
        var cup = f.Item("Cup");
        f.Hold(cup);

        f.Player.Win();

        // Winning clears what is drawn and not what is held, so code that runs after a win may
        // still find the cup in the hand.
        Assert.Same(cup, f.Player.leftHand);
        Assert.Same(PlayerFixture.Empty, f.Slot(Hand.Left));
        Assert.Equal("", f.Poses);
        Assert.True(PlayerFixture.Playing(Player.HappySound));
    }

    [Fact]
    public void The_global_slot_is_the_started_mother_until_she_is_destroyed()
    {
        using var f = new PlayerFixture();
        Assert.Same(f.Player, Player.instance);

        f.Scene.Destroy(f.Player.SceneObject);
        // The frame lets the destruction take effect before the global slot is read.
        f.Host.Step();

        Assert.Null(Player.instance);
    }

    private static T Furniture<T>(PlayerFixture f, string name, float x) where T : Item, new()
    {
        var o = f.Scene.CreateObject(name);
        // Only the floor distance counts, not the depth.
        o.Transform.Position = new Vector3(x, 0, 3f);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Takes the place of the real chair: it records who was seated and reports success at once, so
    /// a handover can be checked without stepping frames.
    /// </summary>
    private sealed class TestChair : BabyChair
    {
        public readonly List<Item> seated = new();

        public override bool Apply(Item? item, Action<bool> onFinish)
        {
            seated.Add(item!);
            onFinish(true);
            return true;
        }
    }

    private sealed class TestTable : BabyTable
    {
        public readonly List<Item> seated = new();

        public override bool Apply(Item? item, Action<bool> onFinish)
        {
            seated.Add(item!);
            onFinish(true);
            return true;
        }
    }

    // An interaction at the head of the queue that asks for the waiting item.
    private sealed class TestCommandProbe
    {
        public readonly List<bool> results = new();

        public TestCommandProbe(PlayerFixture f, Item item)
        {
            // The command finishes when the take's callback runs and not before, so the probe
            // stays at the head of the queue for as long as the item keeps it waiting.
            var command = new Lumora.Game.Characters.Commands.Command(done => f.Player.TakeItem(item, r =>
            {
                results.Add(r);
                done(r);
            }, true, 0)) { info = "Interact with " + item.Name };
            Assert.True(f.Commands.Buffer.Add(command));
        }
    }
}
