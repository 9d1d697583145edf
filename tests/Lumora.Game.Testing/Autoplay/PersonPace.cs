namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// How a person follows a lesson, drawn from one seeded source: a while of looking before each
/// tap, and now and then a tap beside the target first, a double click, or a tap on the character
/// standing in front of the target first. Each odd tap has its own chance, so a test can turn one off.
/// </summary>
public sealed class PersonPace
{
    private readonly Random random;

    public PersonPace(int seed) => random = new Random(seed);

    /// <summary>Seconds of game time spent looking before a tap, drawn anew each time from this range.</summary>
    public (float Min, float Max) WaitSeconds { get; set; } = (2f, 12f);

    /// <summary>The chance of a tap a little beside the target before the tap on it.</summary>
    public double Beside { get; set; } = 0.2;

    /// <summary>The chance that the tap on the target is a double click.</summary>
    public double DoubleClick { get; set; } = 0.2;

    /// <summary>The chance of a tap on a character standing in front of the target before the tap on it.</summary>
    public double InFront { get; set; } = 0.2;

    /// <summary>The frames of looking before the next tap, at <paramref name="framesPerSecond"/>.</summary>
    public int WaitFrames(int framesPerSecond)
    {
        var seconds = WaitSeconds.Min + (float)random.NextDouble() * (WaitSeconds.Max - WaitSeconds.Min);
        return Math.Max(1, (int)MathF.Round(seconds * framesPerSecond));
    }

    /// <summary>Whether this time the person does what has <paramref name="chance"/>; one draw either way, so the rolls keep their order.</summary>
    public bool Roll(double chance) => random.NextDouble() < chance;

    /// <summary>An angle in radians, for the side a tap beside the target falls on.</summary>
    public float Angle() => (float)(random.NextDouble() * Math.PI * 2);
}
