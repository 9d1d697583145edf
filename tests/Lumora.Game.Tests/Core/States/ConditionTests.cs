/*
 * Pins down when conditions raise their change event and how several are combined into one. Each
 * test collects the raised values and compares them with the changes made, so a superfluous event
 * fails as surely as a missing one. The random condition is stepped through simulated time in a
 * headless host instead of waiting on a real clock.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.States;

namespace Lumora.Game.Tests.Core.States;

public sealed class ConditionTests
{
    [Fact]
    public void A_condition_reports_changes_only()
    {
        var condition = new Condition();
        var seen = new List<bool>();
        condition.OnChanged += seen.Add;

        // A new condition is already false, so this raises nothing, and neither does the repeated
        // true below: four assignments give two events.
        condition.Value = false;
        condition.Value = true;
        condition.Value = true;
        condition.Value = false;

        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_complex_condition_needs_an_allower_and_no_forbidder()
    {
        var complex = new ComplexCondition();
        var seen = new List<bool>();
        complex.OnChanged += seen.Add;
        Assert.False(complex.Value);

        var allower = new Condition { Value = true };
        var forbidder = new Condition { Value = true };
        // The forbidder goes in first, so the combined value stays false when the true allower
        // arrives and no event is raised.
        complex.AddForbider(forbidder);
        complex.AddAllower(allower);
        Assert.False(complex.Value);
        Assert.Empty(seen);

        forbidder.Value = false;
        Assert.True(complex.Value);
        Assert.Equal(new[] { true }, seen);

        // A second allower turning true changes nothing combined, so nothing is raised.
        var other = new Condition();
        complex.AddAllower(other);
        other.Value = true;
        // The second allower is still true, so the combined value holds; it drops when that one
        // turns false as well.
        allower.Value = false;
        Assert.Equal(new[] { true }, seen);

        other.Value = false;
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_complex_condition_ignores_itself_nothing_and_repeats()
    {
        var complex = new ComplexCondition();
        var allower = new Condition();
        var raised = 0;
        complex.OnChanged += _ => raised++;

        // Adding the condition to itself, adding null and adding the same allower twice must all
        // be harmless: one change of the allower gives one event.
        complex.AddAllower(complex);
        complex.AddAllower(null);
        complex.AddAllower(allower);
        complex.AddAllower(allower);
        allower.Value = true;

        Assert.True(complex.Value);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_complex_condition_announces_a_true_allower_as_soon_as_it_is_added()
    {
        var complex = new ComplexCondition();
        var seen = new List<bool>();
        complex.OnChanged += seen.Add;

        complex.AddAllower(new Condition { Value = true });

        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void A_random_condition_flips_after_spans_between_its_bounds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // The fixed seed makes the run repeatable. Spans of 1 to 2 seconds over 20 seconds give
        // between 20 / 2 = 10 and 20 / 1 = 20 flips.
        var condition = new RandomCondition(1, 2, new Random(7));
        var flips = new List<double>();
        condition.OnChanged += _ => flips.Add(host.App.Time.TimePrecise);

        host.StepSeconds(20);

        Assert.InRange(flips.Count, 10, 20);
        // Flips fall on frames of 0.1 seconds, so each span may miss its bounds by one frame: 1 -
        // 0.1 = 0.9 and 2 + 0.1 = 2.1.
        for (var i = 1; i < flips.Count; i++) Assert.InRange(flips[i] - flips[i - 1], 0.9, 2.1);
        // The value starts false, so an odd number of flips leaves it true.
        Assert.Equal(flips.Count % 2 == 1, condition.Value);

        condition.Dispose();
        var count = flips.Count;
        // With spans of at most 2 seconds, a condition that was still running would flip at least
        // twice in this time.
        host.StepSeconds(5);
        Assert.Equal(count, flips.Count);
    }
}
