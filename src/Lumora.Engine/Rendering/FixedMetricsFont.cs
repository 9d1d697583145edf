namespace Lumora.Engine.Rendering;

/// <summary>A font with fixed, predictable metrics: every character advances half the size (a space a third).</summary>
public sealed class FixedMetricsFont : Font
{
    public static readonly FixedMetricsFont Instance = new();

    public override string Name => "Fixed";

    public override float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var ch in text) w += ch == ' ' ? size / 3f : size / 2f;
        return w;
    }
}
