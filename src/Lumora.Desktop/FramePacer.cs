using System.Diagnostics;

namespace Lumora.Desktop;

/// <summary>
/// Holds frames to the application's frame rate by sleeping out what is left of each frame. The
/// window's own wait spins on the clock for the last part of every frame, a steady cost while the
/// game idles; a sleep gives the processor back, and a frame that starts a little late is of no
/// consequence to a game that reads its own clock. A frame that overran is not waited for at all
/// (a loading frame that took 100 ms would otherwise hold the next one back by a whole period) and
/// starts the count afresh instead of rushing the next ones.
/// </summary>
internal sealed class FramePacer
{
    private long next;

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; no wait when it is 0 or less (uncapped).</summary>
    public void Wait(int framesPerSecond)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            next = now;
            return;
        }
        // The first frame's start is not known, so there is nothing to hold it to: the count starts here.
        if (next == 0)
        {
            next = now;
            return;
        }
        next += Stopwatch.Frequency / framesPerSecond;
        if (next <= now)
        {
            next = now;
            return;
        }
        Thread.Sleep(Stopwatch.GetElapsedTime(now, next));
    }
}
