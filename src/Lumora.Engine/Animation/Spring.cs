using System.Numerics;

namespace Lumora.Engine.Animation;

/// <summary>
/// A critically damped spring: moves a value towards a target in about a given time, easing in
/// and out, never past the target. Used for elastic scrolling and camera smoothing.
/// </summary>
public static class Spring
{
    /// <summary>The next value towards <paramref name="target"/> after <paramref name="dt"/> seconds; <paramref name="velocity"/> carries the motion between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        var (omega, decay) = Coefficients(smoothTime, dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    /// <summary>The same spring for a point.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        var (omega, decay) = Coefficients(smoothTime, dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    private static (float Omega, float Decay) Coefficients(float smoothTime, float dt)
    {
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var x = omega * dt;
        return (omega, 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x));
    }
}
