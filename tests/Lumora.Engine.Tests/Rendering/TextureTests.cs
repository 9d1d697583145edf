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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PixelsThatCannotBeReadBackReadAsClearWithOneWarning(bool wrongSize)
    {
        var texture = Painted();
        texture.ReleasePixels(_ => wrongSize ? new byte[3] : null);
        using var log = new LogCapture();
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        Assert.Equal(4 * 2 * 4, texture.Pixels.Length);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("'Page'", warning, StringComparison.Ordinal);
    }
}
