namespace Lumora.Engine.Audio;

/// <summary>
/// Band-limited oscillators for the synthesisers. A phase runs over 0..1 per period; square and
/// saw are smoothed at their jumps (polynomial band-limited steps) so high notes do not buzz.
/// </summary>
internal static class Oscillator
{
    /// <summary>The highest frequency an oscillator is driven at, as a share of the sample rate.</summary>
    public const double MaxIncrement = 0.45;

    private const int SineSize = 4096;

    // One period of a sine with a guard entry, read with linear interpolation: the music loops
    // run millions of oscillator samples, and the table is several times quicker than Math.Sin
    // while staying within a millionth of it.
    private static readonly float[] sine = MakeSine();

    public static float Sample(Waveform wave, double phase, double increment, ref NoiseSource noise)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Sine(phase);
            case Waveform.Triangle:
                return (float)(1 - 4 * Math.Abs(phase - 0.5));
            case Waveform.Saw:
                return (float)(2 * phase - 1 - Blep(phase, increment));
            case Waveform.Square:
            {
                var v = phase < 0.5 ? 1.0 : -1.0;
                v += Blep(phase, increment);
                var half = phase + 0.5;
                if (half >= 1) half -= 1;
                v -= Blep(half, increment);
                return (float)v;
            }
            case Waveform.Noise:
                return noise.Smooth(phase);
            default:
                return 0f;
        }
    }

    /// <summary>Advances a phase; a noise oscillator draws its next value at each new period.</summary>
    public static double Advance(double phase, double increment, ref NoiseSource noise)
    {
        phase += increment;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
            noise.NextPeriod();
        }
        return phase;
    }

    /// <summary>sin(2π × phase) for a phase in 0..1.</summary>
    public static float Sine(double phase)
    {
        var x = phase * SineSize;
        var i = (int)x;
        var frac = (float)(x - i);
        if ((uint)i >= SineSize) i &= SineSize - 1;
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    private static float[] MakeSine()
    {
        var table = new float[SineSize + 1];
        for (var i = 0; i <= SineSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / SineSize);
        return table;
    }

    // The correction around a jump at phase 0 for an increment dt.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            var x = t / dt;
            return x + x - x * x - 1;
        }
        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }
}

/// <summary>A seeded xorshift generator: the same seed gives the same sound on every machine.</summary>
internal struct NoiseSource
{
    private uint state;
    private float from;
    private float to;

    public NoiseSource(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 0x6D2B79F5u;
        from = 0;
        to = 0;
        to = White();
    }

    /// <summary>The next value in −1..1.</summary>
    public float White()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>The next value in 0..1.</summary>
    public double Unit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (double)(1 << 24);
    }

    /// <summary>A whole number in 0..count−1.</summary>
    public int Below(int count) => Math.Min(count - 1, (int)(Unit() * count));

    public void NextPeriod()
    {
        from = to;
        to = White();
    }

    public readonly float Smooth(double phase) => from + (to - from) * (float)phase;
}
