using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// Draws a chart of values already normalised to 0..1 over its rectangle: a line through them and a
/// mark on each, spaced evenly from left to right. The values are copied into a buffer that is
/// reused, so drawing allocates nothing.
/// </summary>
public sealed class ChartGraphic : Graphic
{
    public Color lineColor = new(1, 0, 0);

    public Color pointColor = new(1, 0.9215686f, 0.0156863f);

    /// <summary>The line's width as a fraction of the rectangle's width.</summary>
    public float lineWidth = 0.005f;

    /// <summary>A mark's radius as a fraction of the rectangle's width.</summary>
    public float pointRadius = 0.02f;

    public DrawMode mode;

    private float[] points = Array.Empty<float>();
    private int count;

    public ReadOnlySpan<float> Points => points.AsSpan(0, count);

    public void SetPoints(ReadOnlySpan<float> values)
    {
        if (points.Length < values.Length) points = new float[values.Length];
        values.CopyTo(points);
        count = values.Length;
    }

    public void Clear() => count = 0;

    protected override void Draw(UIDrawContext context, Color color)
    {
        var rect = RectTransform.Rect;
        context.AddRect(RectTransform, null, rect, new RectF(0, 0, 1, 1), color);
        if (count == 0) return;
        var step = count > 1 ? rect.Width / (count - 1) : 0;
        Vector2 At(int i) => new(count > 1 ? rect.X + step * i : rect.X + rect.Width * 0.5f, rect.Y + rect.Height * Math.Clamp(points[i], 0, 1));
        if (mode != DrawMode.Width)
        {
            var half = Math.Max(1f, lineWidth * rect.Width) * 0.5f;
            for (var i = 1; i < count; i++)
            {
                var a = At(i - 1);
                var b = At(i);
                var along = b - a;
                if (along.LengthSquared() <= 0) continue;
                var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                context.AddQuad(RectTransform, null, a - n, b - n, b + n, a + n, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, lineColor);
            }
        }
        if (mode == DrawMode.Height) return;
        var r = Math.Max(1.5f, pointRadius * Math.Min(rect.Width, rect.Height) * 0.5f);
        for (var i = 0; i < count; i++)
        {
            var p = At(i);
            context.AddRect(RectTransform, null, new RectF(p.X - r, p.Y - r, r * 2, r * 2), new RectF(0, 0, 1, 1), pointColor);
        }
    }
}
