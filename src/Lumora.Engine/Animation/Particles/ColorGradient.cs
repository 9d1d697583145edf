using Lumora.Engine.Rendering;

namespace Lumora.Engine.Animation.Particles;

/// <summary>
/// Colours at positions 0..1, blended linearly between neighbouring keys; the first and the last key
/// hold beyond the ends. Without keys it reads white. Keys are expected in position order.
/// </summary>
[Serializable]
public sealed class ColorGradient
{
    public List<GradientKey> keys = new();

    public ColorGradient()
    {
    }

    public ColorGradient(params GradientKey[] keys)
    {
        this.keys = new List<GradientKey>(keys);
        this.keys.Sort((a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/> over the whole range.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public Color Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0) return Color.White;
        if (t <= keys[0].time) return keys[0].color;
        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            return span <= 0 ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return keys[n - 1].color;
    }
}
