/*
 * Checks RaylibFont.WithMipmaps on small images built by hand. A gray-and-alpha atlas must get its
 * smaller levels stored behind the first one, while an image of another format must come back as
 * it was. ImageOf makes the inputs, and each test unloads the image it got back.
 */
using Lumora.Desktop.Rendering;
using Raylib_cs;

namespace Lumora.Desktop.Tests.Rendering;

public sealed class FontMipmapTests
{
    /// <summary>
    /// The pixels are copied into memory from raylib's own allocator, because UnloadImage later
    /// frees them with its counterpart.
    /// </summary>
    private static unsafe Image ImageOf(PixelFormat format, int width, int height, byte[] bytes)
    {
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    [Fact]
    public unsafe void EachSmallerLevelOfTheAtlasIsTheRoundedMeanOfTheFourTexelsBelowItDownToOneTexel()
    {
        // Four by two gray-and-alpha texels: gray 0, 10, 20, ... and alpha 255 then 0 by columns.
        var texels = new byte[4 * 2 * 2];
        for (var i = 0; i < 8; i++)
        {
            texels[i * 2] = (byte)(i * 10);
            texels[i * 2 + 1] = (byte)(i % 2 == 0 ? 255 : 0);
        }
        var atlas = RaylibFont.WithMipmaps(ImageOf(PixelFormat.UncompressedGrayAlpha, 4, 2, texels));
        try
        {
            Assert.Equal(3, atlas.Mipmaps);
            Assert.Equal((4, 2), (atlas.Width, atlas.Height));
            // The levels hold 8, 2 and 1 texels of two bytes each, 22 bytes in all, so they begin
            // at bytes 0, 16 and 20.
            var all = new ReadOnlySpan<byte>(atlas.Data, (4 * 2 + 2 * 1 + 1) * 2);
            Assert.Equal(texels, all[..16].ToArray());
            // 2 x 1: (0+10+40+50)/4 = 25 and (20+30+60+70)/4 = 45; alpha (255+0+255+0)/4 rounds to 128.
            Assert.Equal(new byte[] { 25, 128, 45, 128 }, all.Slice(16, 4).ToArray());
            // 1 x 1: (25+45)/2 written as the mean of four with the last row repeated: 35.
            Assert.Equal(new byte[] { 35, 128 }, all.Slice(20, 2).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public unsafe void AnAtlasOfAnotherFormatIsLeftForTheDriver()
    {
        var image = ImageOf(PixelFormat.UncompressedR8G8B8A8, 2, 2, new byte[16]);
        var same = RaylibFont.WithMipmaps(image);
        try
        {
            Assert.Equal(1, same.Mipmaps);
            // The same pointer means that nothing was copied, so the one unload below frees the
            // pixels for both variables.
            Assert.True(same.Data == image.Data);
        }
        finally
        {
            Raylib.UnloadImage(same);
        }
    }
}
