namespace Lumora.Engine.Rendering;

/// <summary>
/// A typeface as the engine sees it: enough to measure text for wrapping and bounds. The window
/// supplies a font backed by a TrueType file; headless runs use <see cref="FixedMetricsFont"/>.
/// Sizes are in the same units as the positions the text is drawn at.
/// </summary>
public abstract class Font
{
    public abstract string Name { get; }

    /// <summary>The advance width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public abstract float MeasureWidth(ReadOnlySpan<char> text, float size);

    /// <summary>The distance between two baselines at <paramref name="size"/>.</summary>
    public virtual float LineHeight(float size) => size * 1.2f;

    /// <summary>The distance from the top of a line to its baseline at <paramref name="size"/>.</summary>
    public virtual float Ascent(float size) => size * 0.9f;
}
