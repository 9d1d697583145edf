/*
 * Checks how a texture lets go of its pixel bytes and reads them back on demand, and how it
 * gathers the area changed since that area was last taken. The tests start from the same small
 * painted texture. The release tests hand over a read-back callback and then touch the pixels to
 * trigger it; the area test marks rectangles, takes the enclosing area and compares it.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public sealed class TextureTests
{
    private static Texture Painted()
    {
        var texture = new Texture("Page", 4, 2);
        texture.SetPixel(1, 0, Color.Red);
        texture.SetPixel(3, 1, new Color(0f, 0f, 1f, 0.5f));
        texture.MarkChanged();
        return texture;
    }

    [Fact]
    public void ReleasedPixelsAreReadBackOnceWhenNextReadAndTheVersionStays()
    {
        var texture = Painted();
        var kept = (byte[])texture.Pixels.Clone();
        var version = texture.Version;
        var reads = 0;
        texture.ReleasePixels(_ =>
        {
            reads++;
            return (byte[])kept.Clone();
        });
        Assert.False(texture.HoldsPixels);
        Assert.Equal(0, reads);

        Assert.Equal(Color.Red, texture.GetPixel(1, 0));
        Assert.Equal(kept, texture.Pixels);
        Assert.True(texture.HoldsPixels);
        Assert.Equal(1, reads);
        // Reading back is no change: nothing is uploaded again for it.
        Assert.Equal(version, texture.Version);
    }

    /// <summary>
    /// The first item holds the rectangles to mark, the second the area expected to enclose them.
    /// In the clipped case x runs from -2 to 1 and y from 1 to 6, which leaves the single pixel at
    /// (0, 1) of the 4 by 2 texture.
    /// </summary>
    public static TheoryData<(int X, int Y, int Width, int Height)[], (int X, int Y, int Width, int Height)> ChangedRectangles => new()
    {
        { new[] { (1, 0, 2, 1) }, (1, 0, 2, 1) },
        { new[] { (0, 1, 1, 1), (3, 0, 1, 1) }, (0, 0, 4, 2) },
        // Clipped to the texture; a rectangle with nothing inside it changes nothing.
        { new[] { (-2, 1, 3, 5) }, (0, 1, 1, 1) },
        { new[] { (2, 0, 1, 1), (9, 9, 2, 2), (1, 1, 0, 3) }, (2, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(ChangedRectangles))]
    public void TheChangedAreaHoldsEveryRectangleMarkedSinceItWasLastTaken((int X, int Y, int Width, int Height)[] marked, (int X, int Y, int Width, int Height) area)
    {
        var texture = Painted();
        // A new texture, and one changed whole, is changed all over.
        Assert.Equal((0, 0, 4, 2), texture.TakeChangedArea());
        Assert.Equal((0, 0, 0, 0), texture.TakeChangedArea());
        var version = texture.Version;
        foreach (var (x, y, w, h) in marked) texture.MarkChanged(x, y, w, h);
        // The version rises once per call, even for a rectangle that adds nothing to the area, so
        // the last case expects three more.
        Assert.Equal(version + marked.Length, texture.Version);
        Assert.Equal(area, texture.TakeChangedArea());
        texture.MarkChanged(1, 1, 1, 1);
        texture.MarkChanged();
        Assert.Equal((0, 0, 4, 2), texture.TakeChangedArea());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PixelsThatCannotBeReadBackReadAsClearWithOneWarning(bool wrongSize)
    {
        var texture = Painted();
        // Neither null nor three bytes can fill the 32 the texture needs. The pixels are read
        // twice below, so the single warning also shows that the failed read is not reported
        // again.
        texture.ReleasePixels(_ => wrongSize ? new byte[3] : null);
        using var log = new LogCapture();
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        Assert.Equal(4 * 2 * 4, texture.Pixels.Length);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("'Page'", warning, StringComparison.Ordinal);
    }
}
