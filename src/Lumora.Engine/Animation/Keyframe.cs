namespace Lumora.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on each side.
/// An infinite tangent makes the segment it touches constant: the value holds until the next key.
/// </summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;

    /// <summary>Slope (value per second) arriving at this key.</summary>
    public float inTangent;

    /// <summary>Slope (value per second) leaving this key.</summary>
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    /// <summary>A key whose value holds, unchanged, until the next key.</summary>
    public static Keyframe Constant(float time, float value) => new(time, value, float.PositiveInfinity, float.PositiveInfinity);

    public override readonly string ToString() => FormattableString.Invariant($"({time}, {value}, in {inTangent}, out {outTangent})");
}
