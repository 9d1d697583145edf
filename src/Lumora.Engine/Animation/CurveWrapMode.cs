namespace Lumora.Engine.Animation;

/// <summary>How an <see cref="AnimationCurve"/> answers for times before its first or after its last key.</summary>
public enum CurveWrapMode
{
    /// <summary>The first (or last) key's value holds.</summary>
    Clamp,

    /// <summary>The keys repeat from the start.</summary>
    Loop,

    /// <summary>The keys play forwards, then backwards, and so on.</summary>
    PingPong,
}
