/*
 * Runs level 3's tutorial in a LessonFixture, whose callback seeds the stored settings before the
 * game starts. Where the follower plays the lesson, its journal of taps is the evidence: the tests
 * join it into one string and look for sequences in it. The workshop half is tested from a filled
 * wallet and from a stored claim. The last two tests set the skip key to go straight to the level,
 * wait until the tutorial's allowedItem is the toy, and from there time the finger or tap the
 * wrong character.
 */
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Places;
using Lumora.Game.Economy.Workshop;
using Lumora.Engine.UI;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>Level 3's tutorial in the shipped game: the workshop lesson in the menu, its resumed claim, and the bear.</summary>
public sealed class ToyTutorialTests
{
    /// <summary>
    /// Covers the whole path: the order, the claim, the bear, the baby and then the rest of the
    /// level, which must still be winnable once the tutorial lets go.
    /// </summary>
    [Fact]
    public void AFreshPlayerOrdersAnUpgradeTakesItFindsTheBearAndWinsTheLevel()
    {
        using var game = new LessonFixture(3, stored => stored.SetString("Wallet_happiness_", "200"));
        var journal = game.Find<JournalPanelControl>();
        var bear = HiddenObjectsManager.Instance.Get(ToyTutorial.Toy)!;
        // Checked before any play, so a misplaced bear is reported as such and not as a lesson
        // that got stuck.
        Assert.True(Vector3.Distance(bear.Transform.Position, SpecialPoint.Get(ToyTutorial.ToyPoint)!.Transform.Position) < LessonTutorial.NearDistance, "the bear is not on its shelf");

        var tutorial = game.PlayTutorial<ToyTutorial>();

        var journey = string.Join("; ", game.Follower.Journal);
        // StartsWith fixes the beginning of the route, so no other tap may come before or between
        // these three.
        Assert.StartsWith("close the hint; press Journal; press Upgrade", journey, StringComparison.Ordinal);
        Assert.Contains("press Claim", journey, StringComparison.Ordinal);
        // One unbroken piece of the joined journal, so the three entries must follow each other
        // directly.
        Assert.Contains("tap Bear; tap Baby; close the hint", journey, StringComparison.Ordinal);
        Assert.Equal(1, game.Stored.GetInt(ToyTutorial.SkipKey, 0));
        Assert.Equal(0, game.Stored.GetInt(ToyTutorial.ClaimKey, 0));
        Assert.Empty(journal.orders);
        Assert.False(journal.IsOpen, "the lesson left the journal open");
        // The lesson may upgrade any of the three items, so their levels are added up: 0 + 1 + 0 =
        // 1 passes, while no upgrade or two of them fail.
        Assert.Equal(1, journal.LoadItemLevel(journal.items.FindIndex(i => i.NameKey == "workshop_oven")) + journal.LoadItemLevel(journal.items.FindIndex(i => i.NameKey == "workshop_apples")) + journal.LoadItemLevel(journal.items.FindIndex(i => i.NameKey == "workshop_dining_table")));
        game.AssertNothingHeld();
        Assert.True(game.PlayToTheEnd(3), "the level was not won after the lesson");
    }

    // The hint says the delivery takes a while and shows its timer: while it is up the timer it
    // points at is on the screen and counts down, and the upgrade arrives as the timer runs out,
    // so the next hint ("Your delivery is here") tells the truth. The calendar runs with the frames,
    // as the window's does.
    [Fact]
    public void TheDeliveryHintShowsItsTimerCountingDownAndTheUpgradeArrivesWhenItRunsOut()
    {
        using var game = new LessonFixture(3, stored => stored.SetString("Wallet_happiness_", "200"));
        var journal = game.Find<JournalPanelControl>();
        var tutorial = game.Lesson<ToyTutorial>();
        // The hints are recognised by their shown text, so both are looked up under their keys in
        // the current language first.
        var timerHint = Localizer.GetString("house1_level03menu_tutorial04", "")!;
        var hereHint = Localizer.GetString("house1_level03menu_tutorial05", "")!;
        var seen = new List<string>();
        var hidden = 0;
        // Has three states: null until the next hint appears, then whether the order had arrived
        // at that moment. Leaving null also ends the loop.
        bool? arrivedAtNextHint = null;
        for (var frame = 0; frame < 30 * 240 && !tutorial.tutorialFinished && arrivedAtNextHint is null; frame++)
        {
            game.PlayerFrame();
            // Moves the calendar by exactly one frame's time after each frame, so the delivery's
            // clock and the game's clock stay in step.
            game.Calendar.Advance(TimeSpan.FromSeconds(game.Host.FrameTime));
            // Counts as no hint while the card is hidden, so text left over on it is not taken for
            // a shown hint.
            var hint = game.Overlay.IsHintShown ? game.Overlay.hintText?.Value : null;
            if (hint == timerHint)
            {
                // The element the lesson highlights, as it finds it.
                if (TutorialManager.GetElement2("DeliveryTimer", out var element) && element!.SceneObject.ActiveInHierarchy)
                    seen.Add(element.SceneObject.GetComponentInChildren<Text>()!.Value);
                else hidden++;
            }
            else if (hint == hereHint && seen.Count > 0)
                arrivedAtNextHint = journal.orders.Count == 1 && journal.CheckOrder(journal.orders[0]);
        }

        // Guards the next check: with no timer frame seen at all, zero hidden frames would prove
        // nothing.
        Assert.True(seen.Count > 0, "the timer hint never showed its timer; frames with it hidden: " + hidden + "; taps: " + game.Journal);
        Assert.Equal(0, hidden);
        // Many frames show the same second, so repeats are folded: 03, 03, 02, 02, 01 becomes 03,
        // 02, 01.
        var countdown = seen.Distinct().ToList();
        Assert.True(countdown.Count >= 2, "the timer stood still: " + string.Join(", ", countdown));
        // Allows only 00:00:00 to 00:00:03, so the promised wait stays within a few seconds.
        Assert.All(countdown, t => Assert.Matches("^00:00:0[0-3]$", t));
        // The texts have a fixed width, so ordinal order is also time order, and a list equal to
        // its own descending sort was first seen counting down.
        Assert.Equal(countdown.OrderByDescending(t => t, StringComparer.Ordinal), countdown);
        Assert.Equal("00:00:00", countdown[^1]);
        // A null fails here too, so the next hint must really have come up before the loop ended.
        Assert.True(arrivedAtNextHint, "the upgrade had not arrived when the hint said it was here");
    }

    // A pending claim stored by an earlier run: with the order still in the journal the delivery
    // box leads to its claim; without one (the flag outlived its order) nothing waits for it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoredClaimIsLedToItsDeliveryOnlyWhileTheJournalHoldsTheOrder(bool orderKept)
    {
        using var game = new LessonFixture(3, stored =>
        {
            stored.SetInt(ToyTutorial.SkipKey, 1);
            stored.SetInt(ToyTutorial.ClaimKey, 1);
            // Leaves the two keys set with no order behind them, which is the case of the flag
            // that outlived its order.
            if (!orderKept) return;
            // The journal keeps the number of orders and each order under separate keys, so both
            // are written: a count of 1 and the order at index 0 for house 1.
            stored.SetInt(JournalPanelControl.CountKey(1), 1);
            stored.SetString(JournalPanelControl.OrderKey(1, 0), JournalPanelControl.OrderJson(new JournalPanelControl.Order
            {
                itemName = "workshop_oven", itemID = 0, house = 1, deliveryTime = LessonFixture.Start.UtcDateTime.AddHours(1),
            }));
        });

        game.PlayTutorial<ToyTutorial>();

        var journey = string.Join("; ", game.Follower.Journal);
        // Comparing the two booleans covers both cases at once: a kept order needs the claim
        // press, a missing one must not show it.
        Assert.True(orderKept == journey.Contains("press Claim", StringComparison.Ordinal), "the lesson's taps: " + journey);
        Assert.DoesNotContain("press Journal", journey, StringComparison.Ordinal);
        // Holds for both cases: the claim is either taken or dropped, and the key ends at 0.
        Assert.Equal(0, game.Stored.GetInt(ToyTutorial.ClaimKey, 0));
        Assert.Empty(game.Find<JournalPanelControl>().orders);
        game.AssertNothingHeld();
    }

    [Fact]
    public void TheFingerComesToTheBearOnlyAfterFiveSecondsWithoutATap()
    {
        // Skips the workshop lesson, so the test begins with the level itself.
        using var game = new LessonFixture(3, stored => stored.SetInt(ToyTutorial.SkipKey, 1));
        var tutorial = game.Find<ToyTutorial>();
        var overlay = game.Find<TutorialManager>();
        Assert.True(game.PlayUntil(() => game.Started), "the level did not start");
        // The waiting time is measured from here, the moment the lesson starts to accept the bear.
        Assert.True(game.Host.StepUntil(() => tutorial.allowedItem is Toy, 300), "the bear was never asked for: " + game.Describe());

        // 4.5 seconds without a finger and then 1 more with it put its arrival between 4.5 and 5.5
        // seconds.
        game.Host.StepSeconds(4.5f);
        Assert.False(overlay.IsFingerShown(), "the finger came before the player had time to look");
        game.Host.StepSeconds(1f);
        Assert.True(overlay.IsFingerShown(), "no finger after five seconds");
        Assert.Same(tutorial.allowedItem!.SceneObject.Transform, overlay.fingerTarget);
    }

    [Fact]
    public void ATapOnTheBabyBeforeTheLessonAsksForHerGetsAShrugAndNoWalk()
    {
        using var game = new LessonFixture(3, stored => stored.SetInt(ToyTutorial.SkipKey, 1));
        var tutorial = game.Find<ToyTutorial>();
        Assert.True(game.PlayUntil(() => game.Started), "the level did not start");
        Assert.True(game.Host.StepUntil(() => tutorial.allowedItem is Toy, 300), "the bear was never asked for: " + game.Describe());
        var bear = (Toy)tutorial.allowedItem!;
        // Aims at the collider's centre, since the collider is what a tap has to hit.
        game.Tap(new Vector3(bear.SceneObject.GetComponentInChildren<Collider2D>()!.Bounds.Center, 0));

        // On her way to the bear the baby is not the lesson's yet.
        var baby = CharactersManager.Instance.Get("Baby")!;
        var mother = Player.instance!;
        // Cast to the concrete buffer to read its queued commands, where a walk would show up by
        // its info text.
        var buffer = (ImplementCommandBuffer)CommandBuffer.Instance!;
        Assert.NotSame(baby, tutorial.allowedItem);
        game.Tap(new Vector3(baby.SceneObject.GetComponentInChildren<Collider2D>()!.Bounds.Center, 0));
        // Only a walk to the baby is ruled out; the walk to the bear may still be queued.
        Assert.DoesNotContain(buffer.buffer, c => c.info.StartsWith("Walk to Baby", StringComparison.Ordinal));

        var shrugged = false;
        Assert.True(game.Host.StepUntil(() =>
        {
            // Latched with |=, so a shrug seen in any frame counts: the animation must be busy and
            // playing the mother's quandryAnim.
            shrugged |= mother.anim!.busy && mother.anim.currSettings == mother.quandryAnim;
            return shrugged;
        }, 600), "the refused tap left no sign");
        // The refused tap must not cut into the errand: by the time she shrugs, one of her hands
        // already holds the bear.
        Assert.True(mother.leftHand == bear || mother.rightHand == bear, "the shrug came before she had the bear");
    }
}
