namespace Lumora.Engine.Animation.Particles;

/// <summary>A range of values picked from uniformly; equal ends give a fixed value.</summary>
[Serializable]
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public FloatRange(float value)
        : this(value, value)
    {
    }

    /// <summary>A value between the ends, both included.</summary>
    public readonly float Pick(Random random) => min == max ? min : min + (max - min) * (float)random.NextDouble();

    public override readonly string ToString() => FormattableString.Invariant($"{min}..{max}");
}
