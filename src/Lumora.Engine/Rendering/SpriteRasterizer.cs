using System.Collections.Concurrent;
using System.Numerics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// Paints a <see cref="SpriteRecipe"/> into a texture: the image first, then each shape's fill and
/// stroke in order, composited over what is below. Edges are anti-aliased by coverage: a pixel that
/// an edge crosses is sampled 4 × 4 times. Load-time work, not for frames.
/// </summary>
/// <remarks>
/// The picture is the one that asking each pixel of a shape's box for its signed distance would
/// give, for less work: every distance here moves by at most one pixel per pixel of travel, so one
/// distance at the centre of a block of pixels settles the whole block when the block lies wholly
/// inside or outside, and only blocks that an edge crosses are split down to pixels. Rows never
/// mix, so a large canvas is painted in bands of rows on several cores.
/// </remarks>
public static class SpriteRasterizer
{
    /// <summary>
    /// Names the way recipes are painted. Change it with any change here that paints a recipe
    /// differently, so that pixels kept from the old painting (<see cref="SpritePixelCache"/>) are not used.
    /// </summary>
    public const string Version = "1";

    private const int SamplesPerAxis = 4;

    // A pixel whose centre lies farther than this from an edge (half its diagonal) is wholly inside
    // or outside, so it needs no sampling.
    private const float EdgeBand = 0.7072f;

    // The first blocks a shape's box is cut into; edges split them down to single pixels.
    private const int BlockSide = 32;

    // Rounding in a distance is far below this; a block is settled only when it clears the edge by it.
    private const float Slack = 0.05f;

    private const int BandRows = 64;

    // Smaller canvases are painted on the calling thread: starting workers would cost more.
    private const int ParallelFromPixels = 256 * 256;

    private readonly struct Pass
    {
        public Pass(SpriteShape shape, Color color, bool stroke)
        {
            Shape = shape;
            Stroke = stroke;
            HalfStroke = stroke ? shape.StrokeWidth / 2f : 0f;
            Points = shape.Points as Vector2[] ?? shape.Points.ToArray();
            Color = color;
        }

        public SpriteShape Shape { get; }

        public bool Stroke { get; }

        public float HalfStroke { get; }

        public Vector2[] Points { get; }

        public Color Color { get; }

        public float DistanceAt(Vector2 p) => Distance(Shape, Points, p, Stroke, HalfStroke);
    }

    public static Texture Rasterize(SpriteRecipe recipe, string name)
    {
        var w = recipe.Width;
        var h = recipe.Height;
        var passes = new List<Pass>(recipe.Shapes.Count * 2);
        foreach (var shape in recipe.Shapes)
        {
            if (shape.Fill is { } fill && shape.Kind != SpriteShapeKind.Line) passes.Add(new Pass(shape, fill, stroke: false));
            if (shape.Stroke is { } stroke) passes.Add(new Pass(shape, stroke, stroke: true));
        }
        var texture = new Texture(name, w, h);
        var clear = new byte[texture.Pixels.Length];
        var bands = (h + BandRows - 1) / BandRows;
        // The canvases are shared by this painting's bands alone: a pool that outlived it would
        // keep a canvas per painting thread for every width ever painted (tens of megabytes after
        // a first start's painting) for the rest of the game.
        var canvases = new ConcurrentBag<float[]>();
        var bandLength = Math.Min(h, BandRows) * w * 4;
        // Painting a band touches only its rows, so each band is painted whole on a canvas of its
        // own rows; writing the bytes of every band comes before bleeding, which reads the rows
        // next to a band's.
        ForEachBand(w, h, bands, band =>
        {
            var (from, to) = Rows(band, h);
            // Premultiplied RGBA of the band's rows, from the bottom, while painting.
            var length = (to - from + 1) * w * 4;
            if (!canvases.TryTake(out var canvas)) canvas = new float[bandLength];
            else Array.Clear(canvas, 0, length);
            if (recipe.Image is { } image) PaintImage(canvas, w, from, to, image);
            foreach (var pass in passes) Paint(canvas, w, from, pass, from, to);
            WritePixels(canvas, w, h, from, clear, from, to);
            canvases.Add(canvas);
        });
        Buffer.BlockCopy(clear, 0, texture.Pixels, 0, clear.Length);
        ForEachBand(w, h, bands, band =>
        {
            var (from, to) = Rows(band, h);
            BleedIntoClear(clear, texture.Pixels, w, h, from, to);
        });
        texture.MarkChanged();
        return texture;
    }

    private static (int From, int To) Rows(int band, int h) => (band * BandRows, Math.Min(h, (band + 1) * BandRows) - 1);

    private static void ForEachBand(int w, int h, int bands, Action<int> paint)
    {
        if ((long)w * h < ParallelFromPixels) for (var band = 0; band < bands; band++) paint(band);
        else Parallel.For(0, bands, paint);
    }

    /// <summary>The image's part in canvas rows <paramref name="from"/>..<paramref name="to"/>, onto the band's canvas.</summary>
    private static void PaintImage(float[] canvas, int w, int from, int to, Texture image)
    {
        var cw = Math.Min(w, image.Width);
        var ch = Math.Min(to + 1, image.Height);
        for (var y = from; y < ch; y++)
        {
            var sourceRow = image.Height - 1 - y;
            for (var x = 0; x < cw; x++)
            {
                var s = (sourceRow * image.Width + x) * 4;
                var a = image.Pixels[s + 3] / 255f;
                var d = ((y - from) * w + x) * 4;
                canvas[d] = image.Pixels[s] / 255f * a;
                canvas[d + 1] = image.Pixels[s + 1] / 255f * a;
                canvas[d + 2] = image.Pixels[s + 2] / 255f * a;
                canvas[d + 3] = a;
            }
        }
    }

    /// <summary>Paints one pass over rows <paramref name="rowFrom"/>..<paramref name="rowTo"/> (from the bottom, inclusive).</summary>
    private static void Paint(float[] canvas, int w, int rowBase, in Pass pass, int rowFrom, int rowTo)
    {
        var (min, max) = Bounds(pass.Shape);
        var x0 = Math.Max(0, (int)MathF.Floor(min.X - pass.HalfStroke - 1));
        var y0 = Math.Max(rowFrom, (int)MathF.Floor(min.Y - pass.HalfStroke - 1));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X + pass.HalfStroke + 1));
        var y1 = Math.Min(rowTo, (int)MathF.Ceiling(max.Y + pass.HalfStroke + 1));
        for (var y = y0; y <= y1; y += BlockSide)
        for (var x = x0; x <= x1; x += BlockSide)
            PaintBlock(canvas, w, rowBase, pass, x, y, Math.Min(BlockSide, x1 - x + 1), Math.Min(BlockSide, y1 - y + 1));
    }

    /// <summary>Paints the block of <paramref name="bw"/> × <paramref name="bh"/> pixels whose lower-left pixel is (x, y).</summary>
    private static void PaintBlock(float[] canvas, int w, int rowBase, in Pass pass, int x, int y, int bw, int bh)
    {
        if (bw * bh <= 2)
        {
            for (var py = y; py < y + bh; py++)
            for (var px = x; px < x + bw; px++)
                PaintPixel(canvas, w, rowBase, pass, px, py);
            return;
        }
        // Every point of the block, and so every sample of its pixels, lies within this of its centre.
        var reach = 0.5f * MathF.Sqrt(bw * bw + bh * bh) + Slack;
        var d = pass.DistanceAt(new Vector2(x + bw * 0.5f, y + bh * 0.5f));
        if (d >= reach) return;
        if (d <= -reach)
        {
            Cover(canvas, w, rowBase, pass.Color, x, y, bw, bh);
            return;
        }
        var left = (bw + 1) / 2;
        var bottom = (bh + 1) / 2;
        PaintBlock(canvas, w, rowBase, pass, x, y, left, bottom);
        if (bw > left) PaintBlock(canvas, w, rowBase, pass, x + left, y, bw - left, bottom);
        if (bh > bottom)
        {
            PaintBlock(canvas, w, rowBase, pass, x, y + bottom, left, bh - bottom);
            if (bw > left) PaintBlock(canvas, w, rowBase, pass, x + left, y + bottom, bw - left, bh - bottom);
        }
    }

    /// <summary>A block wholly inside: each pixel as a pixel of full coverage.</summary>
    private static void Cover(float[] canvas, int w, int rowBase, Color color, int x, int y, int bw, int bh)
    {
        var r = color.R * color.A;
        var g = color.G * color.A;
        var b = color.B * color.A;
        var keep = 1f - color.A;
        for (var py = y; py < y + bh; py++)
        {
            var i = ((py - rowBase) * w + x) * 4;
            for (var px = 0; px < bw; px++, i += 4)
            {
                canvas[i] = r + canvas[i] * keep;
                canvas[i + 1] = g + canvas[i + 1] * keep;
                canvas[i + 2] = b + canvas[i + 2] * keep;
                canvas[i + 3] = color.A + canvas[i + 3] * keep;
            }
        }
    }

    private static void PaintPixel(float[] canvas, int w, int rowBase, in Pass pass, int x, int y)
    {
        var color = pass.Color;
        var step = 1f / SamplesPerAxis;
        var center = new Vector2(x + 0.5f, y + 0.5f);
        var d = pass.DistanceAt(center);
        float coverage;
        if (d <= -EdgeBand) coverage = 1f;
        else if (d >= EdgeBand) return;
        else
        {
            var inside = 0;
            for (var sy = 0; sy < SamplesPerAxis; sy++)
            for (var sx = 0; sx < SamplesPerAxis; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step);
                if (pass.DistanceAt(p) <= 0f) inside++;
            }
            if (inside == 0) return;
            coverage = inside / (float)(SamplesPerAxis * SamplesPerAxis);
        }
        var a = color.A * coverage;
        var i = ((y - rowBase) * w + x) * 4;
        var keep = 1f - a;
        canvas[i] = color.R * color.A * coverage + canvas[i] * keep;
        canvas[i + 1] = color.G * color.A * coverage + canvas[i + 1] * keep;
        canvas[i + 2] = color.B * color.A * coverage + canvas[i + 2] * keep;
        canvas[i + 3] = a + canvas[i + 3] * keep;
    }

    /// <summary>
    /// Signed distance from the painted region (negative inside). Exact for every shape but the
    /// ellipse, whose value is a lower bound of the true distance with the right sign, which is all
    /// the edge test and the sampling need. <paramref name="points"/>: the shape's points as an array.
    /// </summary>
    internal static float Distance(SpriteShape shape, Vector2[] points, Vector2 p, bool stroke, float halfStroke)
    {
        switch (shape.Kind)
        {
            case SpriteShapeKind.Rectangle:
                return Band(RoundedBox(p, shape.Position + shape.Size / 2f, shape.Size / 2f, 0f), stroke, halfStroke);
            case SpriteShapeKind.RoundedRectangle:
                return Band(RoundedBox(p, shape.Position + shape.Size / 2f, shape.Size / 2f, shape.Radius), stroke, halfStroke);
            case SpriteShapeKind.Circle:
                return Band(Vector2.Distance(p, shape.Position) - shape.Radius, stroke, halfStroke);
            case SpriteShapeKind.Ellipse:
                if (!stroke) return Ellipse(p, shape.Position, shape.Size);
                var outer = Ellipse(p, shape.Position, shape.Size + new Vector2(halfStroke));
                var innerRadii = shape.Size - new Vector2(halfStroke);
                if (innerRadii.X <= 0 || innerRadii.Y <= 0) return outer;
                return MathF.Max(outer, -Ellipse(p, shape.Position, innerRadii));
            case SpriteShapeKind.Polygon:
                return Band(Polygon(p, points), stroke, halfStroke);
            case SpriteShapeKind.Line:
                return Polyline(p, points) - halfStroke;
            default:
                return float.MaxValue;
        }
    }

    private static float Band(float d, bool stroke, float halfStroke) => stroke ? MathF.Abs(d) - halfStroke : d;

    private static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - center) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Ellipse(Vector2 p, Vector2 center, Vector2 radii)
    {
        var q = (p - center) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Polygon(Vector2 p, Vector2[] points)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            best = MathF.Min(best, SegmentDistanceSquared(p, a, b));
            // Even-odd crossing test of a ray towards +x.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    private static float Polyline(Vector2 p, Vector2[] points)
    {
        var best = float.MaxValue;
        for (var i = 1; i < points.Length; i++) best = MathF.Min(best, SegmentDistanceSquared(p, points[i - 1], points[i]));
        return MathF.Sqrt(best);
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>The box of a shape's outline (without its stroke's width).</summary>
    internal static (Vector2 Min, Vector2 Max) Bounds(SpriteShape shape)
    {
        switch (shape.Kind)
        {
            case SpriteShapeKind.Rectangle:
            case SpriteShapeKind.RoundedRectangle:
                return (shape.Position, shape.Position + shape.Size);
            case SpriteShapeKind.Circle:
            case SpriteShapeKind.Ellipse:
                return (shape.Position - shape.Size, shape.Position + shape.Size);
            default:
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var p in shape.Points)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                return (min, max);
        }
    }

    /// <summary>Canvas rows <paramref name="from"/>..<paramref name="to"/> (from the bottom; the canvas starts at row <paramref name="rowBase"/>) as straight-alpha bytes, rows from the top.</summary>
    private static void WritePixels(float[] canvas, int w, int h, int rowBase, byte[] pixels, int from, int to)
    {
        for (var y = from; y <= to; y++)
        {
            var row = h - 1 - y;
            for (var x = 0; x < w; x++)
            {
                var s = ((y - rowBase) * w + x) * 4;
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
    /// so a filtered texture does not darken its edges towards black. Reads <paramref name="source"/>
    /// and writes <paramref name="pixels"/> (a copy of it), rows <paramref name="from"/>..<paramref name="to"/>.
    /// </summary>
    private static void BleedIntoClear(byte[] source, byte[] pixels, int w, int h, int from, int to)
    {
        for (var y = from; y <= to; y++)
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
