/*
 * Checks a state machine whose transitions fire in two ways: at once when a watched condition
 * turns true, or on Update when a condition is already true. A fresh machine with three probe
 * states is built for each test. The probes write their enters and exits to one shared journal,
 * while a handler records each change as a from-to pair, so the tests can check both the order of
 * the calls and the reported states. Removal of states and transitions is covered as well,
 * including where the machine goes when its current state disappears.
 */
using Lumora.Game.Core.States;

namespace Lumora.Game.Tests.Core.States;

public sealed class FinitStateMachineTests
{
    /// <summary>
    /// Shared by the three probes, so that the exit of one state and the enter of the next appear
    /// in their true order.
    /// </summary>
    private readonly List<string> journal = new();
    private readonly List<string> changes = new();
    private readonly FinitStateMachine fsm = new();
    private readonly StateProbe a;
    private readonly StateProbe b;
    private readonly StateProbe c;

    public FinitStateMachineTests()
    {
        a = new StateProbe("A", journal);
        b = new StateProbe("B", journal);
        c = new StateProbe("C", journal);
        fsm.AddState(a);
        fsm.AddState(b);
        fsm.AddState(c);
        // Either side may be null, when the machine comes from or goes to no state; it is then
        // written as "none", as in "none>A".
        fsm.OnStateChanged += (from, to) => changes.Add((from?.Name ?? "none") + ">" + (to?.Name ?? "none"));
    }

    [Fact]
    public void Switching_exits_the_old_state_enters_the_new_and_reports_both()
    {
        fsm.SetState(a);
        fsm.SetState(b);
        // Null is a valid target: the current state is exited, nothing is entered and the machine
        // is left without a state.
        fsm.SetState(null);

        Assert.Equal(new[] { "enter A", "exit A", "enter B", "exit B" }, journal);
        Assert.Equal(new[] { "none>A", "A>B", "B>none" }, changes);
        Assert.Null(fsm.State);
    }

    [Fact]
    public void Setting_the_current_state_again_does_nothing()
    {
        fsm.SetState(a);
        journal.Clear();
        changes.Clear();

        fsm.SetState(a);

        Assert.Empty(journal);
        Assert.Empty(changes);
    }

    [Fact]
    public void States_are_added_once_and_found_by_their_exact_name()
    {
        // The state is already there from the constructor, so the count stays at 3.
        fsm.AddState(a);

        Assert.Equal(3, fsm.States.Count);
        Assert.Same(b, fsm.GetState("B"));
        Assert.Null(fsm.GetState("b"));
        Assert.Null(fsm.GetState("D"));
    }

    [Fact]
    public void A_condition_turning_true_in_the_from_state_switches_without_Update()
    {
        var go = new Condition();
        fsm.AddTransition(a, b, go);
        fsm.SetState(a);

        go.Value = true;
        Assert.Same(b, fsm.State);

        // Back in A with the condition still true: staying true is no change, and false never fires.
        fsm.SetState(a);
        go.Value = true;
        go.Value = false;
        Assert.Same(a, fsm.State);
    }

    [Fact]
    public void A_condition_turning_true_in_another_state_does_nothing()
    {
        var go = new Condition();
        fsm.AddTransition(a, b, go);
        fsm.SetState(c);

        // The transition starts at A while the machine is in C, so the change passes without
        // effect.
        go.Value = true;

        Assert.Same(c, fsm.State);
    }

    [Fact]
    public void A_transition_from_no_state_fires_while_the_machine_has_none()
    {
        var go = new Condition();
        // A null source stands for "no state", which is where a new machine begins.
        fsm.AddTransition(null, b, go);

        go.Value = true;

        Assert.Same(b, fsm.State);
    }

    [Fact]
    public void Update_takes_the_first_true_transition_in_the_order_added_and_only_one()
    {
        // The conditions are true before they are added, so no change event can fire them and
        // Update has to find them. From A, the first Update takes A to C, because it was added
        // before A to B. C to A is true as well, but has to wait for the second Update.
        fsm.AddTransition(a, c, new Condition { Value = true });
        fsm.AddTransition(a, b, new Condition { Value = true });
        fsm.AddTransition(c, a, new Condition { Value = true });
        fsm.SetState(a);

        fsm.Update();
        Assert.Same(c, fsm.State);

        fsm.Update();
        Assert.Same(a, fsm.State);
    }

    /// <summary>
    /// Each name selects one call in the switch below that the machine must ignore.
    /// </summary>
    public static TheoryData<string> UselessTransitions => new() { "same state", "no target", "no condition" };

    [Theory]
    [MemberData(nameof(UselessTransitions))]
    public void A_transition_to_itself_or_to_nothing_is_not_added(string kind)
    {
        var go = new Condition();
        switch (kind)
        {
            case "same state": fsm.AddTransition(a, a, go); break;
            case "no target": fsm.AddTransition(a, null, go); break;
            case "no condition": fsm.AddTransition(a, b, null); break;
        }
        fsm.SetState(a);
        journal.Clear();

        // Tries both ways of firing, the change event and Update, so a transition that was wrongly
        // kept would show up in either.
        go.Value = true;
        fsm.Update();

        Assert.Same(a, fsm.State);
        Assert.Empty(journal);
    }

    [Fact]
    public void Removed_conditions_no_longer_switch()
    {
        var first = new Condition();
        var second = new Condition();
        fsm.AddTransition(a, b, first);
        fsm.AddTransition(a, b, second);
        fsm.SetState(a);

        // With a condition given, just that transition is removed and the one on the second
        // condition remains; the later call without a condition removes that one too.
        fsm.RemoveTransition(a, b, first);
        first.Value = true;
        fsm.Update();
        Assert.Same(a, fsm.State);

        fsm.RemoveTransition(a, b);
        second.Value = true;
        fsm.Update();
        Assert.Same(a, fsm.State);
    }

    [Fact]
    public void Removing_the_current_state_moves_to_the_target_of_its_first_transition()
    {
        var toC = new Condition();
        // Added first but starting at B, so it must not count as the first transition of A. The
        // one to C does, and its target is taken although its condition is false.
        fsm.AddTransition(b, a, new Condition());
        fsm.AddTransition(a, c, toC);
        fsm.AddTransition(a, b, new Condition());
        fsm.SetState(a);

        fsm.RemoveState(a);

        Assert.Same(c, fsm.State);
        Assert.Null(fsm.GetState("A"));
        // The dropped transition no longer watches its condition.
        fsm.SetState(b);
        toC.Value = true;
        Assert.Same(b, fsm.State);
    }

    [Fact]
    public void Removing_the_current_state_without_transitions_falls_back_to_the_first_state_then_to_none()
    {
        fsm.SetState(b);
        // With no transitions to follow, the machine falls back to the first state left in the
        // order added: removing B from A, B, C gives A. Removing C then changes nothing, and
        // removing A leaves no state to fall back to.
        fsm.RemoveState(b);
        Assert.Same(a, fsm.State);

        fsm.RemoveState(c);
        Assert.Same(a, fsm.State);

        fsm.RemoveState(a);
        Assert.Null(fsm.State);
    }

    [Fact]
    public void Removing_a_state_that_is_not_current_keeps_the_current_one()
    {
        fsm.SetState(a);
        changes.Clear();

        fsm.RemoveState(b);
        // Removing a state that was never added is accepted and changes nothing.
        fsm.RemoveState(new StateProbe("X", journal));

        Assert.Same(a, fsm.State);
        Assert.Empty(changes);
    }
}
