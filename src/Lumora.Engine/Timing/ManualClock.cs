namespace Lumora.Engine.Timing;

/// <summary>A clock that moves only when told to: the headless host's real time.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds > 0) Now += seconds;
    }
}
