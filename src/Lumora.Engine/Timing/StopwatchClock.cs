/*
 * Reports real seconds elapsed since the instance was constructed.
 */
using System.Diagnostics;

namespace Lumora.Engine.Timing;

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    /// <summary>
    /// The double cast keeps fractions of a second.
    /// </summary>
    public double Now => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}
