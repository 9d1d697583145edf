using Lumora.Engine.Timing;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The calendar of a headless run: a fixed start date on which the host's game clock runs, so a
/// run reads the same dates (lives, gifts, deliveries) each time instead of the machine's.
/// </summary>
public sealed class PlayCalendar : TimeProvider
{
    /// <summary>The date a run begins on unless another is given.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private readonly DateTimeOffset start;

    public PlayCalendar(DateTimeOffset? start = null) => this.start = start ?? DefaultStart;

    /// <summary>The clock whose seconds pass on the calendar: the host's, set once the host is made.</summary>
    public IClock? Clock { get; set; }

    public override DateTimeOffset GetUtcNow() => start.AddSeconds(Clock?.Now ?? 0d);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
