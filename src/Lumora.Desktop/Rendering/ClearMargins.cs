using System.Numerics;
using System.Runtime.CompilerServices;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Trims textured quads to the part of their texture region that can show anything. Software
/// OpenGL pays for every covered pixel, and the game's figures and furniture are more than half
/// clear texels; a pixel whose filtered texel is fully clear leaves the frame as it was, so not
/// covering it draws the same picture for less. The trimmed quad keeps the original's mapping from
/// texture to screen, so what remains lands where it did (up to the rounding of interpolation).
/// The bounds of each texture region are found once and kept until the texture changes, with what
/// its texels are (<see cref="QuadFill"/>), from the texture's <see cref="TexelMask"/>; a steady frame allocates nothing. Use from the window's thread.
/// </summary>
internal sealed class ClearMargins
{
    // Bilinear filtering reads a texel up to one texel away from where it shows; one more texel of
    // slack keeps rounding of the sample positions from ever reaching a kept texel.
    private const float Reach = 2f;

    private readonly Dictionary<(Texture Texture, int X0, int Y0, int X1, int Y1), Bounds> known = new();

    // Regions are measured on each texture's mask, not its bytes: a crop never seen before (a bar
    // filling) then needs no bytes, which the window may have let go of after upload.
    private readonly ConditionalWeakTable<Texture, TexelMask> masks = new();

    /// <summary>
    /// The visible texels of a texture region: columns X0..X1 and rows Y0..Y1 (rows from the top),
    /// inclusive, empty when none; and whether every texel of the region is opaque, or opaque white.
    /// </summary>
    private readonly struct Bounds
    {
        public Bounds(int version, int x0, int y0, int x1, int y1, QuadFill fill)
        {
            Version = version;
            X0 = x0;
            Y0 = y0;
            X1 = x1;
            Y1 = y1;
            Fill = fill;
        }

        public QuadFill Fill { get; }

        public int Version { get; }

        public int X0 { get; }

        public int Y0 { get; }

        public int X1 { get; }

        public int Y1 { get; }

        public bool IsEmpty => X1 < X0;
    }

    /// <summary>
    /// Whether <paramref name="six"/> is one quad as draw lists lay it out (corners 0, 1, 2 then 0,
    /// 2, 3; one tint; texture coordinates along the quad's sides), answering in
    /// <paramref name="trimmed"/> the quad cut to its region's visible texels: four corners, or
    /// none when nothing in it shows. False for any other pair of triangles, which is drawn as it is,
    /// and for a quad with nothing to cut.
    /// </summary>
    public bool TryTrim(Texture texture, ReadOnlySpan<Vertex> six, Span<Vertex> trimmed, out int corners)
    {
        var cut = Read(texture, six, trimmed, out _);
        corners = cut == Cut.Trimmed ? 4 : 0;
        return cut is Cut.Hidden or Cut.Trimmed;
    }

    /// <summary>
    /// Whether <paramref name="six"/> is one quad as <see cref="TryTrim"/> reads it, answering in
    /// <paramref name="quad"/> the corners to draw (none when nothing shows, else four: cut to the
    /// visible texels where that saves pixels) and in <paramref name="fill"/> what its pixels are.
    /// False for any other pair of triangles.
    /// </summary>
    public bool TryPrepare(Texture texture, ReadOnlySpan<Vertex> six, Span<Vertex> quad, out int corners, out QuadFill fill)
    {
        var cut = Read(texture, six, quad, out fill);
        corners = cut == Cut.Hidden ? 0 : 4;
        if (cut == Cut.Whole)
        {
            quad[0] = six[0];
            quad[1] = six[1];
            quad[2] = six[2];
            quad[3] = six[5];
        }
        return cut != Cut.NotAQuad;
    }

    private enum Cut
    {
        NotAQuad,
        Hidden,
        Whole,
        Trimmed,
    }

    private Cut Read(Texture texture, ReadOnlySpan<Vertex> six, Span<Vertex> trimmed, out QuadFill fill)
    {
        fill = QuadFill.Blended;
        ref readonly var a = ref six[0];
        ref readonly var b = ref six[1];
        ref readonly var c = ref six[2];
        ref readonly var d = ref six[5];
        if (six[3] != a || six[4] != c || b.Color != a.Color || c.Color != a.Color || d.Color != a.Color) return Cut.NotAQuad;
        // Blended under a clear tint, any texel leaves the pixel as it was: a faded-out facade covers the whole house.
        if (a.Color.A8 == 0) return Cut.Hidden;
        // Texture coordinates must run along the sides: u changes from a to b only, v from b to c only.
        if (b.Uv.Y != a.Uv.Y || c.Uv.X != b.Uv.X || d.Uv.X != a.Uv.X || d.Uv.Y != c.Uv.Y) return Cut.NotAQuad;
        var du = b.Uv.X - a.Uv.X;
        var dv = c.Uv.Y - b.Uv.Y;
        if (du == 0f || dv == 0f) return Cut.NotAQuad;
        // A parallelogram, so one affine map takes texture coordinates to positions.
        var sideU = b.Position - a.Position;
        var sideV = d.Position - a.Position;
        var far = c.Position - (a.Position + sideU + sideV);
        var size = MathF.Max(sideU.LengthSquared(), sideV.LengthSquared());
        if (far.LengthSquared() > size * 1e-8f) return Cut.NotAQuad;

        var w = texture.Width;
        var h = texture.Height;
        var uMin = MathF.Min(a.Uv.X, b.Uv.X);
        var uMax = MathF.Max(a.Uv.X, b.Uv.X);
        var vMin = MathF.Min(a.Uv.Y, c.Uv.Y);
        var vMax = MathF.Max(a.Uv.Y, c.Uv.Y);
        if (uMin < 0f || vMin < 0f || uMax > 1f || vMax > 1f) return Cut.NotAQuad;
        // The texels the region reaches, columns left to right and rows from the top.
        var x0 = Math.Max(0, (int)MathF.Floor(uMin * w));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(uMax * w) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor((1f - vMax) * h));
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling((1f - vMin) * h) - 1);
        if (x1 < x0 || y1 < y0) return Cut.NotAQuad;
        // Filtering at the region's edge also reads the texels just outside it (the next slice of
        // a sliced sprite, an atlas border), so those count as well.
        var bounds = BoundsOf(texture, Math.Max(0, x0 - 1), Math.Max(0, y0 - 1), Math.Min(w - 1, x1 + 1), Math.Min(h - 1, y1 + 1));
        if (bounds.IsEmpty) return Cut.Hidden;
        // Opaque texels under an opaque tint cover what is below: nothing to blend with.
        fill = a.Color.A8 == 255 ? bounds.Fill : bounds.Fill & QuadFill.White;

        // The kept texture rectangle, widened by the filter's reach and held inside the region.
        var keepU0 = MathF.Max(uMin, (bounds.X0 - Reach + 1f) / w);
        var keepU1 = MathF.Min(uMax, (bounds.X1 + Reach) / w);
        var keepV0 = MathF.Max(vMin, 1f - (bounds.Y1 + Reach) / h);
        var keepV1 = MathF.Min(vMax, 1f - (bounds.Y0 - Reach + 1f) / h);
        if (keepU0 <= uMin && keepU1 >= uMax && keepV0 <= vMin && keepV1 >= vMax) return Cut.Whole;

        // Corners in the quad's own order: a and b share v, b and c share u.
        var ua = du > 0f ? keepU0 : keepU1;
        var ub = du > 0f ? keepU1 : keepU0;
        var va = dv > 0f ? keepV0 : keepV1;
        var vc = dv > 0f ? keepV1 : keepV0;
        trimmed[0] = Corner(a, sideU, sideV, du, dv, ua, va);
        trimmed[1] = Corner(a, sideU, sideV, du, dv, ub, va);
        trimmed[2] = Corner(a, sideU, sideV, du, dv, ub, vc);
        trimmed[3] = Corner(a, sideU, sideV, du, dv, ua, vc);
        return Cut.Trimmed;
    }

    private static Vertex Corner(in Vertex a, Vector2 sideU, Vector2 sideV, float du, float dv, float u, float v)
    {
        var s = (u - a.Uv.X) / du;
        var t = (v - a.Uv.Y) / dv;
        return new Vertex(a.Position + s * sideU + t * sideV, new Vector2(u, v), a.Color);
    }

    private Bounds BoundsOf(Texture texture, int x0, int y0, int x1, int y1)
    {
        var key = (texture, x0, y0, x1, y1);
        if (known.TryGetValue(key, out var bounds) && bounds.Version == texture.Version) return bounds;
        bounds = Measure(texture, x0, y0, x1, y1);
        known[key] = bounds;
        return bounds;
    }

    private Bounds Measure(Texture texture, int x0, int y0, int x1, int y1)
    {
        if (!masks.TryGetValue(texture, out var mask) || mask.Version != texture.Version)
        {
            mask = TexelMask.Of(texture);
            masks.AddOrUpdate(texture, mask);
        }
        mask.Measure(x0, y0, x1, y1, out var left, out var top, out var right, out var bottom, out var opaque, out var white);
        var fill = (opaque ? QuadFill.Opaque : QuadFill.Blended) | (white ? QuadFill.White : QuadFill.Blended);
        return right < 0 ? new Bounds(texture.Version, 0, 0, -1, -1, QuadFill.Blended) : new Bounds(texture.Version, left, top, right, bottom, fill);
    }
}
