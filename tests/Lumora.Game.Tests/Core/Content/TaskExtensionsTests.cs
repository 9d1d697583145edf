/*
 * Covers how a task wrapped as a routine ends when the task succeeds, faults or is cancelled.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

public sealed class TaskExtensionsTests
{
    [Fact]
    public void The_routine_ends_in_the_frame_after_the_task_completes()
    {
        using var host = new HeadlessHost();
        var source = new TaskCompletionSource();
        var handle = host.App.GlobalRoutines.Start(source.Task.AsIEnumerator());

        host.Step(3);
        Assert.True(handle.IsRunning);

        source.SetResult();
        // Completing the task does not end the routine by itself; it notices only when the next
        // frame steps it.
        Assert.True(handle.IsRunning);
        host.Step();
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// The exception arrives as its own type, not wrapped in an AggregateException.
    /// </summary>
    [Fact]
    public void A_faulted_task_raises_its_own_exception_in_the_routine()
    {
        var routine = Task.FromException(new InvalidDataException("broken")).AsIEnumerator();

        var raised = Assert.Throws<InvalidDataException>(() => routine.MoveNext());
        Assert.Equal("broken", raised.Message);
    }

    /// <summary>
    /// Unlike a fault, cancellation raises nothing, so the routine's caller cannot tell it from
    /// success.
    /// </summary>
    [Fact]
    public void A_cancelled_task_just_ends_the_routine()
    {
        var routine = Task.FromCanceled(new CancellationToken(canceled: true)).AsIEnumerator();

        Assert.False(routine.MoveNext());
    }
}
