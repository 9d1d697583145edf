/*
 * Drives a real command buffer with test commands that count their starts and frames and finish
 * when told to, to pin down the rules of the queue. Each test builds its own CommandsFixture
 * without the step markers, so the buffer is exercised alone. The executing command stays at the
 * head of the queue until it reports its finish, so the counts checked here include it. Clearing
 * goes through the event named by ClearEventName rather than a call on the buffer, while adding,
 * inserting, replacing and resetting are direct calls.
 */
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Commands;

public class ImplementCommandBufferTests
{
    [Fact]
    public void Commands_run_one_at_a_time_in_queue_order_and_the_head_is_ticked_every_frame()
    {
        using var f = new CommandsFixture(withSteps: false);
        var a = new TestCommand("a");
        var b = new TestCommand("b");

        Assert.True(f.Buffer.Add(a.Command));
        // Adding to an empty queue starts the command inside Add, before any frame is stepped.
        Assert.Equal(1, a.Starts);
        Assert.True(f.Buffer.Add(b.Command));
        Assert.Equal(0, b.Starts);
        // The next command is the first one waiting behind the head; asking for it does not take
        // it out.
        Assert.Same(b.Command, f.Buffer.GetNextCommand());

        f.Host.Step(3);
        Assert.Equal(0, b.Frames);
        // Only a lower bound is checked for the head, while the waiting command must have had no
        // frame at all.
        Assert.True(a.Frames >= 3);

        a.Finish();
        // No frame is stepped after the finish, so the next start has to happen within the Finish
        // call itself.
        Assert.Equal(1, b.Starts);
        Assert.Same(b.Command, f.Buffer.currentCommand);
        Assert.Null(f.Buffer.GetNextCommand());
        Assert.Same(f.Buffer, CommandBuffer.Instance);
    }

    [Fact]
    public void Commands_that_finish_inside_Execute_let_the_next_start_at_once_still_one_at_a_time()
    {
        using var f = new CommandsFixture(withSteps: false);
        var a = new TestCommand("a");
        var quick1 = new TestCommand("q1", finishAtOnce: true);
        var quick2 = new TestCommand("q2", finishAtOnce: true);
        var last = new TestCommand("last");
        f.Buffer.Add(a.Command);
        f.Buffer.Add(quick1.Command);
        f.Buffer.Add(quick2.Command);
        f.Buffer.Add(last.Command);

        // This one call runs through the whole chain: a leaves, q1 starts and finishes, q2 does
        // the same, and last starts and stays as the only command.
        a.Finish();

        Assert.Equal(new[] { 1, 1, 1 }, new[] { quick1.Starts, quick2.Starts, last.Starts });
        Assert.Equal(1, f.Buffer.NumCommands());
        Assert.Same(last.Command, f.Buffer.currentCommand);
    }

    [Fact]
    public void A_finish_from_a_command_that_is_not_the_head_changes_nothing()
    {
        using var f = new CommandsFixture(withSteps: false);
        var head = new TestCommand("head");
        var next = new TestCommand("next");
        f.Buffer.Add(head.Command);
        f.Buffer.Add(next.Command);
        // The clear drops next and keeps the executing head, so the queue becomes head and then,
        // after the add, head and fresh.
        EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger();
        var fresh = new TestCommand("fresh");
        f.Buffer.Add(fresh.Command);

        // A dropped command that was never started must not pop the executing head.
        next.Command.Execute();
        next.Finish();

        // Had the stray finish popped the head, one command would be left and fresh would have
        // started.
        Assert.Equal(2, f.Buffer.NumCommands());
        Assert.Same(head.Command, f.Buffer.currentCommand);
        Assert.Equal(0, fresh.Starts);
    }

    /// <summary>
    /// The lengths leave 0 to 3 commands waiting behind the head, so both nothing to drop and
    /// several to drop are covered.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Clearing_keeps_the_executing_head_alone_whatever_the_length(int length)
    {
        using var f = new CommandsFixture(withSteps: false);
        var commands = Enumerable.Range(0, length).Select(i => new TestCommand("c" + i)).ToArray();
        foreach (var c in commands) f.Buffer.Add(c.Command);

        EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger();

        Assert.Equal(1, f.Buffer.NumCommands());
        Assert.Same(commands[0].Command, f.Buffer.buffer[0]);
        // The kept head still ends normally: its finish empties the queue and starts none of the
        // dropped commands.
        commands[0].Finish();
        Assert.Equal(0, f.Buffer.NumCommands());
        Assert.Null(f.Buffer.currentCommand);
        Assert.All(commands.Skip(1), c => Assert.Equal(0, c.Starts));
    }

    [Fact]
    public void Inserting_at_zero_puts_the_command_right_behind_the_head_without_announcing_it()
    {
        using var f = new CommandsFixture(withSteps: false);
        var announced = new List<ICommand>();
        f.Buffer.OnNewCommand += announced.Add;
        var head = new TestCommand("head");
        var tail = new TestCommand("tail");
        var inserted = new TestCommand("inserted");
        f.Buffer.Add(head.Command);
        f.Buffer.Add(tail.Command);

        // The index counts waiting commands, not buffer positions, so 0 lands at buffer position 1
        // and can't displace the executing head.
        Assert.True(f.Buffer.Insert(0, inserted.Command));

        Assert.Equal(new ICommand[] { head.Command, inserted.Command, tail.Command }, f.Buffer.buffer);
        // OnNewCommand is raised by Add but not by Insert, so listeners see only head and tail.
        Assert.Equal(new ICommand[] { head.Command, tail.Command }, announced);
        Assert.False(f.Buffer.Insert(0, null!));
    }

    /// <summary>
    /// With nothing queued the inserted command becomes the head and starts, whatever the index;
    /// with one queued, index 5 is past the end, so it goes last and waits.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    public void Inserting_beyond_the_end_appends_and_starts_a_command_left_alone(int index, int queued)
    {
        using var f = new CommandsFixture(withSteps: false);
        for (var i = 0; i < queued; i++) f.Buffer.Add(new TestCommand("q" + i).Command);
        var inserted = new TestCommand("inserted");

        Assert.True(f.Buffer.Insert(index, inserted.Command));

        Assert.Same(inserted.Command, f.Buffer.buffer[^1]);
        Assert.Equal(queued == 0 ? 1 : 0, inserted.Starts);
    }

    [Fact]
    public void A_full_queue_refuses_adds_and_inserts()
    {
        using var f = new CommandsFixture(withSteps: false);
        // The limit includes the executing command: a runs, b waits, and a length of 2 is already
        // full.
        f.Buffer.maxLength = 2;
        f.Buffer.Add(new TestCommand("a").Command);
        f.Buffer.Add(new TestCommand("b").Command);

        Assert.False(f.Buffer.Add(new TestCommand("c").Command));
        Assert.False(f.Buffer.Insert(0, new TestCommand("d").Command));
        Assert.Equal(2, f.Buffer.NumCommands());
    }

    [Fact]
    public void A_reset_lets_go_of_the_running_command_so_its_late_finish_starts_nothing()
    {
        using var f = new CommandsFixture(withSteps: false);
        var running = new TestCommand("running");
        f.Buffer.Add(running.Command);
        f.Buffer.Reset(ok => Assert.True(ok));
        var after = new TestCommand("after");
        var next = new TestCommand("next");
        f.Buffer.Add(after.Command);
        f.Buffer.Add(next.Command);

        // This finish comes from a command the reset dropped. If it were taken for the head's,
        // after would be popped and next would start.
        running.Finish();

        Assert.Same(after.Command, f.Buffer.currentCommand);
        Assert.Equal(2, f.Buffer.NumCommands());
        Assert.Equal(0, next.Starts);
    }

    /// <summary>
    /// With a executing at 0 and b waiting at 1, only 1 can be replaced; unlike Insert's index,
    /// this position counts the head.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Replace_overwrites_only_a_waiting_position(int position, bool accepted)
    {
        using var f = new CommandsFixture(withSteps: false);
        f.Buffer.Add(new TestCommand("a").Command);
        f.Buffer.Add(new TestCommand("b").Command);
        var replacement = new TestCommand("r").Command;

        Assert.Equal(accepted, f.Buffer.Replace(position, replacement));
        Assert.Equal(accepted, f.Buffer.buffer.Contains(replacement));
        // Position 1 is valid here, so the refusal is due to the null command alone.
        Assert.False(f.Buffer.Replace(1, null!));
    }
}
