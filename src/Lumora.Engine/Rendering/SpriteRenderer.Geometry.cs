/*
 * Turns the renderer's sprite into textured quads in world space. EmitBody is the entry point:
 * simple mode gives one quad or a radial fill, while the other modes go through EmitSlices, which
 * has BuildAxis cut each axis into segments and emits a quad for each column and row pair.
 * Positions stay in unflipped local units until EmitQuad maps them through the frame, so flips and
 * the object's transform need no handling in the layout code.
 */
using System.Numerics;

namespace Lumora.Engine.Rendering;

public sealed partial class SpriteRenderer
{
    // Bounds the geometry of a huge tiled area; beyond it the middle tiles are stretched instead.
    private const int MaxTilesPerAxis = 128;

    /// <summary>
    /// One stretch of an axis: From and To are in local units, UvFrom and UvTo in fractions of the
    /// texture.
    /// </summary>
    private struct AxisSegment
    {
        public float From;
        public float To;
        public float UvFrom;
        public float UvTo;
    }

    /// <summary>The renderer's sprite drawn with the texture and rectangle of <paramref name="s"/>: the sprite itself, or its silhouette.</summary>
    private void EmitBody(DrawList list, in LocalFrame frame, Sprite s, Color tint)
    {
        // Texture and UVs come from s, but the layout uses LocalRect, which reads the renderer's
        // own sprite. Draw passes the silhouette here as a second layer; it has a smaller texture
        // but the same rectangle size, pivot, scale and border, so both layers cover the same
        // area.
        var texture = s.Texture;
        var uv = UvRectOf(s);
        if (drawMode == SpriteDrawMode.Simple)
        {
            var local = LocalRect;
            if (IsRadialFillActive) EmitRadial(list, frame, texture, tint, local, uv);
            else EmitQuad(list, frame, texture, tint, local.X, local.Y, local.XMax, local.YMax, uv.X, uv.Y, uv.XMax, uv.YMax);
            return;
        }
        EmitSlices(list, frame, texture, tint, s, uv);
    }

    /// <summary>
    /// Pixels to texture fractions: a 32 pixel wide rectangle at x = 64 in a 256 pixel texture
    /// gives X 0.25 and Width 0.125.
    /// </summary>
    private static RectF UvRectOf(Sprite s)
    {
        var w = (float)s.Texture.Width;
        var h = (float)s.Texture.Height;
        return new RectF(s.Rect.X / w, s.Rect.Y / h, s.Rect.Width / w, s.Rect.Height / h);
    }

    private static void EmitQuad(DrawList list, in LocalFrame frame, Texture texture, Color tint,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        list.AddQuad(texture,
            frame.ToWorld(new Vector2(x0, y0)), frame.ToWorld(new Vector2(x1, y0)), frame.ToWorld(new Vector2(x1, y1)), frame.ToWorld(new Vector2(x0, y1)),
            new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1),
            tint);
    }

    private void EmitSlices(DrawList list, in LocalFrame frame, Texture texture, Color tint, Sprite s, RectF uv)
    {
        var local = LocalRect;
        var ppu = s.PixelsPerUnit;
        var border = s.Border;
        var tiled = drawMode == SpriteDrawMode.Tiled;
        // Room for the 128 tiles BuildAxis allows plus one border at each end.
        Span<AxisSegment> columns = stackalloc AxisSegment[MaxTilesPerAxis + 2];
        Span<AxisSegment> rows = stackalloc AxisSegment[MaxTilesPerAxis + 2];
        // Borders are in pixels, so they are divided by pixels per unit for lengths and by the
        // texture size for UVs. X and Z are the first and last border of the columns, Y and W
        // those of the rows.
        var columnCount = BuildAxis(columns, local.X, local.Width, border.X / ppu, border.Z / ppu, s.Rect.Width / ppu,
            uv.X, uv.Width, border.X / s.Texture.Width, border.Z / s.Texture.Width, tiled);
        var rowCount = BuildAxis(rows, local.Y, local.Height, border.Y / ppu, border.W / ppu, s.Rect.Height / ppu,
            uv.Y, uv.Height, border.Y / s.Texture.Height, border.W / s.Texture.Height, tiled);
        for (var r = 0; r < rowCount; r++)
        {
            ref var row = ref rows[r];
            for (var c = 0; c < columnCount; c++)
            {
                ref var column = ref columns[c];
                EmitQuad(list, frame, texture, tint, column.From, row.From, column.To, row.To, column.UvFrom, row.UvFrom, column.UvTo, row.UvTo);
            }
        }
    }

    /// <summary>
    /// Splits one axis into its first border, middle and last border. Borders that do not fit are
    /// shrunk in proportion; a tiled middle repeats the sprite's middle, the last repeat cut short.
    /// </summary>
    private static int BuildAxis(Span<AxisSegment> segments, float start, float length, float firstBorder, float lastBorder, float spriteLength,
        float uvStart, float uvLength, float uvFirstBorder, float uvLastBorder, bool tiled)
    {
        var borders = firstBorder + lastBorder;
        if (borders > length && borders > 0)
        {
            // Only the lengths shrink, not the UVs, so the whole border image is squeezed: borders
            // 2 and 4 on a length of 3 become 1 and 2.
            var shrink = length / borders;
            firstBorder *= shrink;
            lastBorder *= shrink;
        }
        var count = 0;
        var end = start + length;
        var middleFrom = start + firstBorder;
        var middleTo = end - lastBorder;
        var uvMiddleFrom = uvStart + uvFirstBorder;
        var uvMiddleTo = uvStart + uvLength - uvLastBorder;
        if (firstBorder > 0) segments[count++] = new AxisSegment { From = start, To = middleFrom, UvFrom = uvStart, UvTo = uvMiddleFrom };
        // The unshrunk length of the sprite's middle: a sprite 2 units long whose borders take
        // half its UV length gives a tile of 1.
        var tile = spriteLength - (uvFirstBorder + uvLastBorder) / uvLength * spriteLength;
        var middle = middleTo - middleFrom;
        if (middle > 0)
        {
            // The tile test comes before the division, as borders that use up the sprite leave a
            // tile of zero.
            if (!tiled || tile <= 0 || middle / tile > MaxTilesPerAxis)
            {
                segments[count++] = new AxisSegment { From = middleFrom, To = middleTo, UvFrom = uvMiddleFrom, UvTo = uvMiddleTo };
            }
            else
            {
                // The small offset keeps a rounding excess from adding a sliver: 3.00005 tiles
                // give 3 repeats, 2.5 also give 3.
                var repeats = Math.Max(1, (int)MathF.Ceiling(middle / tile - 1e-4f));
                for (var i = 0; i < repeats; i++)
                {
                    var from = middleFrom + i * tile;
                    // Ending the last tile at middleTo itself leaves no gap before the last
                    // border. With a middle of 2.5 and a tile of 1 it runs from 2 to 2.5, so part
                    // is 0.5 and it shows half the UV range.
                    var to = i == repeats - 1 ? middleTo : from + tile;
                    var part = (to - from) / tile;
                    segments[count++] = new AxisSegment { From = from, To = to, UvFrom = uvMiddleFrom, UvTo = uvMiddleFrom + (uvMiddleTo - uvMiddleFrom) * part };
                }
            }
        }
        if (lastBorder > 0) segments[count++] = new AxisSegment { From = middleTo, To = end, UvFrom = uvMiddleTo, UvTo = uvStart + uvLength };
        return count;
    }
}
