namespace Lumora.Engine.Timing;

/// <summary>A source of real time in seconds; injected so tests and the benchmark control it.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin; never decreases.</summary>
    double Now { get; }
}
