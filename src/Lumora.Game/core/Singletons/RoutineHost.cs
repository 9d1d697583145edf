using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;

namespace Lumora.Game.Core.Singletons;

/// <summary>
/// Routines that belong to no object and survive scene loads, run by the application's global
/// routine scheduler, and a cache of timed waits shared by every routine that waits the same
/// number of seconds. Main thread only.
/// </summary>
public static class RoutineHost
{
    private static readonly Dictionary<float, WaitSeconds> waits = new();
    private static readonly List<(IEnumerator Routine, RoutineHandle Handle)> started = new();

    public static RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        started.RemoveAll(static s => !s.Handle.IsRunning);
        var handle = Scheduler.Start(routine);
        if (handle.IsRunning) started.Add((routine, handle));
        return handle;
    }

    public static void StopRoutine(RoutineHandle handle) => Application.Current?.GlobalRoutines.Stop(handle);

    /// <summary>Stops a routine started here, found by its iterator; anything else is ignored.</summary>
    public static void StopRoutine(IEnumerator routine)
    {
        if (routine is null) return;
        for (var i = started.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(started[i].Routine, routine)) continue;
            StopRoutine(started[i].Handle);
            started.RemoveAt(i);
        }
    }

    /// <summary>The shared wait of exactly <paramref name="time"/> seconds of scaled time.</summary>
    public static WaitSeconds GetWait(float time)
    {
        if (!waits.TryGetValue(time, out var wait)) waits[time] = wait = new WaitSeconds(time);
        return wait;
    }

    private static RoutineScheduler Scheduler =>
        Application.Current?.GlobalRoutines ?? throw new InvalidOperationException("Routines need a running application.");
}
