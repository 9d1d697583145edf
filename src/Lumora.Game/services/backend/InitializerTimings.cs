namespace Lumora.Game.Services.Backend;

/// <summary>The start-up chain's real-time waits; tests shorten them.</summary>
public sealed record InitializerTimings
{
    public static InitializerTimings Default { get; } = new();

    /// <summary>Between two looks for the advertising id.</summary>
    public TimeSpan AdvertisingIdPoll { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>How many looks for the advertising id before going on without one.</summary>
    public int AdvertisingIdPolls { get; init; } = 50;

    /// <summary>Between two looks for the attribution's record.</summary>
    public TimeSpan AttributionPoll { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The social sign-in's wait.</summary>
    public TimeSpan SocialAuthWait { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The first pause after a failed exchange; each further failure in a row doubles it.</summary>
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The longest pause between tries.</summary>
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>The pause after <paramref name="failures"/> failures in a row (1 or more).</summary>
    public TimeSpan BackoffAfter(int failures)
    {
        var factor = Math.Pow(2, Math.Clamp(failures - 1, 0, 30));
        var ticks = Math.Min(FirstBackoff.Ticks * factor, MaxBackoff.Ticks);
        return TimeSpan.FromTicks((long)ticks);
    }
}
