using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public class TextureAtlasTests
{
    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture("solid", w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>The page pixel at (x, y) counted from the page's bottom left, as sprite rectangles count.</summary>
    private static Color At(Texture page, float x, float y) => page.GetPixel((int)x, page.Height - 1 - (int)y);

    [Fact]
    public void PackedImagesDoNotOverlapAndKeepTheirPixelsAndOrientation()
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 2);
        var twoRows = new Texture("rows", 3, 2);
        for (var x = 0; x < 3; x++)
        {
            twoRows.SetPixel(x, 0, Color.Red);   // top row
            twoRows.SetPixel(x, 1, Color.Blue);  // bottom row
        }
        var placed = new List<RectF>();
        for (var i = 0; i < 12; i++)
        {
            var (page, rect) = atlas.Add(i == 5 ? twoRows : Solid(10, 7, Color.Green));
            Assert.Same(atlas.Pages[0], page);
            foreach (var other in placed)
                Assert.False(rect.X < other.XMax && other.X < rect.XMax && rect.Y < other.YMax && other.Y < rect.YMax, $"{rect} overlaps {other}");
            placed.Add(rect);
            if (i == 5)
            {
                Assert.Equal(Color.Blue, At(page, rect.X, rect.Y));
                Assert.Equal(Color.Red, At(page, rect.XMax - 1, rect.YMax - 1));
                // The padding repeats the edges, so filtering across the border reads the same colours.
                Assert.Equal(Color.Blue, At(page, rect.X - 2, rect.Y - 2));
                Assert.Equal(Color.Red, At(page, rect.XMax + 1, rect.YMax + 1));
            }
        }
        Assert.Single(atlas.Pages);
    }

    [Fact]
    public void AFullPageOpensANewOne()
    {
        var atlas = new TextureAtlas(pageSize: 32, padding: 1);
        for (var i = 0; i < 5; i++) atlas.Add(Solid(14, 14, Color.White));
        Assert.Equal(2, atlas.Pages.Count);
    }

    [Fact]
    public void LargeImagesKeepTheirOwnTexture()
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 2);
        var big = Solid(40, 10, Color.White);
        var (texture, rect) = atlas.Add(big);
        Assert.Same(big, texture);
        Assert.Equal(new RectF(0, 0, 40, 10), rect);
        Assert.Empty(atlas.Pages);
    }
}
