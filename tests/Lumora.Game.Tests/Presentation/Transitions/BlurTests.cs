/*
 * Checks the blur and the canvas work around it on pixel arrays small enough to verify by hand or
 * by a slow direct mean. CanvasSize gives the padded size, ResizeCanvas puts the picture in the
 * middle of it, and GaussianBlur then rewrites the bytes in place as white with a blurred alpha.
 * Pixels take four bytes with alpha last and rows run from the top, whereas the regions given to
 * CopyTexture count from the bottom.
 */
using Lumora.Engine.Rendering;
using Lumora.Game.Presentation.Transitions;

namespace Lumora.Game.Tests.Presentation.Transitions;

public class BlurTests
{
    /// <summary>
    /// The colour is deliberately far from white, so a blur that left the colour bytes alone would
    /// be noticed.
    /// </summary>
    internal static Texture Solid(int width, int height, byte alpha, string name = "solid")
    {
        var t = new Texture(name, width, height);
        for (var i = 0; i < width * height; i++)
        {
            t.Pixels[i * 4] = 200;
            t.Pixels[i * 4 + 1] = 40;
            t.Pixels[i * 4 + 2] = 90;
            t.Pixels[i * 4 + 3] = alpha;
        }
        return t;
    }

    private static byte Alpha(byte[] pixels, int width, int x, int yFromTop) => pixels[(yFromTop * width + x) * 4 + 3];

    /// <summary>
    /// A box of width w has variance (w * w - 1) / 12, and variances add up over passes. For sigma
    /// 10 the widths 19, 19 and 21 give 30 + 30 + 36.67 = 96.67, close to 10 * 10. Widths stay odd
    /// so that a box has a centre pixel, and sigma 0 gives boxes of one pixel, which change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 19, 19, 21 })]
    [InlineData(1, new[] { 1, 1, 3 })]
    [InlineData(2, new[] { 3, 3, 5 })]
    [InlineData(0, new[] { 1, 1, 1 })]
    public void BoxWidthsApproximateTheGaussian(int sigma, int[] widths)
    {
        Assert.Equal(widths, ParallelGaussianBlur.BoxesForGauss(sigma, 3));
    }

    [Fact]
    public void AnOpaqueRegionBecomesAWhiteGlowFallingOffFromItsCentre()
    {
        var source = Solid(4, 4, 255);
        var (w, h) = BlurTextureGenerator.CanvasSize(4, 4, 2);
        Assert.Equal((8, 8), (w, h));
        var canvas = BlurTextureGenerator.ResizeCanvas(source, w, h);
        // The margin is (8 - 4) / 2 = 2 on each side, so only columns and rows 2 to 5 hold alpha.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.Equal(x is >= 2 and < 6 && y is >= 2 and < 6 ? 255 : 0, Alpha(canvas.Pixels, 8, x, y));

        ParallelGaussianBlur.GaussianBlur(canvas.Pixels, 8, 8, 2, 2);

        for (var i = 0; i < 64; i++)
            Assert.Equal((255, 255, 255), (canvas.Pixels[i * 4], canvas.Pixels[i * 4 + 1], canvas.Pixels[i * 4 + 2]));
        var row = Enumerable.Range(0, 8).Select(x => (int)Alpha(canvas.Pixels, 8, x, 3)).ToArray();
        // Compares neighbours from both ends inwards: columns 0 to 3 may not fall, and columns 7
        // to 4 may not fall either.
        for (var x = 0; x < 3; x++) Assert.True(row[x] <= row[x + 1] && row[7 - x] <= row[6 - x], string.Join(",", row));
        Assert.True(row[3] > row[0]);
        Assert.True(Alpha(canvas.Pixels, 8, 0, 0) < Alpha(canvas.Pixels, 8, 3, 3));
        // Mirror images stay mirror images.
        Assert.Equal(Alpha(canvas.Pixels, 8, 1, 2), Alpha(canvas.Pixels, 8, 6, 5));
    }

    [Fact]
    public void IntensityScalesTheAlphaBeforeTheBlur()
    {
        // 200 * 2 = 400 does not fit a byte, so the result stops at 255. With the same alpha
        // everywhere the blur averages equal values, which leaves only the scaling to be seen.
        var pixels = Solid(40, 40, 200).Pixels;
        ParallelGaussianBlur.GaussianBlur(pixels, 40, 40, 2, 2);
        Assert.Equal(255, Alpha(pixels, 40, 20, 20));

        var plain = Solid(40, 40, 200).Pixels;
        ParallelGaussianBlur.GaussianBlur(plain, 40, 40, 2, 1);
        Assert.Equal(200, Alpha(plain, 40, 20, 20));
    }

    public static TheoryData<int, int, int> BoxCases => new()
    {
        // width, height, radius: lines longer and shorter than the box
        { 9, 7, 2 },
        { 21, 3, 10 },
        { 2, 2, 1 },
        { 1, 5, 3 },
        { 5, 5, 2 },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void TheBoxBlurIsTheMeanOfTheBoxWithTheEdgesRepeated(int width, int height, int radius)
    {
        // Seeding from the case makes a failure repeatable. The values reach 510, twice a byte's
        // maximum, so the blur has to work on whole ints.
        var random = new Random(width * 31 + height * 7 + radius);
        var source = Enumerable.Range(0, width * height).Select(_ => random.Next(0, 511)).ToArray();
        // The blur gets a copy, which keeps the expected values independent of anything it writes
        // to its input.
        var input = (int[])source.Clone();
        var output = new int[source.Length];

        ParallelGaussianBlur.BoxBlur(input, output, width, height, radius);

        // The rows are averaged and rounded first, then the columns of that rounded result.
        // Averaging the square in one go would round once and could differ by one.
        var horizontal = new int[source.Length];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                horizontal[y * width + x] = Mean(k => source[y * width + Math.Clamp(x + k, 0, width - 1)], radius);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Assert.Equal(Mean(k => horizontal[Math.Clamp(y + k, 0, height - 1) * width + x], radius), output[y * width + x]);
    }

    /// <summary>
    /// Multiplies by a float reciprocal and rounds to the nearest int, because the results are
    /// compared exactly. With r = 1 and the values 1, 2, 2 the sum 5 becomes 1.67 and then 2.
    /// </summary>
    private static int Mean(Func<int, int> at, int r)
    {
        var sum = 0;
        for (var k = -r; k <= r; k++) sum += at(k);
        return (int)MathF.Round(sum * (1f / (2 * r + 1)));
    }

    /// <summary>
    /// These sizes equal the side plus radius * radius, but at least the widest box: 10 + 100 =
    /// 110, while 1 + 1 = 2 is raised to 3 for radius 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 3, 3)]
    [InlineData(1, 1, 2, 5, 5)]
    [InlineData(30, 2, 1, 31, 3)]
    [InlineData(10, 20, 10, 110, 120)]
    public void ACanvasIsPaddedToHoldTheWidestBox(int width, int height, int radius, int canvasWidth, int canvasHeight)
    {
        var size = BlurTextureGenerator.CanvasSize(width, height, radius);
        Assert.Equal((canvasWidth, canvasHeight), size);

        var canvas = BlurTextureGenerator.ResizeCanvas(Solid(width, height, 255), size.Width, size.Height);
        ParallelGaussianBlur.GaussianBlur(canvas.Pixels, size.Width, size.Height, radius, 2);
        // Every fourth byte from index 3 is an alpha. Even a single pixel must leave some glow
        // after blurring.
        Assert.Contains(canvas.Pixels.Where((_, i) => i % 4 == 3), a => a > 0);
    }

    [Fact]
    public void ACanvasTooLargeIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BlurTextureGenerator.CanvasSize(100, 100, 70));
    }

    [Fact]
    public void CopyTextureTakesTheRegionMeasuredFromTheBottom()
    {
        var texture = new Texture("atlas", 4, 3);
        // Each pixel's colour encodes its own column and row, so a shifted or flipped copy cannot
        // match.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 10), (byte)(y * 10), 0));

        var copy = BlurTextureGenerator.CopyTexture(texture, new PixelRect(1, 0, 2, 2));

        Assert.Equal((2, 2), (copy.Width, copy.Height));
        // The region's bottom row is the texture's last row from the top.
        Assert.Equal(texture.GetPixel(1, 2), copy.GetPixel(0, 1));
        Assert.Equal(texture.GetPixel(2, 1), copy.GetPixel(1, 0));
    }

    /// <summary>
    /// The cases pass the right edge (3 + 2 &gt; 4), start left of the texture, have no width, and
    /// pass the top (2 + 2 &gt; 3).
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2, 2)]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 0, 2)]
    [InlineData(0, 2, 2, 2)]
    public void ARegionOutsideItsTextureIsRefused(int x, int y, int width, int height)
    {
        Assert.Throws<ArgumentException>(() => BlurTextureGenerator.CopyTexture(new Texture("t", 4, 3), new PixelRect(x, y, width, height)));
    }
}
