namespace Lumora.Game.TestSupport;

/// <summary>The calendar the child's game reads: it stands still unless a round moves it, so every child starts at the same date.</summary>
internal sealed class Calendar : TimeProvider
{
    public static readonly DateTimeOffset Noon = new(2026, 12, 26, 12, 0, 0, TimeSpan.Zero);

    public DateTimeOffset Now { get; set; } = Noon;

    public override DateTimeOffset GetUtcNow() => Now;
}
