using System.Collections;
using System.Runtime.ExceptionServices;

namespace Lumora.Game.Core.Content;

/// <summary>Lets a routine wait for a task.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// A routine that waits one frame at a time until <paramref name="task"/> has completed and
    /// then ends; a faulted task's own exception is raised inside the routine (a cancelled task
    /// just ends it).
    /// </summary>
    public static IEnumerator AsIEnumerator(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted && task.Exception is { } error) ExceptionDispatchInfo.Capture(error.InnerException ?? error).Throw();
    }
}
