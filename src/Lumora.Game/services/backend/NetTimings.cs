namespace Lumora.Game.Services.Backend;

/// <summary>
/// The back-end queue's waits, all in real time so that a paused game never holds a request back.
/// Tests shorten them.
/// </summary>
public sealed record NetTimings
{
    public static NetTimings Default { get; } = new();

    /// <summary>The pause after each exchange, before the next one goes out.</summary>
    public TimeSpan Pace { get; init; } = TimeSpan.FromSeconds(0.05);

    /// <summary>The time an ordinary exchange may take.</summary>
    public TimeSpan TimeAllowed { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The time an exchange with a payment endpoint may take.</summary>
    public TimeSpan PayTimeAllowed { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary><see cref="PayTimeAllowed"/> when "pay" occurs in the address after its first character, else <see cref="TimeAllowed"/>.</summary>
    public TimeSpan TimeAllowedFor(string fullUrl) =>
        fullUrl.IndexOf("pay", StringComparison.Ordinal) > 0 ? PayTimeAllowed : TimeAllowed;
}
