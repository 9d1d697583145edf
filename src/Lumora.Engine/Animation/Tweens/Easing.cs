/*
 * Turns linear progress into shaped progress with one stateless switch over the ease, after the
 * ends are pinned.
 */
namespace Lumora.Engine.Animation.Tweens;

/// <summary>The easing functions: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Out-of-range progress is pinned here, so the curves below only see values between 0 and
        // 1.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            // Both halves meet at 0.5; 0.75 gives 1 - 2 * 0.0625 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1 - t;
                return 1 - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4 * t * t * t;
                var u = 1 - t;
                return 1 - 4 * u * u * u;
            }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return (1 - MathF.Cos(t * MathF.PI)) / 2;
            case Ease.OutBack:
            {
                const float overshoot = 1.70158f;
                var u = t - 1;
                // Exceeds 1 on the way: t = 0.5 gives u = -0.5 and about 1.088.
                return 1 + u * u * ((overshoot + 1) * u + overshoot);
            }
            // Linear has no case of its own and lands here, as does an undefined enum value.
            default: return t;
        }
    }
}
