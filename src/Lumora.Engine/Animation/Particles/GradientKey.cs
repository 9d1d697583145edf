using Lumora.Engine.Rendering;

namespace Lumora.Engine.Animation.Particles;

/// <summary>One colour of a <see cref="ColorGradient"/> at a position 0..1.</summary>
[Serializable]
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}
