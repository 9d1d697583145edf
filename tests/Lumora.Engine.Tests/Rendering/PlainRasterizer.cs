using System.Numerics;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>
/// The picture a recipe must give, painted the slow and obvious way: every pixel of each shape's
/// box asks the shape's signed distance (the rasteriser's own), and a pixel an edge crosses is
/// sampled 4 × 4 times, on one canvas of the whole sprite. The game's rasteriser skips the work
/// that cannot change a pixel and paints in bands; its result is held to this one's.
/// </summary>
internal static class PlainRasterizer
{
    private const int SamplesPerAxis = 4;

    // A pixel whose centre lies farther than this from an edge (half its diagonal) is wholly inside
    // or outside, so it needs no sampling.
    private const float EdgeBand = 0.7072f;

    public static Texture Rasterize(SpriteRecipe recipe, string name)
    {
        var w = recipe.Width;
        var h = recipe.Height;
        // Premultiplied RGBA, rows from the bottom while painting.
        var canvas = new float[w * h * 4];
        if (recipe.Image is { } image) PaintImage(canvas, w, h, image);
        foreach (var shape in recipe.Shapes)
        {
            if (shape.Fill is { } fill && shape.Kind != SpriteShapeKind.Line) Paint(canvas, w, h, shape, fill, stroke: false);
            if (shape.Stroke is { } stroke) Paint(canvas, w, h, shape, stroke, stroke: true);
        }
        var texture = new Texture(name, w, h);
        WritePixels(canvas, w, h, texture.Pixels);
        BleedIntoClear(texture.Pixels, w, h);
        texture.MarkChanged();
        return texture;
    }

    private static void PaintImage(float[] canvas, int w, int h, Texture image)
    {
        var cw = Math.Min(w, image.Width);
        var ch = Math.Min(h, image.Height);
        for (var y = 0; y < ch; y++)
        {
            var sourceRow = image.Height - 1 - y;
            for (var x = 0; x < cw; x++)
            {
                var s = (sourceRow * image.Width + x) * 4;
                var a = image.Pixels[s + 3] / 255f;
                var d = (y * w + x) * 4;
                canvas[d] = image.Pixels[s] / 255f * a;
                canvas[d + 1] = image.Pixels[s + 1] / 255f * a;
                canvas[d + 2] = image.Pixels[s + 2] / 255f * a;
                canvas[d + 3] = a;
            }
        }
    }

    private static void Paint(float[] canvas, int w, int h, SpriteShape shape, Color color, bool stroke)
    {
        var halfStroke = stroke ? shape.StrokeWidth / 2f : 0f;
        var (min, max) = SpriteRasterizer.Bounds(shape);
        var points = shape.Points.ToArray();
        var x0 = Math.Max(0, (int)MathF.Floor(min.X - halfStroke - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y - halfStroke - 1));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X + halfStroke + 1));
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling(max.Y + halfStroke + 1));
        var r = color.R * color.A;
        var g = color.G * color.A;
        var b = color.B * color.A;
        var step = 1f / SamplesPerAxis;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var center = new Vector2(x + 0.5f, y + 0.5f);
                var d = SpriteRasterizer.Distance(shape, points, center, stroke, halfStroke);
                float coverage;
                if (d <= -EdgeBand) coverage = 1f;
                else if (d >= EdgeBand) continue;
                else
                {
                    var inside = 0;
                    for (var sy = 0; sy < SamplesPerAxis; sy++)
                    for (var sx = 0; sx < SamplesPerAxis; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step);
                        if (SpriteRasterizer.Distance(shape, points, p, stroke, halfStroke) <= 0f) inside++;
                    }
                    if (inside == 0) continue;
                    coverage = inside / (float)(SamplesPerAxis * SamplesPerAxis);
                }
                var a = color.A * coverage;
                var i = (y * w + x) * 4;
                var keep = 1f - a;
                canvas[i] = r * coverage + canvas[i] * keep;
                canvas[i + 1] = g * coverage + canvas[i + 1] * keep;
                canvas[i + 2] = b * coverage + canvas[i + 2] * keep;
                canvas[i + 3] = a + canvas[i + 3] * keep;
            }
        }
    }

    private static void WritePixels(float[] canvas, int w, int h, byte[] pixels)
    {
        for (var y = 0; y < h; y++)
        {
            var row = h - 1 - y;
            for (var x = 0; x < w; x++)
            {
                var s = (y * w + x) * 4;
                var d = (row * w + x) * 4;
                var a = Math.Clamp(canvas[s + 3], 0f, 1f);
                if (a <= 0f) continue;
                pixels[d] = ToByte(canvas[s] / a);
                pixels[d + 1] = ToByte(canvas[s + 1] / a);
                pixels[d + 2] = ToByte(canvas[s + 2] / a);
                pixels[d + 3] = ToByte(a);
            }
        }
    }

    /// <summary>
    /// Gives clear pixels next to painted ones the average colour of those neighbours (alpha stays 0),
    /// so a filtered texture does not darken its edges towards black.
    /// </summary>
    private static void BleedIntoClear(byte[] pixels, int w, int h)
    {
        var source = (byte[])pixels.Clone();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                if (source[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = x + dx;
                    var ny = y + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    var j = (ny * w + nx) * 4;
                    if (source[j + 3] == 0) continue;
                    r += source[j];
                    g += source[j + 1];
                    b += source[j + 2];
                    n++;
                }
                if (n == 0) continue;
                pixels[i] = (byte)(r / n);
                pixels[i + 1] = (byte)(g / n);
                pixels[i + 2] = (byte)(b / n);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
