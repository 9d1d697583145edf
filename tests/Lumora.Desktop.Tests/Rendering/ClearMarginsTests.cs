/*
 * Checks that quads are cut to the texels that can show, using small textures painted in code,
 * with no window or graphics device. Helpers paint an inked block and take a quad's vertices from
 * a real draw list; the tests pass both to ClearMargins and compare the returned corners with
 * positions worked out by hand. The last tests go one layer down and compare TexelMask's
 * measurements with a plain walk over the pixels. Texture rows count from the top while v grows
 * upward, so most expected values contain a 1 - row / 32 flip.
 */
using System.Numerics;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Tests.Rendering;

public sealed class ClearMarginsTests
{
    private static readonly Color Tint = new(1f, 1f, 1f, 0.8f);

    /// <summary>A 32 × 32 texture, clear but for the given columns and rows (rows from the top).</summary>
    private static Texture Ink(int x0, int x1, int y0, int y1)
    {
        var texture = new Texture("Ink", 32, 32);
        // Both ends are inclusive, so Ink(10, 19, 4, 7) paints 10 columns by 4 rows. At 32 texels
        // a side, each texel is 1/32 of the uv range.
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
            texture.SetPixel(x, y, Color.Red);
        texture.MarkChanged();
        return texture;
    }

    /// <summary>The six vertices a draw list gives a quad from (x0, y0) to (x1, y1) showing the texture region uv.</summary>
    private static Vertex[] Quad(Vector2 at, Vector2 size, RectF uv, Color tint)
    {
        // A real draw list supplies the vertices, so the tests follow its corner order instead of
        // assuming one.
        var list = new DrawList();
        list.AddRect(null, new RectF(at.X, at.Y, size.X, size.Y), uv, tint);
        return list.Vertices.ToArray();
    }

    /// <summary>Where the original quad puts a texture coordinate.</summary>
    private static Vector2 Place(Vector2 at, Vector2 size, RectF uv, Vector2 texcoord) =>
        at + new Vector2((texcoord.X - uv.X) / uv.Width * size.X, (texcoord.Y - uv.Y) / uv.Height * size.Y);

    [Fact]
    public void AQuadIsCutToItsVisibleTexelsAndTheFiltersReachWithoutMovingThem()
    {
        // Ink in columns 10..19 and rows 4..7 from the top: v from 24/32 to 28/32.
        var texture = Ink(10, 19, 4, 7);
        var uv = new RectF(0, 0, 1, 1);
        // A negative origin and unequal scales (0.2 units per texel across, 0.1 up) make a swapped
        // axis or a dropped offset show up in the positions.
        var at = new Vector2(-3, 2);
        var size = new Vector2(6.4f, 3.2f);
        var six = Quad(at, size, uv, Tint);
        var trimmed = new Vertex[4];

        Assert.True(new ClearMargins().TryTrim(texture, six, trimmed, out var corners));

        Assert.Equal(4, corners);
        var us = trimmed.Select(v => v.Uv.X).ToArray();
        var vs = trimmed.Select(v => v.Uv.Y).ToArray();
        // Kept: the inked texels and one texel beyond them on each side, within the region.
        Assert.Equal(9f / 32, us.Min(), 5);
        Assert.Equal(21f / 32, us.Max(), 5);
        // Row 8, one below the ink, ends at v = 1 - 9/32 = 23/32, the smallest v kept; row 3, one
        // above it, starts at 29/32, the largest.
        Assert.Equal(1f - 9f / 32, vs.Min(), 5);
        Assert.Equal(1f - 3f / 32, vs.Max(), 5);
        foreach (var v in trimmed)
        {
            // Each kept corner must lie where the uncut quad showed the same texcoord. For u =
            // 9/32 that is x = -3 + 9 × 0.2 = -1.2, and for v = 23/32 it is y = 2 + 23 × 0.1 =
            // 4.3.
            var expected = Place(at, size, uv, v.Uv);
            Assert.Equal(expected.X, v.Position.X, 4);
            Assert.Equal(expected.Y, v.Position.Y, 4);
            Assert.Equal(Tint, v.Color);
        }
        // Still wound as the original: corners 0, 1, 2 turn the same way.
        static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        // The sign of the cross product gives the turning direction. A trimmed triangle collapsed
        // to a line would give 0 and fail as well.
        Assert.Equal(MathF.Sign(Turn(six[0].Position, six[1].Position, six[2].Position)),
            MathF.Sign(Turn(trimmed[0].Position, trimmed[1].Position, trimmed[2].Position)));
    }

    /// <summary>
    /// The last two values are the corner count and TryTrim's answer. True with 0 corners means
    /// nothing needs drawing; false means the quad stays as it was, and the count is then not
    /// compared.
    /// </summary>
    public static TheoryData<string, RectF, int, bool> Regions => new()
    {
        // A region with no ink in it or next to it draws nothing.
        { "all clear", new RectF(0f, 0f, 8f / 32, 8f / 32), 0, true },
        // Ink reaching every edge leaves nothing to cut.
        { "ink to the edges", new RectF(10f / 32, 1f - 8f / 32, 10f / 32, 4f / 32), 0, false },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void RegionsAreCutOnlyWhereNothingCanShow(string what, RectF uv, int expectedCorners, bool trims)
    {
        var texture = Ink(10, 19, 4, 7);
        var trimmed = new Vertex[4];
        var done = new ClearMargins().TryTrim(texture, Quad(Vector2.Zero, Vector2.One, uv, Tint), trimmed, out var corners);
        Assert.True(trims == done, what);
        if (done) Assert.Equal(expectedCorners, corners);
    }

    [Theory]
    // Clear, or so faint it rounds to clear (a facade fading out by a hair each frame): nothing to draw.
    [InlineData(0f, true)]
    [InlineData(1e-4f, true)]
    // The faintest tint a pixel can show is drawn.
    [InlineData(1f / 255, false)]
    public void AQuadUnderAClearTintDrawsNothingWhateverItsTexels(float alpha, bool hidden)
    {
        var texture = Ink(10, 19, 4, 7);
        // Exactly the inked block, columns 10 to 19 and rows 4 to 7, which has no margin to cut. A
        // true answer can therefore only come from the tint: 1e-4 × 255 is about 0.03 and rounds
        // to 0, while 1/255 gives level 1.
        var inked = new RectF(10f / 32, 1f - 8f / 32, 10f / 32, 4f / 32);
        var trimmed = new Vertex[4];
        var done = new ClearMargins().TryTrim(texture, Quad(Vector2.Zero, Vector2.One, inked, new Color(1f, 1f, 1f, alpha)), trimmed, out var corners);
        Assert.Equal(hidden, done);
        if (done) Assert.Equal(0, corners);
    }

    [Fact]
    public void InkJustOutsideTheRegionKeepsTheSideItBleedsInto()
    {
        // Columns 2..9, rows 4..7: clear itself, but filtering at its right edge reads the ink of column 10.
        var texture = Ink(10, 19, 4, 7);
        var region = new RectF(2f / 32, 1f - 8f / 32, 8f / 32, 4f / 32);
        var trimmed = new Vertex[4];
        Assert.True(new ClearMargins().TryTrim(texture, Quad(Vector2.Zero, Vector2.One, region, Tint), trimmed, out var corners));
        Assert.Equal(4, corners);
        // Ink starts at column 10, so the one-texel reach keeps column 9 alone: u from 9/32 to
        // 10/32, stopping at the region's own right edge.
        Assert.Equal(10f / 32, trimmed.Max(v => v.Uv.X), 5);
        Assert.Equal(9f / 32, trimmed.Min(v => v.Uv.X), 5);
    }

    [Fact]
    public void TrianglesThatAreNotOneFlatTintedQuadAreLeftAlone()
    {
        // The same ink and region are trimmed in the first test, so a false answer here comes from
        // the altered vertices.
        var texture = Ink(10, 19, 4, 7);
        var uv = new RectF(0, 0, 1, 1);
        var shaded = Quad(Vector2.Zero, Vector2.One, uv, Tint);
        shaded[1].Color = Color.White; // a shine band's fading edge
        var skewed = Quad(Vector2.Zero, Vector2.One, uv, Tint);
        // A u of 0.9 lies on neither side of the 0 to 1 region, so the texcoords no longer form an
        // upright rectangle. Entries 2 and 4 are changed alike.
        skewed[2].Uv = new Vector2(0.9f, 1f);
        skewed[4].Uv = skewed[2].Uv;
        var margins = new ClearMargins();
        var trimmed = new Vertex[4];
        Assert.False(margins.TryTrim(texture, shaded, trimmed, out _));
        Assert.False(margins.TryTrim(texture, skewed, trimmed, out _));
    }

    [Fact]
    public void NewPixelsInTheTextureAreSeen()
    {
        var texture = Ink(10, 19, 4, 7);
        var region = new RectF(0f, 0f, 8f / 32, 8f / 32);
        // One instance serves both calls on purpose: a new one would have no earlier measurement
        // that could go stale.
        var margins = new ClearMargins();
        var trimmed = new Vertex[4];
        Assert.True(margins.TryTrim(texture, Quad(Vector2.Zero, Vector2.One, region, Tint), trimmed, out var before));
        Assert.Equal(0, before);

        texture.SetPixel(3, 28, Color.Red); // inside the region's lower left
        texture.MarkChanged();
        var drawn = margins.TryTrim(texture, Quad(Vector2.Zero, Vector2.One, region, Tint), trimmed, out var after);
        // Leaving the quad whole or cutting it to four corners both pass; only answering again
        // that nothing shows would lose the new pixel.
        Assert.True(!drawn || after == 4, "a region with ink must be drawn");
    }

    [Fact]
    public void NewCropsOfATextureWhoseBytesWereLetGoAreMeasuredWithoutReadingThemBack()
    {
        // A bar filling over a wide texture: every frame a crop not seen before.
        var texture = new Texture("Bar", 200, 16);
        for (var x = 0; x < 200; x++)
        for (var y = 4; y < 12; y++)
            texture.SetPixel(x, y, x < 150 ? Color.White : Color.Red);
        texture.MarkChanged();
        var margins = new ClearMargins();
        var quad = new Vertex[4];
        // This first call must come before the release, while the bytes are still held, so that
        // later crops can be answered without them.
        Assert.True(margins.TryPrepare(texture, Quad(Vector2.Zero, Vector2.One, new RectF(0f, 0f, 1f, 1f), Color.White), quad, out _, out _));
        var readBacks = 0;
        // Taken before the release, so the callback and the copy below can use the bytes without
        // asking the texture for them.
        var bytes = texture.Pixels;
        texture.ReleasePixels(_ =>
        {
            readBacks++;
            return bytes;
        });

        var fresh = new ClearMargins();
        // The reference side: an equal texture that keeps its bytes, measured by its own
        // ClearMargins, so the two share no state.
        var copy = new Texture("Bar", 200, 16, (byte[])bytes.Clone());
        var kept = new Vertex[4];
        // Widths run 20, 27, up to 195. Crops up to 146 hold only white ink, and from 153 on they
        // take in red columns too, so the fill answer is compared on both kinds.
        for (var width = 20; width <= 200; width += 7)
        {
            var crop = new RectF(0f, 0f, width / 200f, 1f);
            Assert.True(margins.TryPrepare(texture, Quad(Vector2.Zero, Vector2.One, crop, Color.White), quad, out var corners, out var fill));
            Assert.True(fresh.TryPrepare(copy, Quad(Vector2.Zero, Vector2.One, crop, Color.White), kept, out var keptCorners, out var keptFill));
            Assert.Equal((keptCorners, keptFill), (corners, fill));
            Assert.Equal(kept, quad);
        }
        Assert.Equal(0, readBacks);
        Assert.False(texture.HoldsPixels);
    }

    /// <summary>
    /// The columns are chosen around the word edges at 64 and 128: crossing one, ending on bit 63,
    /// taking one column on each side, starting on bit 64 and running to the last column, and a
    /// single texel.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 69, 9)]
    [InlineData(3, 2, 63, 7)]
    [InlineData(63, 0, 64, 9)]
    [InlineData(64, 1, 129, 8)]
    [InlineData(17, 5, 17, 5)]
    [InlineData(60, 0, 68, 9)]
    public void TheMaskMeasuresARegionAsItsTexelsRead(int x0, int y0, int x1, int y1)
    {
        // Scattered texels of every kind over rows that span three 64-bit words.
        var texture = new Texture("Scatter", 130, 10);
        // The fixed seed gives the same scatter on each run, so a failing case can be repeated.
        var random = new Random(12);
        for (var i = 0; i < texture.Pixels.Length; i += 4)
        {
            // Kinds 0 and 3 are clear, often with colour left under zero alpha; 1 is opaque white,
            // 2 has random alpha, and 4 and 5 are opaque in random colours.
            var kind = random.Next(6);
            var value = kind switch { 0 => 0, 1 => 255, _ => (byte)random.Next(256) };
            texture.Pixels[i] = kind == 1 ? (byte)255 : (byte)random.Next(256);
            texture.Pixels[i + 1] = kind == 1 ? (byte)255 : (byte)random.Next(256);
            texture.Pixels[i + 2] = kind == 1 ? (byte)255 : (byte)random.Next(256);
            texture.Pixels[i + 3] = kind < 3 ? (byte)value : kind == 3 ? (byte)0 : (byte)255;
        }
        // With a clear column inside, each case expects opaque and white to be false; the next
        // test covers true. The single-texel case becomes wholly clear.
        for (var y = y0; y <= y1; y++)
            texture.Pixels[(y * 130 + x0) * 4 + 3] = 0; // a clear left column keeps left from being trivially x0
        texture.MarkChanged();

        // These starting values are also what Measure must return for a region with no visible
        // texel: int.MaxValue for left and top, -1 for right and bottom.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        bool opaque = true, white = true;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var c = texture.GetPixel(x, y);
            if (c.A8 != 255) opaque = false;
            if (c.A8 != 255 || c.R8 != 255 || c.G8 != 255 || c.B8 != 255) white = false;
            // Skipped only after the flags are updated: a clear texel rules out opaque and white
            // but must not widen the bounds.
            if (c.A8 == 0) continue;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }

        TexelMask.Of(texture).Measure(x0, y0, x1, y1, out var l, out var t, out var r, out var b, out var o, out var w);
        Assert.Equal((left, top, right, bottom, opaque, white), (l, t, r, b, o, w));
    }

    [Fact]
    public void AnAllWhiteRegionReadsAsOpaqueWhiteAndAClearOneAsEmpty()
    {
        var texture = new Texture("Halves", 100, 4);
        for (var x = 0; x < 70; x++)
        for (var y = 0; y < 4; y++)
            texture.SetPixel(x, y, Color.White);
        texture.MarkChanged();
        var mask = TexelMask.Of(texture);
        mask.Measure(0, 0, 69, 3, out var l, out var t, out var r, out var b, out var o, out var w);
        Assert.Equal((0, 0, 69, 3, true, true), (l, t, r, b, o, w));
        // Starts on the first clear column, 70, which is bit 6 of the second word, so white texels
        // in the same word must not leak in. A right of -1 marks the region as empty.
        mask.Measure(70, 0, 99, 3, out _, out _, out r, out _, out o, out w);
        Assert.Equal((-1, false, false), (r, o, w));
    }
}
